using System.Diagnostics;
using System.Numerics;
using Content;
using Content.Data;
using Content.Scenes;
using Engine;
using Engine.Navigation;
using Engine.Scenes;
using Game.Entities;
using Game.World;

namespace Content.Tests.World;

/// <summary>The real gameplay scene, headless: its heaps fill, pay their clean-up and refill; its converter turns a delivery into coins.</summary>
public sealed class GameplayWorldTests() : GameSceneTest("world")
{
    private Scene scene = null!;

    private void StartGame()
    {
        GameContent.Start(host.Runtime);
        var watch = Stopwatch.StartNew();
        while (!host.Runtime.Scenes.IsSceneLoaded(GameContent.FirstGameplaySceneIndex) || Heaps().Any(h => !h.HasStarted))
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "Timed out waiting for the gameplay scene: " + string.Join(" | ", log.Errors));
            host.Step();
            if (host.Time.FrameCount % 50 == 0) Thread.Sleep(1);
        }
        scene = host.Runtime.Scenes.GetSceneByBuildIndex(GameContent.FirstGameplaySceneIndex)!;
        host.StepSeconds(1f);
    }

    /// <summary>The field's heaps (the backyard's have their own id).</summary>
    private GarbageSpawner[] Heaps() =>
        host.Runtime.Scenes.GetSceneByBuildIndex(GameContent.FirstGameplaySceneIndex)?.FindComponents<GarbageSpawner>().Where(h => h.SceneObject.GetComponent<Entity>()?.Id == GameplayWorld.HeapId).ToArray() ?? [];

    [Fact]
    public void The_three_heaps_fill_to_their_rank_pay_their_cleanup_and_refill_after_their_period()
    {
        StartGame();
        var heaps = Heaps().OrderBy(h => h.Entity!.Rank).ToArray();
        host.StepSeconds(3f);

        Assert.Equal([1, 2, 3], heaps.Select(h => h.Entity!.Rank));
        Assert.Equal([9, 14, 18], heaps.Select(h => h.Capacity));
        Assert.Equal([9, 14, 18], heaps.Select(h => h.InstancesCount));
        Assert.Equal([20f, 30f, 40f], heaps.Select(h => h.ReplenishPeriod));
        // the pieces have settled in a pile: on the ground near the heap, none fallen through or flung away
        foreach (var heap in heaps)
            foreach (var piece in heap.Instances)
            {
                var offset = piece.Transform.Position - heap.Transform.Position;
                Assert.InRange(offset.Y, -0.1f, 2.5f);
                Assert.InRange(new Vector2(offset.X, offset.Z).Length(), 0f, 4f);
            }

        var first = heaps[0];
        Assert.True(first.Entity!.TryGetBehaviour<ResourcesSpawner>(out var rewards));
        foreach (var piece in first.Instances.ToList()) EngineObject.Destroy(piece);
        host.Step();
        Assert.Equal(1, first.Cleanups!.Value);
        Assert.Equal(5, rewards.GetInstancesCount(GameSpawns.Coins));
        Assert.All(rewards.Instances, coin => Assert.Equal(1, coin.GetComponent<Collectable>()!.GetAmount("Coins"), 9));

        host.StepSeconds(2f);
        Assert.All(rewards.Instances, coin => Assert.InRange(coin.Transform.Position.Y, -0.1f, 1.5f));
        host.StepSeconds(18.5f);
        Assert.Equal(9, first.InstancesCount);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_bases_own_position_is_the_middle_of_its_pad_with_the_machine_behind_and_a_walker_reaches_it()
    {
        StartGame();
        var converter = Assert.Single(scene.FindComponents<CargoConverter>());
        var home = scene.FindComponents<Entity>().Single(e => e.Id == GameplayWorld.BaseId);
        Assert.Equal(home.Transform.Position, converter.Transform.Position);
        // the machine stands east of the pad, away from the field the robots come from
        var machine = converter.Transform.Find("Machine")!;
        Assert.True(Vector3.Distance(new Vector3(7.5f, 0f, -1.5f), machine.Position) < 0.01f, $"the machine stands at {machine.Position}");
        // robots drive to the base's own position: the walkable ground holds it, and a way leads there from the start
        Assert.True(host.Runtime.Navigation.SamplePosition(home.Transform.Position, out var hit, 2f));
        Assert.True(Vector3.Distance(hit.Position with { Y = 0f }, home.Transform.Position with { Y = 0f }) < 0.2f, $"nearest walkable point {hit.Position}");
        var path = new NavMeshPath();
        Assert.True(host.Runtime.Navigation.CalculatePath(Vector3.Zero, home.Transform.Position, path));
        Assert.True(Vector3.Distance(path.Corners[^1] with { Y = 0f }, home.Transform.Position with { Y = 0f }) < 0.2f, $"the way ends at {path.Corners[^1]}");
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_cargo_walked_onto_the_pad_comes_out_as_coins_on_the_tray()
    {
        StartGame();
        var converter = Assert.Single(scene.FindComponents<CargoConverter>());
        var player = scene.FindComponents<Entity>().First(e => e.Id == GameplayScene.PlayerId);
        // until the player carries its own cargo
        if (!player.TryGetBehaviour<Cargo>(out var cargo)) cargo = player.SceneObject.AddComponent<Cargo>();
        host.Step();
        cargo.GetResource("Space").Value = 9;
        cargo.GetResource("Coins").Value = 8;

        player.GetComponent<NavMeshAgent>()!.Warp(converter.Transform.Position);
        host.Step(2);
        Assert.Equal(0, cargo.GetResource("Coins").Value);
        Assert.Equal(1, converter.ConversionsRunning);
        // away from the trays, so that the vacuum leaves the coins there
        player.GetComponent<NavMeshAgent>()!.Warp(new Vector3(0f, 0f, 1f));

        host.StepSeconds(GameplayWorld.ConversionSeconds + 1.5f);
        var spawner = converter.ResourcesSpawner!;
        Assert.Equal(8, spawner.GetInstancesCount(GameSpawns.Coins));
        var tray = converter.Transform.Find("Coin Tray")!;
        foreach (var coin in spawner.Instances)
            Assert.True(Vector3.Distance(coin.Transform.Position with { Y = 0f }, tray.Position with { Y = 0f }) < 1.2f, $"{coin.Transform.Position} is off the tray at {tray.Position}");
        Assert.Equal(9, converter.Entity!.Parent!.TryGet("Space", out var space) ? space.Value : -1);
        Assert.Equal(0, converter.ConversionsRunning);

        // at the tray the player swallows them: the coins land in the player's ancestors
        var coinsBefore = player.Parent!.TryGet("Coins", out var held) ? held.Value : 0d;
        player.GetComponent<NavMeshAgent>()!.Warp(tray.Position);
        Sweep(player, () => spawner.Instances, 10f);
        Assert.Equal(0, spawner.GetInstancesCount(GameSpawns.Coins));
        Assert.Equal(coinsBefore + 8, player.Parent!.TryGet("Coins", out held) ? held.Value : -1, 6);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// The first minute: the player walks from the start to the first heap, and on to the nearest piece or coin out of
    /// the vacuum's reach while there are any; the heap's reward coins burst out around it and the vacuum takes them.
    /// </summary>
    [Fact]
    public void A_new_players_first_coins_arrive_well_within_a_minute()
    {
        StartGame();
        var heap = Heaps().Single(h => h.Entity!.Rank == 1);
        var player = scene.FindComponents<Entity>().First(e => e.Id == GameplayScene.PlayerId);
        var agent = player.GetComponent<NavMeshAgent>()!;
        Assert.True(heap.Entity!.TryGetBehaviour<ResourcesSpawner>(out var rewards));
        Assert.True(agent.SetDestination(heap.Transform.Position));

        double Coins() => player.Parent!.TryGet("Coins", out var stat) ? stat.Value : 0d;
        var seconds = Sweep(player, () => heap.Instances.Concat(rewards.Instances), 60f, () => Coins() > 0d);
        var coins = Coins();

        Assert.True(coins > 0d, $"no coins after {seconds} s; the heap holds {string.Join(", ", heap.Instances.Select(p => $"{p.Name} at {p.Transform.Position}"))} and {rewards.InstancesCount} coins around {heap.Transform.Position}, the player at {player.Transform.Position}");
        Assert.True(seconds <= 30f, $"the first coins took {seconds} s");
        Assert.Equal(1, heap.Cleanups!.Value);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Walks the player, as a person would, to the nearest of <paramref name="targets"/> out of the vacuum's reach,
    /// every half second, until none is left, <paramref name="done"/> holds or the time is up; returns the seconds taken.
    /// </summary>
    private float Sweep(Entity player, Func<IEnumerable<SceneObject>> targets, float limit, Func<bool>? done = null)
    {
        var agent = player.GetComponent<NavMeshAgent>()!;
        var vacuum = player.GetComponent<Impactor>()!;
        var seconds = 0f;
        while (seconds < limit && !(done?.Invoke() ?? false))
        {
            var next = targets().MinBy(p => Vector3.DistanceSquared(p.Transform.Position, player.Transform.Position));
            if (next is null && done is null) break;
            if (next != null && Vector3.Distance(next.Transform.Position, vacuum.WorldCenter) > 1.3f) agent.SetDestination(next.Transform.Position);
            host.StepSeconds(0.5f);
            seconds += 0.5f;
        }
        return seconds;
    }
}
