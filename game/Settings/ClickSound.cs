using Core.Audio;
using Engine.Audio;
using Engine.Injection;
using Engine.Scenes;
using Engine.UI;

namespace Game.Settings;

/// <summary>A soft click for every button and switch of the window it sits on, played through the audio manager's sounds.</summary>
public sealed class ClickSound : Behaviour
{
    private static AudioClip? click;

    private AudioManager? audio;

    [Inject]
    public void Inject(AudioManager audio) => this.audio = audio;

    protected override void Start()
    {
        foreach (var button in GetComponentsInChildren<Button>(includeInactive: true)) this.OnClick(button, Play);
        Action<bool> switched = _ => Play();
        foreach (var toggle in GetComponentsInChildren<Toggle>(includeInactive: true))
        {
            toggle.ValueChanged += switched;
            Own(toggle, switched, static (t, h) => ((Toggle)t).ValueChanged -= (Action<bool>)h!);
        }
    }

    private void Play() => audio?.PlaySound(click ??= ClipSynthesizer.Click(), 0.6f);
}
