namespace App.Tests;

/// <summary>The player's upgrades window open over the game in the real window, opened by its key (U) held from the start.</summary>
public sealed class UpgradesScreenshotTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("heapsweep-upgrades-shot-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static int Count(PngImage image, int x0, int x1, int y0, int y1, Func<(byte R, byte G, byte B, byte A), bool> match)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
            if (match(image[x, y])) count++;
        return count;
    }

    [DisplayFact]
    public void The_upgrades_window_lies_over_the_dimmed_game_with_a_row_per_stat_and_the_badge_counts_what_the_coins_pay_for()
    {
        // 35 coins and the cargo bought once: power (25) and move speed (30) are affordable, capacity (50) and reach (40) not
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "Scene-Gameplay.save"), """{"Stats":{"Coins":35},"Children":{"Player":{"Stats":{"SpaceCapacityLevel":1}}}}""");
        var png = Path.Combine(folder, "upgrades.png");
        var result = GameProcess.Run(["--frames", "150", "--hold", "U", "--screenshot", png, "--data-dir", data]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        var image = PngImage.Load(png);

        // the world behind is dimmed: the grass at the bottom right is dark
        var grass = image[120, 480];
        Assert.True(grass.G < 150 && grass.G > grass.B, $"expected the dimmed grass, found {grass}");
        // the panel in the middle is darker still, with the white title at its top
        var panel = image[300, 400];
        Assert.True(panel.R < 40 && panel.G < 45 && panel.B < 60, $"expected the window's panel, found {panel}");
        var title = Count(image, 540, 740, 118, 158, p => p.R > 220 && p.G > 220 && p.B > 220);
        Assert.True(title > 200, $"expected the white title, found {title} white pixels");

        // four green buy buttons with a gold coin each, stacked at the right of the panel
        foreach (var y in new[] { 221, 329, 437, 545 })
        {
            var green = Count(image, 792, 846, y, y + 30, p => p.G > 150 && p.G > p.R + 50 && p.G > p.B + 50);
            Assert.True(green > 150, $"expected a green buy button at y {y}, found {green} green pixels");
            var gold = Count(image, 805, 842, y, y + 30, p => p.R > 200 && p.G > 140 && p.B < 100);
            Assert.True(gold > 60, $"expected the coin at y {y}, found {gold} gold pixels");
        }
        // the prices that cannot be paid are red, the others white
        bool Red((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G < 150 && p.B < 140;
        bool White((byte R, byte G, byte B, byte A) p) => p.R > 220 && p.G > 220 && p.B > 220;
        Assert.True(Count(image, 860, 940, 221, 256, Red) > 40, "expected the cargo's price in red");
        Assert.True(Count(image, 860, 940, 329, 364, White) > 40, "expected the power's price in white");

        // the badge on the upgrades button at the right edge: a red circle, dimmed with the game
        var badge = Count(image, 1232, 1266, 242, 276, p => p.R > 80 && p.R > 2 * p.G && p.R > 2 * p.B);
        Assert.True(badge > 300, $"expected the red badge, found {badge} red pixels");
    }
}
