namespace App.Tests;

/// <summary>The player walks west into the cockroaches' corner of the field with the vacuum on: they run from it.</summary>
public sealed class CockroachesScreenshotTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("heapsweep-roaches-shot-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>The cockroaches' brown shell (and its lighter shine): red over green over blue, dark and warm.</summary>
    private static bool RoachBrown((byte R, byte G, byte B, byte A) p) =>
        p.R is > 80 and < 190 && p.G > p.B + 10 && p.R > p.G + 35 && p.G < 130 && p.B < 80;

    private static bool BeetleBlack((byte R, byte G, byte B, byte A) p) =>
        p.R < 60 && p.G < 60 && p.B < 75 && Math.Abs(p.R - p.G) < 15;

    [DisplayFact]
    public void Cockroaches_near_the_player_run_from_the_vacuum()
    {
        var data = GameProcess.TutorialDone(Path.Combine(folder, "data"));
        var png = Path.Combine(folder, "roaches.png");
        var result = GameProcess.Run(["--fixed-frame-time", "--seed", "1", "--frames", "280", "--hold", "A", "--screenshot", png, "--data-dir", data]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        var image = PngImage.Load(png);

        // the player stands at the west fence; the cockroaches (brown ones and black beetles) run east of it, in the
        // open field between the logs and the heap
        var shells = image.Count(680, 260, 1060, 560, p => RoachBrown(p) || BeetleBlack(p));
        Assert.True(shells > 40, $"expected cockroaches in the field beside the player, found {shells} pixels of their shells");
    }
}
