/*
 * Checks the insects of the field in the running gameplay scene: what the spawner and the worm
 * holes are set to, and that the beetle and the roach really move. StartGameplay has already
 * stepped one second past loading, so both are out when they are looked up; the test then follows
 * their positions for 150 frames.
 */
using System.Numerics;
using Content.Building;
using Content.Scenes;
using Engine.Scenes;
using Game.World;

namespace Content.Tests.World;

/// <summary>The real gameplay scene, headless: the field's cockroaches.</summary>
public sealed class GameplayCockroachesTests() : GameSceneTest("roaches")
{
    [Fact]
    public void The_field_has_a_cockroach_and_a_beetle_that_roam_and_two_worm_holes()
    {
        var scene = StartGameplay();

        var spawner = Assert.Single(scene.FindComponents<CockroachesSpawner>());
        Assert.Equal(GameplayZones.FieldId, spawner.Entity!.Parent!.Id);
        Assert.Equal(12f, spawner.SpawnPeriod);
        Assert.True(spawner.IsSpawning);
        Assert.Equal(GameplayCockroaches.Logs.Length, Assert.Single(scene.FindComponents<WormHoles>()).Holes.Count);
        var roaches = scene.FindComponents<Cockroach>();
        // The kind is the first word of the object's name, and sorting makes the check independent
        // of the order in which they spawned.
        Assert.Equal([CockroachBuilder.Beetle, CockroachBuilder.Roach], roaches.Select(r => r.SceneObject.Name.Split(' ')[0]).Order());
        var travelled = new float[roaches.Length];
        var last = roaches.Select(r => r.Transform.Position).ToArray();
        // 150 frames at 50 a second are 3 s.
        for (var frame = 0; frame < 150; frame++)
        {
            host.Step();
            for (var i = 0; i < roaches.Length; i++)
            {
                var now = roaches[i].Transform.Position;
                // The way is summed frame by frame, because the distance from start to end would
                // be small for one that runs back and forth.
                travelled[i] += Vector3.Distance(last[i], now);
                last[i] = now;
            }
        }
        for (var i = 0; i < roaches.Length; i++)
        {
            Assert.Equal(CockroachActivity.Wandering, roaches[i].Activity);
            // they run about 5 m/s between their stops
            Assert.True(travelled[i] > 3f, $"it ran {travelled[i]} m in 3 s");
            Assert.InRange(roaches[i].Transform.Position.X, -GameplayScene.HalfSize, GameplayScene.HalfSize);
        }
        Assert.Empty(log.Errors);
    }
}
