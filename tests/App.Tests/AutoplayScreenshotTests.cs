using System.Globalization;

namespace App.Tests;

/// <summary>The window while the game plays itself: the player at the first heap, its vacuum working on the garbage, the cargo bar filling.</summary>
public sealed class AutoplayScreenshotTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("heapsweep-autoplay-shot-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>The cargo bar's row in a 1280×720 window: the bar spans x 42 to 388, y 618 to 640, its label in the middle.</summary>
    private const int BarLeft = 44, BarRight = 386, BarRow = 622;

    [DisplayFact]
    public void Autoplay_vacuums_the_first_heap_with_the_cargo_bar_partly_filled()
    {
        // a fixed frame time: frame 200 is 3⅓ s into the game however fast the display draws, well inside the first heap's clean-up
        var png = Path.Combine(folder, "vacuuming.png");
        var result = GameProcess.Run(["--autoplay", "--fixed-frame-time", "--frames", 200.ToString(CultureInfo.InvariantCulture), "--screenshot", png, "--data-dir", GameProcess.TutorialDone(Path.Combine(folder, "data"))]);
        var logPath = Path.Combine(folder, "data", "heapsweep.log");
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}; log: {(File.Exists(logPath) ? string.Join(" | ", File.ReadLines(logPath).TakeLast(15)) : "none")}");
        var image = PngImage.Load(png);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        var log = File.ReadAllText(logPath);
        Assert.Contains("Autoplay: vacuuming heap Heap 1", log);
        Assert.DoesNotContain("[ERROR]", log);

        // the bar: green from its left end, the dark empty part after it, a fill between a tenth and nine tenths
        int green = 0, empty = 0, lastGreen = BarLeft;
        for (var x = BarLeft; x <= BarRight; x++)
        {
            var (r, g, b, _) = image[x, BarRow];
            if (g > 170 && g > r + 60 && g > b + 50) { green++; lastGreen = x; }
            else if (r < 90 && g < 100 && b < 120) empty++;
        }
        var width = BarRight - BarLeft + 1;
        Assert.True(green > width / 10 && green < width * 9 / 10, $"expected a partly filled bar, found {green} green and {empty} empty pixels of {width}");
        Assert.True(empty > width / 10, $"expected the empty part of the bar, found {empty} dark pixels");
        Assert.True(lastGreen < BarLeft + green + 40, "the green part starts at the bar's left end");

        // the player in the middle with its blue suit and red cap, and around it the vacuum's pale ring (above the
        // on-screen stick, away from the other heaps)
        int suit = 0, cap = 0, ring = 0;
        for (var y = 250; y < 490; y++)
        for (var x = 340; x < 940; x++)
        {
            var (r, g, b, _) = image[x, y];
            if (b > 200 && r < 100 && g is > 110 and < 210) suit++;
            if (r > 200 && g < 120 && b < 120) cap++;
            if (b > 150 && g > 190 && r > 120 && r < 200 && b < g) ring++;
        }
        Assert.True(suit > 800 && cap > 800, $"expected the player in the middle, found {suit} suit and {cap} cap pixels");
        Assert.True(ring > 800, $"expected the vacuum's ring on the ground, found {ring} pixels");

        // ahead of it, up and to the left toward the first heap, the garbage being pulled: neither grass nor the
        // ring (green above all) nor the heap's dirt (brown)
        var garbage = 0;
        for (var y = 260; y < 440; y++)
        for (var x = 340; x < 570; x++)
        {
            var (r, g, b, _) = image[x, y];
            var ground = g >= r && g >= b;
            var dirt = r > g && g > b && r - b > 30;
            if (!ground && !dirt) garbage++;
        }
        Assert.True(garbage > 300, $"expected garbage ahead of the vacuum, found {garbage} pixels");
    }
}
