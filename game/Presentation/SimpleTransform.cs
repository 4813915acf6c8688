using System.Numerics;
using Engine.Loop;
using Engine.Scenes;

namespace Game.Presentation;

/// <summary>Bobs above the place it started at: raised by <see cref="offset"/> plus a sine of <see cref="bobbingHeight"/>.</summary>
public sealed class SimpleTransform : Behaviour
{
    [Authored] public Vector3 offset;
    [Authored] public float bobbingHeight = 0.5f;
    [Authored] public float bobbingSpeed = 1f;

    private Vector3 start;

    protected override void Start() => start = Transform.LocalPosition;

    protected override void Update() =>
        Transform.LocalPosition = start + offset + new Vector3(0f, bobbingHeight * MathF.Sin(Time.TimeSeconds * bobbingSpeed), 0f);
}
