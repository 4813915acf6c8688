using System.Numerics;
using Engine.Loop;
using Engine.Mathematics;
using Engine.Scenes;

namespace Game.Presentation;

/// <summary>Turns its object about its local axes at a steady rate (a coin, a gem), and bobs it up and down.</summary>
public sealed class Spin : Behaviour
{
    /// <summary>Degrees per second about the local x, y and z axes.</summary>
    [Authored] public Vector3 degreesPerSecond = new(0f, 180f, 0f);
    [Authored] public float bobbingHeight;
    [Authored] public float bobbingSpeed = 3f;

    private Vector3 restPosition;
    private float phase;

    protected override void Start()
    {
        restPosition = Transform.LocalPosition;
        // pieces spawned together do not bob in step
        phase = (GetHashCode() & 1023) / 1023f * MathF.Tau;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        var transform = Transform;
        var rotation = transform.LocalRotation * Rotation.Euler(degreesPerSecond * dt);
        // turned and bobbed in one change of the transform (its descendants are told once)
        if (bobbingHeight != 0f)
            transform.SetLocalPositionAndRotation(restPosition + new Vector3(0f, bobbingHeight * (1f + MathF.Sin(Time.TimeSeconds * bobbingSpeed + phase)) * 0.5f, 0f), rotation);
        else transform.LocalRotation = rotation;
    }
}
