/*
 * Runs the headless game with its automatic player in separate processes and compares the
 * decisions they logged. Each run gets its own data subfolder, so neither saves nor logs of one
 * reach another.
 */
namespace App.Tests;

/// <summary>The game's chance comes from one seed: the same seed plays the same headless run again.</summary>
public sealed class SeedTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("heapsweep-seed-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>The automatic player's decisions of one minute, without their time stamps.</summary>
    private List<string> Decisions(string name, params string[] more)
    {
        var data = Path.Combine(folder, name);
        var result = GameProcess.Run(["--headless", "--autoplay", "--frames", "3600", "--data-dir", data, .. more], timeoutSeconds: 120);
        Assert.Equal(0, result.ExitCode);
        var lines = File.ReadAllLines(Path.Combine(data, "heapsweep.log"));
        // The last extra argument is taken as the seed, so callers must put it at the end; without
        // extras the log must name seed 0.
        Assert.Contains(lines, l => l.EndsWith($"[INFO] Random seed {(more.Length > 0 ? more[^1] : "0")} (--seed {(more.Length > 0 ? more[^1] : "0")} plays the same chances again)", StringComparison.Ordinal));
        // Pairs each line with the marker's position, drops lines where it is -1, and cuts the
        // rest from the marker on, which removes the time stamp in front.
        return lines.Select(l => l.IndexOf("Autoplay: ", StringComparison.Ordinal)).Zip(lines).Where(p => p.First >= 0).Select(p => p.Second[p.First..]).ToList();
    }

    [Fact]
    public void The_same_seed_makes_the_same_decisions_and_another_seed_other_ones()
    {
        var first = Decisions("a");
        // Two empty lists would be equal too, so the run must first prove that it decided
        // something.
        Assert.True(first.Count > 10, string.Join(" | ", first));
        Assert.Equal(first, Decisions("b", "--seed", "0"));
        Assert.NotEqual(first, Decisions("c", "--seed", "7"));
    }
}
