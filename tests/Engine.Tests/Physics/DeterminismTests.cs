/*
 * Builds the same pile of mixed boxes and balls twice, each in its own short-lived host, and
 * requires the final positions to match exactly, without a tolerance.
 */
using System.Numerics;
using Engine.Loop;
using static Engine.Tests.Physics.PhysicsFixtures;

namespace Engine.Tests.Physics;

public sealed class DeterminismTests
{
    private static Vector3[] RunPile()
    {
        using var host = new TestHost(0.02f);
        Ground();
        var pieces = new List<Engine.Physics.Rigidbody>();
        for (var i = 0; i < 12; i++)
        {
            // i / 4 is integer division, so pieces come in rows of four: i = 7 gives (0.9, 1.0,
            // 0.1).
            var position = new Vector3(i % 4 * 0.3f, 0.5f + i / 4 * 0.5f, i % 3 * 0.1f);
            pieces.Add(i % 2 == 0 ? DynamicBox($"Box{i}", position, 0.4f) : DynamicBall($"Ball{i}", position, 0.2f));
        }
        host.Step(150);
        return pieces.ConvertAll(p => p.Transform.Position).ToArray();
    }

    [Fact]
    public void Same_scene_gives_the_same_result_every_run() => Assert.Equal(RunPile(), RunPile());
}
