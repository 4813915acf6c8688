using System.Text.Json;
using Content.Scenes;
using Engine;
using Engine.Device;
using Engine.Logging;
using Engine.Loop;
using Engine.Injection;
using Game.Entities;
using Game.Scenes;
using Game.Upgrades;
using Game.World;

namespace Content.Tests.Analytics;

/// <summary>
/// Two minutes of game time in the real game on the test host, written by the desktop's recorders into the data
/// folder: the trackers' records of what happened meanwhile.
/// The test stands in for the player: it empties a heap (as the vacuum does, piece by piece) and buys a level of a
/// player's stat (as paying at an upgrade does, by raising its level stat).
/// </summary>
public sealed class AnalyticsRunTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "heapsweep-analytics-" + Guid.NewGuid().ToString("N"));
    private readonly CapturingLogSink log = new();

    public AnalyticsRunTests()
    {
        Directory.CreateDirectory(folder);
        Application.PersistentDataPath = folder;
    }

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private sealed record Line(string Call, string Name, JsonElement Json)
    {
        public string Parameters => Json.TryGetProperty("parameters", out var list)
            ? string.Join(", ", list.EnumerateArray().Select(p => $"{p.GetProperty("name").GetString()}:{p.GetProperty("kind").GetString()}={p.GetProperty("value")}"))
            : "";
    }

    private List<Line> Read(string service) => File.ReadAllLines(Path.Combine(folder, $"events-{service}.jsonl"))
        .Select(l => JsonDocument.Parse(l).RootElement)
        .Select(j => new Line(j.GetProperty("call").GetString()!, j.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "", j))
        .ToList();

    [Fact]
    public void Two_minutes_of_play_write_the_trackers_records_of_a_cleanup_an_upgrade_the_variant_and_the_frame_rate_into_the_service_files()
    {
        GarbageSpawner heap;
        using (var host = new TestHost())
        {
            GameContent.Start(host.Runtime);
            host.StepUntil(() => LifetimeScope.Find<SceneScope>() is { IsBuilt: true } scope && Heaps(scope).All(h => h.Cleanups != null && h.InstancesCount > 0),
                "the gameplay scene's heaps", log);
            var scene = LifetimeScope.Find<SceneScope>()!;
            heap = Heaps(scene)[0];
            var player = scene.sceneEntity!.GetComponentsInChildren<GradableEntityStatsBehaviour>(includeInactive: false).Single();
            var grade = player.Grades[0];
            host.StepSeconds(20f);

            // the heap swallowed piece by piece
            while (heap.InstancesCount > 0)
            {
                EngineObject.Destroy(heap.Instances.First());
                host.StepSeconds(0.1f);
            }
            host.StepSeconds(10f);
            grade.LevelStat.Value = grade.Level + 1;
            host.StepUntil(() => host.Time.Time >= 121f, "two minutes of game time", log);
            Assert.Empty(log.Errors);
            Assert.Empty(log.Exceptions);
        }

        // the start sequence and the heartbeats are checked by the start-up's analytics test; these are the trackers'
        var firebase = Read("firebase");
        var singular = Read("singular");
        // the clean-up, to every service, with the heap's id and rank
        var cleanup = $"id:string={heap.Entity!.Id}, level:long={heap.Entity.Rank}";
        Assert.Equal(cleanup, Assert.Single(firebase, l => l.Name == "cleanup").Parameters);
        Assert.Equal(cleanup.Replace("long", "int"), Assert.Single(singular, l => l.Name == "cleanup").Parameters);
        Assert.Single(Read("amplitude"), l => l.Call == "event" && l.Name == "cleanup");
        // the player's upgrade
        var upgrade = Assert.Single(firebase, l => l.Name == "upgrade");
        Assert.Matches(@"^id:string=\w+, level:double=1$", upgrade.Parameters);
        // the variant of the economy, and the frame rate's quantiles once measured
        Assert.Contains(firebase, l => l.Call == "user_property" && l.Name == "variant_Economy");
        Assert.Contains(firebase, l => l.Call == "user_property" && l.Name == "fps_q1");
        Assert.Contains(singular, l => l.Call == "global_property" && l.Name == "fps_q3");
    }

    private static List<GarbageSpawner> Heaps(SceneScope scope) =>
        scope.sceneEntity is { } scene ? [.. scene.GetComponentsInChildren<GarbageSpawner>(includeInactive: false)] : [];
}
