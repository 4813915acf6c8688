namespace App.Tests;

public sealed class GameScreenshotTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("heapsweep-game-shot-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private PngImage Shot(int frames, params string[] more)
    {
        var name = $"frame{frames}{string.Concat(more)}";
        var png = Path.Combine(folder, name + ".png");
        var result = GameProcess.Run(["--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--fixed-frame-time", "--screenshot", png, "--data-dir", GameProcess.TutorialDone(Path.Combine(folder, "data-" + name)), .. more]);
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

        // later: the gameplay scene seen from above, lit ground from the top of the screen to the bottom, no loading screen left
        var scene = Shot(120);
        // the top row is mostly lit grass (heaps and the HUD cover parts of it)
        var grass = 0;
        for (var x = 0; x < scene.Width; x += 4)
            if (scene[x, 5] is var far && far.G > far.R + 30 && far.G > far.B + 30 && far.G > 150) grass++;
        Assert.True(grass > scene.Width / 4 / 2, $"expected the lit grass far ahead, found {grass} grass pixels of {scene.Width / 4} on the top row");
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

    /// <summary>
    /// Pixels of the player's body in the middle of the screen: its blue suit, its red cap, its yellow vacuum tank
    /// (close around the player: the heaps' yellow trays lie a little further out).
    /// </summary>
    private static (int Suit, int Cap, int Tank) Body(PngImage image)
    {
        int suit = 0, cap = 0, tank = 0;
        for (var y = 300; y < 520; y++)
        for (var x = 540; x < 740; x++)
        {
            var (r, g, b, _) = image[x, y];
            if (b > 200 && r < 100 && g is > 110 and < 210) suit++;
            if (r > 200 && g < 120 && b < 120) cap++;
            if (r > 200 && g > 150 && b < 90) tank++;
        }
        return (suit, cap, tank);
    }

    [DisplayFact]
    public void The_player_walks_right_under_the_held_D_key_and_the_camera_follows_it_to_the_fence()
    {
        var standing = Shot(150);
        var walked = Shot(300, "--hold", "D");

        // the player stands in the middle, facing the camera: suit and cap, the tank hidden behind it
        var before = Body(standing);
        Assert.True(before.Suit > 800 && before.Cap > 800, $"expected the player in the middle, found {before}");
        // after walking to the east fence it is still in the middle, turned to the right: the tank on its back shows
        var after = Body(walked);
        Assert.True(after.Suit > 800 && after.Cap > 800, $"expected the followed player in the middle, found {after}");
        Assert.True(after.Tank > before.Tank + 300, $"expected the vacuum tank seen from the side, found {after} after {before}");

        // the camera moved with it: right of the player lies the darker grass beyond the fence
        var ahead = walked[1100, 360];
        var field = standing[1100, 360];
        Assert.True(ahead.G + 25 < field.G, $"expected the grass beyond the fence at the right ({ahead}), darker than the field ({field})");
        var posts = 0;
        for (var y = 0; y < walked.Height; y += 2)
        for (var x = 640; x < 1000; x++)
            if (walked[x, y] is var p && p.R > 200 && p.G > 100 && p.G < 170 && p.B < 100) posts++;
        Assert.True(posts > 50, $"expected the orange caps of the fence posts, found {posts} pixels");
    }
}
