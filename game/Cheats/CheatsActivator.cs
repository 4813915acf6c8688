using Core.Modals;
using Engine;
using Engine.Scenes;

namespace Game.Cheats;

/// <summary>
/// A placeholder of the cheats window in a scene: it holds the window's template and a shake force (read by nothing)
/// and removes itself as soon as it is created; the cheats window is opened by <see cref="CheatsKey"/>.
/// </summary>
public sealed class CheatsActivator : Behaviour
{
    [Authored] public Modal? cheatsModal;
    [Authored] public float shakeForce = 1f;

    protected override void Awake() => EngineObject.Destroy(this);
}
