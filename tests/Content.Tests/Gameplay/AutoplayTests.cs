using System.Numerics;
using Engine.Device;
using Engine.Logging;
using Game.Autoplay;
using Game.World;
using Xunit.Abstractions;

namespace Content.Tests.Gameplay;

/// <summary>The automatic player on the real gameplay scene: it keeps busy, and pieces it cannot take do not hold it up.</summary>
public sealed class AutoplayTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "heapsweep-autoplay-" + Guid.NewGuid().ToString("N"));
    private readonly CapturingLogSink log = new();

    public AutoplayTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(folder);
        Application.PersistentDataPath = folder;
    }

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private IEnumerable<string> Decisions => log.Messages.Where(m => m.StartsWith(AutoPlayer.LogPrefix, StringComparison.Ordinal));

    /// <summary>Runs <paramref name="seconds"/> of autoplay and returns the longest time the player stood still with nothing happening although there was something to do.</summary>
    private static float LongestIdle(GameplayRun run, AutoPlayer player, float seconds) => LongestIdle(run, player, seconds, out _);

    /// <summary>The same, and what the player was doing at the end of its longest idle stretch.</summary>
    private static float LongestIdle(GameplayRun run, AutoPlayer player, float seconds, out string idleWhile)
    {
        idleWhile = "nothing";
        var longest = 0f;
        var idle = 0f;
        var last = run.Position;
        for (var frame = 0; frame < seconds / GameplayRun.FrameSeconds; frame++)
        {
            run.Host.Step();
            var position = run.Position;
            var still = Vector3.DistanceSquared(position, last) < 1e-6f;
            last = position;
            // a conversion, a refill and a cutscene are waited for on purpose
            var waitingOnPurpose = player.Current is AwaitConversionGoal or IdleGoal or SkipCutsceneGoal;
            idle = still && run.Vacuum.Impactables.Count == 0 && !waitingOnPurpose ? idle + GameplayRun.FrameSeconds : 0f;
            if (idle > longest) idleWhile = player.Current?.Describe(player.World) ?? "nothing";
            longest = MathF.Max(longest, idle);
        }
        return longest;
    }

    [Fact]
    public void Two_minutes_of_autoplay_never_stand_idle_for_long_and_earn_coins_and_clean_ups()
    {
        using var run = new GameplayRun(folder, log);
        var player = AutoPlayer.Attach(run.Host.Runtime);
        var longest = LongestIdle(run, player, 120f, out var idleWhile);
        output.WriteLine($"longest idle {longest:0.00} s ({idleWhile}), {player.Decisions} decisions, {run.Coins:0.#} coins");

        Assert.True(longest <= 3f, $"the player stood idle for {longest:0.00} s while {idleWhile}; decisions: {string.Join(" | ", Decisions)}");
        Assert.True(run.Coins > 0d);
        Assert.True(run.Scene.GetComponentsInChildren<GarbageSpawner>().Sum(h => h.Cleanups!.Value) >= 1d);
        // the nearest heap first, and each decision logged once
        Assert.StartsWith("Autoplay: vacuuming heap Heap 1:", Decisions.First(d => d.Contains("vacuuming")));
        // the backyard's heaps are left alone while its gate is locked, instead of walking into the fence again and
        // again (two dozen times in two minutes before); passing the open gateway still holds the player up a few times
        var stuck = Decisions.Where(d => d.Contains(" stuck at ", StringComparison.Ordinal)).ToList();
        Assert.True(stuck.Count <= 6, string.Join(" | ", stuck));
        // coins buy upgrades through the upgrades window along the way
        Assert.Contains(Decisions, d => d.StartsWith("Autoplay: bought SpaceCapacity level 1 for 20 Coins", StringComparison.Ordinal));
        Assert.Equal(player.Decisions, Decisions.Count(d => d != "Autoplay: the game plays by itself" && d != "Autoplay: waiting for the player character" && !d.StartsWith("Autoplay: bought ", StringComparison.Ordinal)));
        Assert.Empty(log.Errors);
        Assert.Empty(log.Exceptions);
    }

    [Fact]
    public void A_coin_beyond_the_fence_is_left_out_and_one_that_cannot_be_taken_is_left_aside_after_a_while()
    {
        using var run = new GameplayRun(folder, log);
        var spawner = run.Converter.ResourcesSpawner!;
        var outside = spawner.Spawn("Coins", new Vector3(0f, 0.5f, Content.Scenes.GameplayScene.HalfSize + 4f));
        // a coin the vacuum cannot work on: lying in the open, never going away
        var stuck = spawner.Spawn("Coins", new Vector3(-3f, 0.5f, -3f));
        Engine.EngineObject.DestroyImmediate(stuck.GetComponent<JustCollectable>()!);
        // the core loop's goals only: the quest boards would call the player away first
        var player = AutoPlayer.Attach(run.Host.Runtime, AutoPlayer.DefaultGoals().Where(g => g is not QuestsGoal and not FollowGuidanceGoal));
        run.Host.StepSeconds(0.5f);

        Assert.DoesNotContain(outside.GetComponent<Collectable>()!, player.World.Pickups);
        Assert.Equal(1, player.World.OutOfReach);
        Assert.IsType<CollectPickupsGoal>(player.Current);
        run.StepUntil(() => Vector3.Distance(run.Position, stuck.Transform.Position) < 0.5f, "the player at the coin it cannot take", gameSeconds: 10f);
        run.StepUntil(() => player.Current is VacuumHeapGoal, "the player to go vacuuming instead", gameSeconds: CollectPickupsGoal.PursuitLimit + 2f);
        Assert.False(stuck.IsDestroyed);
        Assert.False(outside.IsDestroyed);
        Assert.Empty(log.Errors);
    }
}
