using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;

namespace Game.Presentation;

/// <summary>A pulse of a button (on its click, or asked by <see cref="Pulse"/>): it swells to <see cref="scaleAmount"/>, settles back and plays its particles.</summary>
public sealed class ButtonClickListener : Behaviour
{
    [Authored] public Button? button;
    [Authored] public float scaleAmount = 1.2f;
    [Authored] public float duration = 0.1f;
    [Authored] public ParticleEffect? particles;

    protected override void Start() => button?.AddClickHandler(Pulse);

    public void Pulse()
    {
        if (IsDestroyed) return;
        Transform.KillTweens(complete: true);
        Transform.ScaleTo(scaleAmount, duration).OnComplete(() => Transform.ScaleTo(1f, duration));
        particles?.Play();
    }
}
