namespace App.Tests;

/// <summary>The locked gate to the backyard in the real window, the player just north of it: the required level over it.</summary>
public sealed class GateScreenshotTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("heapsweep-gate-shot-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void The_locked_gate_shows_the_level_it_needs_over_it()
    {
        var data = GameProcess.TutorialDone(Path.Combine(folder, "data"));
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // the gate stands at (-2, -8.5); the player just north of it, beside its middle
        File.WriteAllText(Path.Combine(data, "Scene-Gameplay.save"), """{"Children": {"Player": {"Stats": {"PosX": -3.2, "PosZ": -7.0}}}}""");
        var png = Path.Combine(folder, "gate.png");
        var result = GameProcess.Run(["--frames", "120", "--fixed-frame-time", "--screenshot", png, "--data-dir", data]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        var image = PngImage.Load(png);

        // right of the player, over the gate's sign: a dark plate with a gold padlock and "Level 2" in white
        int dark = 0, white = 0, gold = 0;
        for (var y = 418; y < 456; y++)
        for (var x = 672; x < 815; x++)
        {
            var p = image[x, y];
            if (Math.Max(p.R, Math.Max(p.G, p.B)) < 90) dark++;
            if (x >= 715 && Math.Min(p.R, Math.Min(p.G, p.B)) > 220) white++;
            if (x < 712 && p.R > 200 && p.G > 150 && p.B < 90) gold++;
        }
        Assert.True(dark > 3000, $"expected the label's dark plate, found {dark} dark pixels");
        Assert.True(white > 100, $"expected the label's text in white, found {white} white pixels");
        Assert.True(gold > 80, $"expected the padlock icon, found {gold} gold pixels");
    }
}
