namespace App.Tests;

public sealed class GameScreenshotTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("heapsweep-game-shot-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private PngImage Shot(int frames)
    {
        var png = Path.Combine(folder, $"frame{frames}.png");
        var result = GameProcess.Run(["--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", png, "--data-dir", Path.Combine(folder, "data")]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        var image = PngImage.Load(png);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        return image;
    }

    [DisplayFact]
    public void The_game_shows_the_loading_screen_first_and_then_the_gameplay_scene()
    {
        // the loading screen: its dark background, the white title and the green bar starting at the left
        var loading = Shot(2);
        var background = loading[40, 40];
        Assert.True(background.R < 50 && background.G < 60 && background.B < 70, $"expected the loading background, found {background}");
        var title = 0;
        for (var x = 440; x < 840; x++)
            if (loading[x, 280] is var p && p.R > 200 && p.G > 200 && p.B > 200) title++;
        Assert.True(title > 20, $"expected the white title, found {title} white pixels on its line");
        var bar = loading[330, 400];
        Assert.True(bar.G > 150 && bar.G > bar.R + 50, $"expected the start of the green bar, found {bar}");

        // later: the gameplay scene, sky at the top, the lit ground, no loading screen left
        var scene = Shot(120);
        var sky = scene[640, 5];
        Assert.True(sky.B > sky.R + 40 && sky.B > 180, $"sky is {sky}");
        var ground = scene[640, 650];
        Assert.True(ground.G > ground.R + 30 && ground.G > ground.B + 30, $"expected the grass, found {ground}");
        var colours = new HashSet<int>();
        for (var y = 0; y < scene.Height; y += 8)
        for (var x = 0; x < scene.Width; x += 8)
        {
            var (r, g, b, _) = scene[x, y];
            colours.Add(r << 16 | g << 8 | b);
        }
        Assert.True(colours.Count > 50, $"only {colours.Count} colours");
    }
}
