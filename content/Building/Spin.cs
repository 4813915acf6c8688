/*
 * Adds a small turn on each Update, scaled by the frame time to keep the speed steady.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Mathematics;
using Engine.Scenes;

namespace Content.Building;

/// <summary>Turns its object steadily (a coin's shine, a fan).</summary>
public sealed class Spin : Behaviour
{
    [Authored] public Vector3 degreesPerSecond = new(0f, 90f, 0f);

    protected override void Update()
    {
        var step = degreesPerSecond * Time.DeltaTime;
        // The step multiplies on the right, so it turns about the object's own axes.
        Transform.LocalRotation = Transform.LocalRotation * Rotation.Euler(step.X, step.Y, step.Z);
    }
}
