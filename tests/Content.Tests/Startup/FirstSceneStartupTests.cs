/*
 * Launches the game twice on one data folder and checks that the first start gets ready, loads the
 * gameplay scene and saves its choices, and that the second start keeps them. Run wraps one
 * launch: it owns the host, records the ready codes the game scope passes through and steps frames
 * until a condition holds. The first run has to be disposed before the second begins, and the
 * variant read from its save file is the value the second must report.
 */
using System.Diagnostics;
using System.Text.Json;
using Content;
using Core.PropertyTree;
using Engine.Device;
using Engine.Injection;
using Engine.Logging;
using Engine.Loop;
using Game.Scenes;

namespace Content.Tests.Startup;

/// <summary>
/// The test framework builds a new instance for each test, so the folder starts empty and the first
/// launch finds no saves.
/// </summary>
public sealed class FirstSceneStartupTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "heapsweep-startup-" + Guid.NewGuid().ToString("N"));
    private readonly CapturingLogSink log = new();

    public FirstSceneStartupTests()
    {
        Directory.CreateDirectory(folder);
        Application.PersistentDataPath = folder;
    }

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private sealed class Run : IDisposable
    {
        public readonly TestHost Host = new();
        public readonly List<int> ReadyCodes = [];
        /// <summary>
        /// Used only to add the log entries to the timeout message; it may stay null.
        /// </summary>
        public CapturingLogSink? Log;

        public Run() => Host.Runtime.Hooks.Add(LoopPhase.Input, Sample);

        /// <summary>
        /// Looked up afresh on each access, and null until the scope exists.
        /// </summary>
        public GameScope? GameScope => LifetimeScope.Find<GameScope>();

        // sampled early in every frame and at its end, so the code is seen before the scope's first frame
        private void Sample()
        {
            var scope = GameScope;
            // Only changes are recorded, so 0, 0, 7, 7 becomes 0, 7. A fall back to a lower code
            // would be added too, which lets the test notice it.
            if (scope != null && (ReadyCodes.Count == 0 || ReadyCodes[^1] != scope.ReadyCode)) ReadyCodes.Add(scope.ReadyCode);
        }

        // save files are read and written by worker threads, so frames go on until the condition holds
        public void StepUntil(Func<bool> condition, string what)
        {
            // The timeout is real time, because the number of frames needed depends on how fast
            // the worker threads get on.
            var watch = Stopwatch.StartNew();
            while (!condition())
            {
                Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), $"Timed out waiting for {what}; ready codes {string.Join(",", ReadyCodes)}; log: {string.Join(" | ", Log?.Entries.Select(e => e.FullText) ?? [])}");
                Host.Step();
                Sample();
                // A short sleep every 50 frames gives the worker threads a chance to run.
                if (Host.Time.FrameCount % 50 == 0) Thread.Sleep(1);
            }
        }

        public void Dispose() => Host.Dispose();
    }

    private string SaveFile(string name) => Path.Combine(folder, name + ".save");

    [Fact]
    public void First_start_gets_ready_loads_the_default_scene_and_saves_and_a_second_start_keeps_the_choices()
    {
        string variant;
        using (var first = new Run { Log = log })
        {
            GameContent.Start(first.Host.Runtime);
            first.StepUntil(() => first.Host.Runtime.Scenes.IsSceneLoaded(GameContent.FirstGameplaySceneIndex), "the gameplay scene");
            Assert.Equal(0, first.ReadyCodes[0]);
            Assert.Equal(7, first.ReadyCodes[^1]);
            // Equal to its own sorted copy, so the code never went down on the way from 0 to 7.
            Assert.Equal(first.ReadyCodes.Order(), first.ReadyCodes);

            var scope = first.GameScope!;
            var manager = scope.Container!.Resolve<ScenesManager>();
            first.StepUntil(() => !manager.IsLoading.Value, "the end of loading");
            Assert.Equal(1f, manager.LoadingProgress.Value);
            // Both files must exist before they are parsed below and before this run ends, since
            // the second start depends on them.
            first.StepUntil(() => File.Exists(SaveFile("Scenes")) && File.Exists(SaveFile("Variants")), "the save files");

            using var scenes = JsonDocument.Parse(File.ReadAllText(SaveFile("Scenes")));
            Assert.Equal(["Gameplay"], scenes.RootElement.GetProperty("owned").EnumerateArray().Select(e => e.GetString()));
            using var variants = JsonDocument.Parse(File.ReadAllText(SaveFile("Variants")));
            variant = variants.RootElement.GetProperty("choices").GetProperty("Economy").GetString()!;
            // Either variant is accepted, and the expected coins follow from it: 10 for A, 12 for
            // B.
            Assert.Contains(variant, new[] { "A", "B" });

            var root = scope.Container!.Resolve<IPropertyTree>();
            Assert.True(root.Has("Economy", "Coins", out var coins));
            Assert.Equal(variant == "A" ? 10 : 12, ((PropertyTreeNumbersList)coins).Value[0]);
            Assert.True(root.Has("player", "MoveSpeed", out _));
            Assert.True(root.Get("player").Get("PredefinedStats").Has<double>("MoveSpeed", out var playerSpeed));
            Assert.Equal(4, playerSpeed.Value);
        }

        using var second = new Run { Log = log };
        GameContent.Start(second.Host.Runtime);
        second.StepUntil(() => second.Host.Runtime.Scenes.IsSceneLoaded(GameContent.FirstGameplaySceneIndex), "the gameplay scene again");
        var again = second.GameScope!.Container!.Resolve<Core.Variants.VariantsManager>();
        // Compared with the name read from the first run's file, so a choice made anew that
        // differs would fail.
        Assert.Equal(variant, again.GetVariant("Economy"));
        Assert.Equal(["Gameplay"], second.GameScope.Container!.Resolve<ScenesState>().OwnedSceneIds);
        Assert.Empty(log.Errors);
        Assert.Empty(log.Exceptions);
    }
}
