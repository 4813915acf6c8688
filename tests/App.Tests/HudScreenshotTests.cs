namespace App.Tests;

/// <summary>The head-up display over the gameplay scene in the real window: the coins at the top left, the cargo panel at the bottom left.</summary>
public sealed class HudScreenshotTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("heapsweep-hud-shot-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static bool Darker((byte R, byte G, byte B, byte A) panel, (byte R, byte G, byte B, byte A) ground) =>
        panel.G + 50 < ground.G && panel.R + 30 < ground.R;

    [DisplayFact]
    public void The_hud_shows_the_coins_and_the_cargo_on_dark_panels_at_the_left_edge()
    {
        var png = Path.Combine(folder, "hud.png");
        var result = GameProcess.Run(["--frames", "150", "--fixed-frame-time", "--screenshot", png, "--data-dir", GameProcess.TutorialDone(Path.Combine(folder, "data"))]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        var image = PngImage.Load(png);

        // the coins: a dark panel at the top left with the gold coin at its left end and a white number
        var coinsPanel = image[205, 40];
        var besideCoins = image[300, 50];
        Assert.True(Darker(coinsPanel, besideCoins), $"expected the coins panel, found {coinsPanel} beside {besideCoins}");
        var gold = 0;
        for (var x = 36; x < 80; x++)
        for (var y = 32; y < 76; y++)
            if (image[x, y] is var p && p.R > 180 && p.G > 110 && p.B < 90) gold++;
        Assert.True(gold > 400, $"expected the gold coin, found {gold} gold pixels");
        var white = 0;
        for (var x = 90; x < 140; x++)
        for (var y = 40; y < 70; y++)
            if (image[x, y] is var q && q.R > 220 && q.G > 220 && q.B > 220) white++;
        Assert.True(white > 10, $"expected the white amount, found {white} white pixels");

        // the cargo: a dark panel at the bottom left with the bar's track across its top
        var cargoPanel = image[395, 690];
        var besideCargo = image[440, 690];
        Assert.True(Darker(cargoPanel, besideCargo), $"expected the cargo panel, found {cargoPanel} beside {besideCargo}");
        var track = image[370, 630];
        Assert.True(track.G < cargoPanel.G && track.B < 90, $"expected the bar's track, found {track} on {cargoPanel}");
    }
}
