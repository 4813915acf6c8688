/*
 * Turns its object by an angle scaled to the frame time, and sets its height from the clock and
 * the position stored in Start.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Scenes;

namespace App.Demo;

/// <summary>Turns its object about the vertical axis and bobs it up and down.</summary>
public sealed class Spinner : Behaviour
{
    private Vector3 home;

    public float DegreesPerSecond { get; set; } = 45f;
    public float BobHeight { get; set; }
    public float Phase { get; set; }

    protected override void Start() => home = Transform.Position;

    protected override void Update()
    {
        Transform.Rotate(new Vector3(0f, DegreesPerSecond * Time.DeltaTime, 0f));
        // The sine is mapped to 0..1, so a BobHeight of 0.4 lifts the object by 0 to 0.4 and never
        // below home.
        if (BobHeight > 0f) Transform.Position = home + new Vector3(0f, BobHeight * (0.5f + 0.5f * MathF.Sin(Time.TimeSeconds * 2f + Phase)), 0f);
    }
}
