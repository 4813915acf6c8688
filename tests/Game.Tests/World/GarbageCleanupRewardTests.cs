/*
 * Checks that an emptied garbage heap pays out its clean-up reward as loose resource pieces.
 * StartHeap writes the configuration, builds heap, resource spawner and reward on one scene
 * object, then starts the scene. A test destroys the heap's pieces and steps the world once, after
 * which the payout shows in the resource spawner and its bodies' velocities. Disposing the class
 * disposes the shared HeapWorld.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.World;
using static Game.Tests.Entities.EntityWorld;
using static Game.Tests.World.HeapWorld;

namespace Game.Tests.World;

public sealed class GarbageCleanupRewardTests : IDisposable
{
    private readonly HeapWorld world = new();

    /// <summary>
    /// Coins and Gems need templates here because the reward spawns them by id. The body lets the
    /// burst push them, and without gravity their motion after one step comes from the burst.
    /// </summary>
    public GarbageCleanupRewardTests() =>
        world.Spawns = SpawnsOf(piece => piece.AddComponent<Rigidbody>().UseGravity = false, "Bag", "Coins", "Gems");

    public void Dispose() => world.Dispose();

    /// <summary>A heap of 3 bags at rank 1 whose reward is 5 coins and 2 gems (rank 0: 3 coins, no gems).</summary>
    private (GarbageSpawner Heap, ResourcesSpawner Till, GarbageCleanupReward Reward) StartHeap(bool till = true)
    {
        var config = (Core.PropertyTree.PropertyTree)HeapConfig("Heap", [1, 1], (["Bag", "Bag"], [3, 3]));
        // The reward node sits beside GarbageSpawn under the heap's id. At rank 1 the second
        // entries apply, giving 5 coins and 2 gems, while "Ignored" must not reach Amounts.
        Core.PropertyTree.PropertyTreeUtility.TryInsertSorted(config,
            Node("CleanupReward", Numbers("Coins", 3, 5), Numbers("Gems", 0, 2), Numbers("Ignored", 9)));
        world.Configure(config);
        var scene = Scene();
        var heap = Heap(scene, rank: 1, position: new Vector3(10f, 0f, 0f));
        ResourcesSpawner? spawner = null;
        if (till)
        {
            spawner = heap.SceneObject.AddComponent<ResourcesSpawner>();
            var place = new Engine.Scenes.SceneObject("Point", heap.Transform).Transform;
            place.LocalPosition = Vector3.Zero;
            spawner.spawnPlaces = [new ResourcesSpawner.SpawnPoint { place = place }];
        }
        var reward = heap.SceneObject.AddComponent<GarbageCleanupReward>();
        reward.spawnBounds = heap.spawnBounds;
        reward.explosionImpulse = 4f;
        reward.explosionTorque = 1f;
        world.Start(scene);
        return (heap, spawner!, reward);
    }

    private static void Empty(GarbageSpawner heap)
    {
        // Iterates over a copy, so pieces leaving the heap cannot disturb the enumeration.
        foreach (var piece in heap.Instances.ToList()) EngineObject.Destroy(piece);
    }

    [Fact]
    public void An_emptied_heap_bursts_the_reward_of_its_rank_out_of_its_middle()
    {
        var (heap, till, reward) = StartHeap();
        Assert.Equal([("Coins", 5d), ("Gems", 2d)], reward.Amounts);
        Assert.Equal(0, till.InstancesCount);

        Empty(heap);
        world.Host.Step();

        Assert.True(till.TryGetInstances("Coins", out var coins));
        Assert.Equal(5, coins.Count);
        Assert.Equal(2, till.GetInstancesCount("Gems"));
        Assert.All(coins, c => Assert.Equal(1, c.GetComponent<Collectable>()!.GetAmount("Coins"), 9));
        var center = heap.spawnBounds!.Bounds.Center;
        foreach (var piece in till.Instances)
        {
            var body = piece.GetComponent<Rigidbody>()!;
            var away = piece.Transform.Position - center;
            // Height is dropped from both vectors, so only the horizontal direction is compared. A
            // dot product above 0.99 allows roughly 8 degrees of deviation.
            away.Y = 0f;
            var velocity = body.Velocity with { Y = 0f };
            Assert.True(Vector3.Dot(Vector3.Normalize(away), Vector3.Normalize(velocity)) > 0.99f, $"{piece.Name} flies {velocity}, away is {away}");
            Assert.True(body.AngularVelocity.Y > 0f);
        }

        // the refill pays nothing; the next emptying pays again
        world.Host.StepSeconds(1.1f);
        Assert.Equal(3, heap.InstancesCount);
        // Still 5 + 2 pieces, since nothing collects them. The second emptying then brings the
        // coins to 5 + 5 = 10.
        Assert.Equal(7, till.InstancesCount);
        Empty(heap);
        world.Host.Step();
        Assert.Equal(10, till.GetInstancesCount("Coins"));
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void Without_a_resource_spawner_the_reward_logs_and_does_nothing()
    {
        var (heap, _, reward) = StartHeap(till: false);
        Empty(heap);
        world.Host.Step();

        Assert.Empty(reward.Amounts);
        Assert.Equal(["Scene/Heap#1@GarbageCleanupReward: GarbageCleanupReward requires ResourcesSpawner on Entity"], world.Log.Errors);
    }
}
