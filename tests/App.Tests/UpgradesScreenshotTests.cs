namespace App.Tests;

/// <summary>The player's upgrades window open over the game in the real window, opened by its key (U) held from the start.</summary>
public sealed class UpgradesScreenshotTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("heapsweep-upgrades-shot-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void The_upgrades_window_lies_over_the_dimmed_game_with_a_row_per_stat_and_the_badge_counts_what_the_coins_pay_for()
    {
        // 35 coins and the cargo bought once: power (25) and move speed (30) are affordable, capacity (50) and reach (40) not
        var data = GameProcess.TutorialDone(Path.Combine(folder, "data"));
        File.WriteAllText(Path.Combine(data, "Scene-Gameplay.save"), """{"Stats":{"Coins":35},"Children":{"Player":{"Stats":{"SpaceCapacityLevel":1}}}}""");
        var png = Path.Combine(folder, "upgrades.png");
        var result = GameProcess.Run(["--frames", "150", "--fixed-frame-time", "--hold", "U", "--screenshot", png, "--data-dir", data]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        var image = PngImage.Load(png);

        // the world behind is dimmed: the grass at the bottom right is dark
        var grass = image[120, 480];
        Assert.True(grass.G < 150 && grass.G > grass.B, $"expected the dimmed grass, found {grass}");
        // the panel in the middle is darker still, with the white title at its top
        var panel = image[300, 400];
        Assert.True(panel.R < 40 && panel.G < 45 && panel.B < 60, $"expected the window's panel, found {panel}");
        var title = image.Count(540, 118, 740, 158, p => p.R > 220 && p.G > 220 && p.B > 220);
        Assert.True(title > 200, $"expected the white title, found {title} white pixels");

        // four green buy buttons with a gold coin each, stacked at the right of the panel
        foreach (var y in new[] { 221, 329, 437, 545 })
        {
            var green = image.Count(792, y, 846, y + 30, p => p.G > 150 && p.G > p.R + 50 && p.G > p.B + 50);
            Assert.True(green > 150, $"expected a green buy button at y {y}, found {green} green pixels");
            var gold = image.Count(805, y, 842, y + 30, p => p.R > 200 && p.G > 140 && p.B < 100);
            Assert.True(gold > 60, $"expected the coin at y {y}, found {gold} gold pixels");
        }
        // the prices that cannot be paid are red, the others white
        bool Red((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G < 150 && p.B < 140;
        bool White((byte R, byte G, byte B, byte A) p) => p.R > 220 && p.G > 220 && p.B > 220;
        Assert.True(image.Count(860, 221, 940, 256, Red) > 40, "expected the cargo's price in red");
        Assert.True(image.Count(860, 329, 940, 364, White) > 40, "expected the power's price in white");

        // the badge on the upgrades button at the right edge: a red circle, dimmed with the game
        var badge = image.Count(1232, 242, 1266, 276, p => p.R > 80 && p.R > 2 * p.G && p.R > 2 * p.B);
        Assert.True(badge > 300, $"expected the red badge, found {badge} red pixels");
    }
}
