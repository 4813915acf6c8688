using System.Numerics;
using Engine.Loop;
using Engine.Mathematics;
using Engine.Scenes;

namespace Game.Presentation;

/// <summary>
/// A twinkling star over something worth a look: it rises from its place and drifts aside over <see cref="period"/>
/// seconds, growing and shrinking away as it goes, turning all the while, then starts again from its place in another
/// direction. A <see cref="StarSpawner"/> makes several, a little apart in time, so that they rise one after another.
/// </summary>
public sealed class StarDrift : Behaviour
{
    [Authored] public float period = 2.4f;
    [Authored] public float rise = 1.2f;
    [Authored] public float spread = 0.5f;
    [Authored] public float size = 1f;
    [Authored] public float degreesPerSecond = 200f;

    private Vector2 direction;
    private float phase;

    /// <summary>How far through its rise it is (0 to 1).</summary>
    public float Phase => phase;

    protected override void Start()
    {
        phase = 0f;
        Turn();
        Place();
    }

    protected override void Update()
    {
        phase += Time.DeltaTime / MathF.Max(1e-3f, period);
        if (phase >= 1f)
        {
            phase -= MathF.Floor(phase);
            Turn();
        }
        Transform.LocalRotation *= Rotation.Euler(0f, degreesPerSecond * Time.DeltaTime, 0f);
        Place();
    }

    private void Turn()
    {
        var angle = GameRandom.Shared.NextSingle() * MathF.Tau;
        direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
    }

    private void Place()
    {
        Transform.LocalPosition = new Vector3(direction.X * spread * phase, rise * phase, direction.Y * spread * phase);
        var scale = size * MathF.Sin(MathF.PI * phase);
        Transform.LocalScale = new Vector3(scale);
    }
}
