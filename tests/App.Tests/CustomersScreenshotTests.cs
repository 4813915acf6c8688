namespace App.Tests;

/// <summary>The first ten seconds of a game past the tutorial in the real window: customers have walked to the heaps' queues, under the level bar.</summary>
public sealed class CustomersScreenshotTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("heapsweep-customers-shot-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>The pink of the customers' shopping bags (and of some clothes): a hue of 300° to 350°, vivid and light.</summary>
    private static bool Pink((byte R, byte G, byte B, byte A) p)
    {
        var max = Math.Max(p.R, Math.Max(p.G, p.B));
        var min = Math.Min(p.R, Math.Min(p.G, p.B));
        if (max < 140 || max - min < 0.45 * max || max != p.R) return false;
        var hue = 60.0 * (p.G - p.B) / (max - min);
        if (hue < 0) hue += 360.0;
        return hue is >= 300.0 and <= 350.0;
    }

    [DisplayFact]
    public void Customers_queue_at_the_heaps_under_the_level_bar()
    {
        var png = Path.Combine(folder, "customers.png");
        var result = GameProcess.Run(["--fixed-frame-time", "--frames", "600", "--screenshot", png, "--data-dir", GameProcess.TutorialDone(Path.Combine(folder, "data"))]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        var image = PngImage.Load(png);

        // customers in the world: pink shopping bags and clothes above the cargo panel, away from the player in the middle
        var pink = 0;
        for (var x = 0; x < image.Width; x++)
        for (var y = 90; y < 590; y++)
        {
            if (x is > 520 and < 760 && y is > 300 and < 520) continue;
            if (Pink(image[x, y])) pink++;
        }
        Assert.True(pink > 100, $"expected customers' pink, found {pink} pixels");
        Assert.True(pink < 100_000, $"expected customers' pink here and there, found {pink} pixels");

        // the level bar at the top centre: the blue level badge at its left end and the dark track beside it
        var blue = 0;
        for (var x = 472; x < 516; x++)
        for (var y = 32; y < 76; y++)
            if (image[x, y] is var b && b.B > b.R + 70 && b.B > 180) blue++;
        Assert.True(blue > 500, $"expected the level badge, found {blue} blue pixels");
        var track = image[760, 54];
        var ground = image[900, 54];
        Assert.True(track.G + 60 < ground.G, $"expected the bar's track, found {track} beside {ground}");
    }

    /// <summary>The white of the customers' emotion bubbles (and of little else in the field): every channel 250 or more.</summary>
    private static int BubbleWhite(PngImage image)
    {
        var white = 0;
        for (var x = 0; x < 1150; x++)
        for (var y = 90; y < 590; y++)
        {
            if (x is > 520 and < 760 && y is > 300 and < 520) continue;
            if (image[x, y] is { R: >= 250, G: >= 250, B: >= 250 }) white++;
        }
        return white;
    }

    [DisplayFact]
    public void Waiting_customers_show_emotion_bubbles_over_their_heads()
    {
        int Shot(int frames)
        {
            var png = Path.Combine(folder, $"emotions-{frames}.png");
            var result = GameProcess.Run(["--fixed-frame-time", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", png, "--data-dir", GameProcess.TutorialDone(Path.Combine(folder, $"data-{frames}"))]);
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
            return BubbleWhite(PngImage.Load(png));
        }

        // two seconds in, nobody has waited long enough to feel anything; fifteen seconds in, the queues' bubbles show
        var before = Shot(120);
        var after = Shot(900);
        Assert.True(after > before + 400, $"expected emotion bubbles over the customers: {before} white pixels at 2 s, {after} at 15 s");
    }
}
