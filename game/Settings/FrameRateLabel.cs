using Core.Disposables;
using Engine.Injection;
using Engine.Scenes;

namespace Game.Settings;

/// <summary>Shows <see cref="label"/> (the frame-rate label's object) while the player's setting asks for it.</summary>
public sealed class FrameRateLabel : Behaviour
{
    [Authored] public SceneObject? label;

    private GameSettings? settings;

    [Inject]
    public void Inject(GameSettings settings) => this.settings = settings;

    protected override void Start() => settings?.ShowFrameRate.ListenNow(Show, this);

    private void Show(bool shown) => label?.SetActive(shown);
}
