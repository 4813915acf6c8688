using System.Numerics;
using Engine.Device;
using Engine.Injection;
using Engine.Logging;
using Game.World;
using Xunit.Abstractions;

namespace Content.Tests.Gameplay;

/// <summary>
/// The first minute of the game on the real gameplay scene, played with a held stick: the first heap vacuumed
/// empty, the second until the cargo refuses and says it is full, the delivery at the base, the conversion, the
/// coins swallowed, the first heap refilled after its period, and all of it back after a restart.
/// </summary>
public sealed class CoreLoopTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "heapsweep-loop-" + Guid.NewGuid().ToString("N"));
    private readonly CapturingLogSink log = new();

    private readonly ITestOutputHelper output;

    public CoreLoopTests(ITestOutputHelper output)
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

    [Fact]
    public void Vacuum_deliver_convert_and_swallow_then_the_heap_refills_and_a_restart_keeps_it_all()
    {
        double cleanups, coins;
        Vector3 stopped;
        using (var run = new GameplayRun(folder, log))
        {
            var first = run.Heap(1);
            var second = run.Heap(2);
            var cargo = run.Cargo;
            var capacity = cargo.SpaceCapacityTotal;
            Assert.Equal(0d, cargo.Space!.Value);
            Assert.Equal(first.Capacity, first.InstancesCount);
            var cleanupsBefore = first.Cleanups!.Value;
            // the vacuum's sounds go through the sound group that the player's sound switch turns down
            var sounds = run.Player.GetComponent<Game.Audio.VacuumSounds>()!;
            var manager = Engine.Injection.LifetimeScope.Find<Game.Scenes.GameScope>()!.Container!.Resolve<Core.Audio.AudioManager>();
            Assert.NotNull(manager.soundGroup);
            Assert.All([sounds.Hum!, sounds.Pops!, sounds.Coins!, sounds.Notices!], source => Assert.Same(manager.soundGroup, source.OutputGroup));

            // the first heap fits into the cargo: it is vacuumed empty without a refusal
            run.BringVacuumOver(first.Transform.Position, "the first heap");
            run.StepUntil(() => sounds.Hum!.IsPlaying, "the vacuum's hum", gameSeconds: 10f);
            run.StepUntil(() => !first.HasInstances, "the first heap to be empty", gameSeconds: 30f);
            var emptied = run.Host.Time.TimeAsDouble;
            Assert.Equal(cleanupsBefore + 1d, first.Cleanups.Value);
            Assert.False(first.IsFilled.Value);
            var fromFirst = cargo.Space.Value;
            Assert.InRange(fromFirst, 1d, capacity);
            Assert.DoesNotContain(run.Messages, m => m is CargoFullMessage);
            Assert.True(cargo.Resources.TryGetValue("Coins", out var carried) && carried.Value > 0d, "the garbage carries its coins' worth");

            // the second does not: what does not fit is refused, and coming in again the cargo says once that it is full
            run.BringVacuumOver(second.Transform.Position, "the second heap");
            run.StepUntil(() => run.Vacuum.Discarded.Count > 0 && run.Vacuum.Impactables.Count == 0, "the refusals", gameSeconds: 30f);
            Assert.True(second.HasInstances);
            var refused = run.Vacuum.Discarded.Select(d => d.SceneObject).ToList();
            run.Host.StepSeconds(1f);
            Assert.All(refused, piece => Assert.False(piece.IsDestroyed));
            run.WalkTo(second.Transform.Position + new Vector3(-5f, 0f, 0f), 0.5f, "a step back");
            run.BringVacuumOver(second.Transform.Position, "the second heap again");
            run.StepUntil(() => run.Messages.Any(m => m is CargoFullMessage full && full.Sender == cargo), "the cargo-full message", gameSeconds: 5f);
            run.Host.StepSeconds(1f);
            Assert.Single(run.Messages, m => m is CargoFullMessage);
            Assert.InRange(cargo.Space.Value, fromFirst + 1d, capacity);
            var delivered = cargo.Space.Value;
            var worth = cargo.Resources["Coins"].Value;

            // the delivery at the converter empties the cargo into the base's space, and coins come out after the conversion
            var converter = run.Converter;
            var baseSpace = converter.GetComponent<Game.Entities.Entity>()!.Parent!;
            run.WalkUntil(Game.Autoplay.AutoplayWorld.DeliveryPoint(converter), 0f, () => cargo.Space.Value == 0d, "the delivery at the converter");
            Assert.True(baseSpace.TryGet("Space", out var space) && space.Value >= delivered);
            Assert.Equal(0d, cargo.Resources["Coins"].Value);
            var spawner = converter.ResourcesSpawner!;
            run.Host.StepSeconds(converter.conversionDuration * 0.9f);
            Assert.Equal(0, spawner.GetInstancesCount("Coins"));
            run.StepUntil(() => spawner.GetInstancesCount("Coins") > 0, "the converted coins");
            run.Host.StepSeconds(1f); // they land on the tray

            // swallowing the coins adds them to the scene, the player's parent
            var coinsBefore = run.Coins;
            while (spawner.TryGetInstances("Coins", out var pieces) && pieces.FirstOrDefault(p => !p.IsDestroyed) is { } piece)
                run.WalkUntil(piece.Transform.Position, 0f, () => piece.IsDestroyed, $"the coin at {piece.Transform.Position}");
            run.Host.StepSeconds(0.5f);
            Assert.Equal(coinsBefore + worth, run.Coins, 6);
            coins = run.Coins;

            // the emptied heap refills in full once its period has passed, not before
            run.WalkTo(Vector3.Zero, 0.5f, "the middle of the field");
            var period = first.ReplenishPeriod;
            Assert.True(period > 0f);
            run.StepUntil(() => first.HasInstances, "the first heap's refill", gameSeconds: period + 5f);
            var refilledAfter = run.Host.Time.TimeAsDouble - emptied;
            Assert.InRange(refilledAfter, Math.Floor(period) - 0.1, period + 1.5);
            Assert.Equal(first.Capacity, first.InstancesCount);
            Assert.Equal(cleanupsBefore + 1d, first.Cleanups.Value);

            output.WriteLine($"first heap: {fromFirst} space; delivered {delivered} space worth {worth} coins; coins {coins}; refilled {refilledAfter:0.00} s after it was emptied (period {period} s)");
            cleanups = first.Cleanups.Value;
            stopped = run.Position;
            run.StepUntil(() =>
            {
                var saved = run.SavedScene();
                return GameplayRun.Saved(saved, "Children", "Heap_1", "Stats", "Cleanups") == cleanups
                    && GameplayRun.Saved(saved, "Stats", "Coins") is { } c && Math.Abs(c - coins) < 1e-9
                    && GameplayRun.Saved(saved, "Children", "Player", "Stats", "PosX") is { } x && Math.Abs(x - stopped.X) < 1e-3
                    && GameplayRun.Saved(saved, "Children", "Player", "Stats", "PosZ") is { } z && Math.Abs(z - stopped.Z) < 1e-3;
            }, "the saved clean-ups, coins and position");
        }

        using (var again = new GameplayRun(folder, log))
        {
            Assert.Equal(cleanups, again.Heap(1).Cleanups!.Value);
            Assert.Equal(coins, again.Coins, 9);
            Assert.Equal(stopped.X, again.Position.X, 1e-3f);
            Assert.Equal(stopped.Z, again.Position.Z, 1e-3f);
        }
        Assert.Empty(log.Errors);
        Assert.Empty(log.Exceptions);
    }
}
