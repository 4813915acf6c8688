using System.Text.Json;

namespace App.Tests;

/// <summary>Ten minutes of the game playing itself on a new data folder: what it bought and the level it reached, seen in the save files.</summary>
public sealed class AutoplayPurchasesRunTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("heapsweep-purchases-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Ten_minutes_of_autoplay_buy_the_big_heap_the_fields_robot_and_an_upgrade_and_reach_level_two()
    {
        var result = GameProcess.Run(["--headless", "--autoplay", "--frames", "36000", "--data-dir", folder], timeoutSeconds: 400);
        Assert.Equal(0, result.ExitCode);
        var log = File.ReadAllText(Path.Combine(folder, "heapsweep.log"));
        Assert.DoesNotContain("[ERROR]", log);
        Assert.DoesNotContain("[EXCEPTION]", log);
        // a new player is led onto the heap's pad by the tutorial; past it, the automatic player goes there itself
        Assert.Matches("Autoplay: (buying Root/Gameplay/Field/BigHeap on its pad|following the tutorial's arrow to Purchase Pad)", log);

        using var scene = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "Scene-Gameplay.save")));
        var children = scene.RootElement.GetProperty("Children");
        double Level(string child) =>
            children.TryGetProperty(child, out var entity) && entity.GetProperty("Stats").TryGetProperty("SelfLevel", out var level) ? level.GetDouble() : 0d;
        Assert.True(Level("BigHeap_6") == 1d, $"the big heap is not owned: {scene.RootElement}");
        Assert.True(Level("VacuumBot_1") == 1d, $"the field's robot is not owned: {scene.RootElement}");
        var player = children.GetProperty("Player").GetProperty("Stats");
        var upgrades = player.EnumerateObject().Where(s => s.Name.EndsWith("Level", StringComparison.OrdinalIgnoreCase) && s.Name != "SelfLevel").Sum(s => s.Value.GetDouble());
        Assert.True(upgrades >= 1d, $"no upgrade bought: {player}");

        using var root = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "Root.save")));
        var experience = root.RootElement.GetProperty("Stats").GetProperty("Experience").GetDouble();
        Assert.True(PlayerLevel(experience) >= 2, $"player level {PlayerLevel(experience)} with {experience} experience");
        // (whether the bought heap was also cleaned within the ten minutes depends on where its pieces fell: most runs
        // clean it once or twice, some not yet)
    }

    /// <summary>The level that <paramref name="experience"/> reaches by the game's table: the number of thresholds it has reached.</summary>
    private static int PlayerLevel(double experience)
    {
        var row = File.ReadLines(Path.Combine(AppContext.BaseDirectory, "data", "config", "PlayerLevel.tsv"))
            .Select(line => line.Split('\t'))
            .Single(cells => cells[0] == "Root|Experience");
        return row.Skip(1).Where(cell => cell.Length > 0).Count(cell => double.Parse(cell, System.Globalization.CultureInfo.InvariantCulture) <= experience);
    }
}
