using System.Text.Json;
using System.Text.RegularExpressions;

namespace App.Tests;

/// <summary>
/// The game playing itself: two minutes headless on the data folder of a player past the tutorial (the loop's own
/// decisions; the tutorial's run is a content test), judged by its save files and its log.
/// </summary>
public sealed class AutoplayRunTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("heapsweep-autoplay-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Two_minutes_of_autoplay_earn_coins_and_clean_a_heap_and_log_their_decisions_without_an_error()
    {
        var result = GameProcess.Run(["--headless", "--autoplay", "--frames", "7200", "--data-dir", GameProcess.TutorialDone(folder)], timeoutSeconds: 180);
        Assert.Equal(0, result.ExitCode);
        var log = File.ReadAllText(Path.Combine(folder, "heapsweep.log"));
        Assert.DoesNotContain("[ERROR]", log);
        Assert.DoesNotContain("[EXCEPTION]", log);
        Assert.Equal("", result.Error);
        Assert.Contains("Headless run ended after 7200 frames.", log);

        using var scene = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "Scene-Gameplay.save")));
        var coins = scene.RootElement.GetProperty("Stats").GetProperty("Coins").GetDouble();
        Assert.True(coins > 0d, $"no coins after two minutes: {scene.RootElement}");
        var cleanups = 0d;
        foreach (var child in scene.RootElement.GetProperty("Children").EnumerateObject())
            if (child.Value.GetProperty("Stats") is { ValueKind: JsonValueKind.Object } stats && stats.TryGetProperty("Cleanups", out var count))
                cleanups += count.GetDouble();
        Assert.True(cleanups >= 1d, $"no heap cleaned after two minutes: {scene.RootElement}");

        // every kind of decision of the loop was taken, each one logged once as it was taken
        var decisions = Regex.Matches(log, @"\[INFO\] Autoplay: (\w+)").Select(m => m.Groups[1].Value).ToList();
        Assert.Contains("vacuuming", decisions);
        Assert.Contains("delivering", decisions);
        Assert.Contains("picking", decisions);
        Assert.InRange(decisions.Count, 8, 400);

        // what the analytics services were handed: the start, the heartbeat at its lifetimes so far, the clean-ups
        var events = new List<(string Name, JsonElement Parameters)>();
        foreach (var file in Directory.GetFiles(folder, "events-*.jsonl"))
            foreach (var line in File.ReadLines(file))
            {
                using var record = JsonDocument.Parse(line);
                if (record.RootElement.GetProperty("call").GetString() == "event")
                    events.Add((record.RootElement.GetProperty("name").GetString()!, record.RootElement.GetProperty("parameters").Clone()));
            }
        var names = events.Select(e => e.Name).ToHashSet();
        Assert.Superset(new HashSet<string> { "app_start", "sng_login", "app_alive", "cleanup", "upgrade", "player_level_up" }, names);
        var lifetimes = events.Where(e => e.Name == "app_alive")
            .SelectMany(e => e.Parameters.EnumerateArray())
            .Where(p => p.GetProperty("name").GetString() == "lifetime")
            .Select(p => p.GetProperty("value").GetDouble())
            .ToHashSet();
        Assert.Superset(new HashSet<double> { 0, 0.25, 0.5, 0.75, 1, 1.5 }, lifetimes);
    }
}
