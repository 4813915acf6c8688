namespace App.Tests;

/// <summary>A purchase pad half paid in the real window: the big heap's pad west of the player, saved at half its price.</summary>
public sealed class PurchasePadScreenshotTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("heapsweep-pad-shot-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static bool Gold((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 150 && p.B < 90;

    private static bool Slate((byte R, byte G, byte B, byte A) p) => p.B > p.R + 10 && p.R is > 60 and < 120 && p.G < 130;

    [DisplayFact]
    public void A_half_paid_pad_shows_half_its_ring_gold_and_what_remains_to_pay_over_it()
    {
        var data = GameProcess.TutorialDone(Path.Combine(folder, "data"));
        Directory.CreateDirectory(data);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // the player stands east of the big heap's pad (at -11, -2.5), which is paid to half of its 250 coins
        File.WriteAllText(Path.Combine(data, "Scene-Gameplay.save"),
            """{"Stats": {"Coins": 40}, "Children": {"Player": {"Stats": {"PosX": -8.3, "PosZ": -2.0}}, "BigHeap_6": {"Stats": {"SelfLevel": 0.5}}}}""");
        var png = Path.Combine(folder, "pad.png");
        var result = GameProcess.Run(["--frames", "150", "--fixed-frame-time", "--screenshot", png, "--data-dir", data]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        var image = PngImage.Load(png);

        // the ring around the pad, left of the player: gold on its east half (paid, clockwise from the north), slate on its west half
        int eastGold = 0, westGold = 0, westSlate = 0;
        for (var y = 440; y < 560; y++)
        {
            for (var x = 505; x < 550; x++) if (Gold(image[x, y])) eastGold++;
            for (var x = 360; x < 400; x++)
            {
                if (Gold(image[x, y])) westGold++;
                if (Slate(image[x, y])) westSlate++;
            }
        }
        Assert.True(eastGold > 150, $"expected the paid half of the ring, found {eastGold} gold pixels");
        Assert.True(westGold < eastGold / 10, $"expected the unpaid half without gold, found {westGold} gold pixels (paid half {eastGold})");
        Assert.True(westSlate > 100, $"expected the unpaid half's segments, found {westSlate}");

        // over it, on a dark plate, what remains: the coin icon and "125" in white
        int white = 0, icon = 0;
        for (var y = 390; y < 425; y++)
        for (var x = 395; x < 480; x++)
        {
            if (image[x, y] is var p && p.R > 220 && p.G > 220 && p.B > 220) white++;
            if (Gold(image[x, y])) icon++;
        }
        Assert.True(white > 40, $"expected the remaining price in white, found {white} white pixels");
        Assert.True(icon > 20, $"expected the coin icon of the price, found {icon} gold pixels");
    }
}
