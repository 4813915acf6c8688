using Engine.Physics;
using Engine.Scenes;

namespace Game.Presentation;

/// <summary>
/// A piece that jumps out of a converter (it starts at scale 0 while its jump plays) keeps its body still, so it
/// lands where its stack puts it; pieces spawned otherwise (a heap's burst) stay free to fly and fall.
/// </summary>
public sealed class LandAfterJump : Behaviour
{
    protected override void Start()
    {
        if (Transform.LocalScale.LengthSquared() > 1e-6f) return;
        if (TryGetComponent<Rigidbody>(out var body)) body.IsKinematic = true;
    }
}
