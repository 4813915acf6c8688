using System.Text.Json;

namespace App.Tests;

/// <summary>Ten minutes of the game playing itself on a new data folder: what it bought, seen in the save files.</summary>
public sealed class AutoplayPurchasesRunTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("heapsweep-purchases-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Ten_minutes_of_autoplay_buy_the_big_heap_and_the_fields_robot_on_their_pads()
    {
        var result = GameProcess.Run(["--headless", "--autoplay", "--frames", "36000", "--data-dir", folder], timeoutSeconds: 400);
        Assert.Equal(0, result.ExitCode);
        var log = File.ReadAllText(Path.Combine(folder, "heapsweep.log"));
        Assert.DoesNotContain("[ERROR]", log);
        Assert.DoesNotContain("[EXCEPTION]", log);
        Assert.Contains("Autoplay: buying Root/Gameplay/Field/BigHeap on its pad", log);

        using var scene = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "Scene-Gameplay.save")));
        var children = scene.RootElement.GetProperty("Children");
        double Level(string child) =>
            children.TryGetProperty(child, out var entity) && entity.GetProperty("Stats").TryGetProperty("SelfLevel", out var level) ? level.GetDouble() : 0d;
        Assert.True(Level("BigHeap_6") == 1d, $"the big heap is not owned: {scene.RootElement}");
        Assert.True(Level("VacuumBot_1") == 1d, $"the field's robot is not owned: {scene.RootElement}");
        // (whether the bought heap was also cleaned within the ten minutes depends on where its pieces fell: most runs
        // clean it once or twice, some not yet)
    }
}
