using Content.Scenes;
using Engine.Scenes;
using Game.Customers;
using Game.Entities;
using Game.World;

namespace Content.Tests.World;

/// <summary>The stress world, headless: ten times the garbage, 30 robots, each bringing its cargo to its own block's base, and 60 customers.</summary>
public sealed class GameplayStressTests() : GameSceneTest("stress")
{
    [Fact]
    public void The_stress_world_holds_ten_times_the_garbage_and_60_customers_and_its_robots_deliver_at_every_block_without_an_error()
    {
        var scene = LoadGameplay(new ContentOptions { Stress = true });
        // the bodies of the heaps bought on pads wait for their purchase
        var heaps = scene.FindComponents<GarbageSpawner>(includeInactive: true).Where(h => h.GetComponentInParent<Game.Upgrades.GradableEntityBehaviour>(includeInactive: true) is null).ToArray();
        host.StepUntil(() => heaps.All(h => h.HasStarted && h.HasInstances), "the heaps' first pieces", log);

        static bool InBlock(Component c) => c.GetComponentInParent<Entity>(includeInactive: true) is { } e && e.Path.Contains(GameplayStress.BlockId);
        static int Pieces(IEnumerable<GarbageSpawner> of) => of.Sum(h => h.Instances.Count());
        var world = heaps.Where(h => !InBlock(h)).ToList();
        var blocks = heaps.Where(InBlock).ToList();
        Assert.Equal(GameplayWorld.Heaps.Length + GameplayZones.YardHeaps.Length, world.Count);
        Assert.Equal(world.Count * GameplayStress.HeapCopies, blocks.Count);
        Assert.Equal(Pieces(world) * GameplayStress.HeapCopies, Pieces(blocks));
        Assert.Equal(GameplayStress.Robots, scene.FindComponents<VacuumBot>().Count(InBlock));

        // every block's robots bring garbage to that block's own base (the delivered space adds up there)
        var bases = scene.FindComponents<Entity>().Where(e => e.Id == GameplayWorld.BaseId && InBlock(e)).ToList();
        Assert.Equal(GameplayStress.Blocks.Length, bases.Count);
        static double Delivered(Entity home) => home.TryGet("Space", out var space) ? space.Value : 0d;
        var until = host.Time.TimeAsDouble + 60d;
        while (bases.Any(b => Delivered(b) <= 0d) && host.Time.TimeAsDouble < until) host.Step();
        Assert.All(bases, b => Assert.True(Delivered(b) > 0d, $"nothing delivered at {b.Path} #{b.GetComponentInParent<Entity>()?.Parent?.Rank}"));
        Assert.Equal(GameplayStress.Customers, scene.FindComponents<Customer>().Count(InBlock));
        Assert.Empty(log.Errors);
        Assert.Empty(log.Exceptions);
    }
}
