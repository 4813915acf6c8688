namespace App.Tests;

/// <summary>The head-up quest list in the real window, with quests of the field's board in progress from a saved game.</summary>
public sealed class QuestsScreenshotTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("heapsweep-quests-shot-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private PngImage Shot(string name, string savedScene)
    {
        var data = Directory.CreateDirectory(Path.Combine(folder, "data-" + name)).FullName;
        File.WriteAllText(Path.Combine(data, "Scene-Gameplay.save"), savedScene);
        var png = Path.Combine(folder, name + ".png");
        var result = GameProcess.Run(["--frames", "150", "--fixed-frame-time", "--screenshot", png, "--data-dir", data]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        return PngImage.Load(png);
    }

    [DisplayFact]
    public void A_quest_in_progress_shows_under_the_coins_with_its_icon_text_and_progress()
    {
        // the first two quests claimed, the third (earn 40 coins) taken at 0 coins, 25 earned since
        var image = Shot("earning", """{"Stats":{"Coins":25},"threads":{"Board":{"archived":false,"archivedCount":2,"active":[{"InitialStatValue":0}]}}}""");

        // the panel lies under the coins: the coin icon at its left, white text, a green bar filled part way
        var gold = Count(image, 40, 76, 116, 150, p => p.R > 180 && p.G > 110 && p.B < 90);
        Assert.True(gold > 150, $"expected the quest's coin icon, found {gold} gold pixels");
        var white = Count(image, 88, 155, 112, 132, p => p.R > 220 && p.G > 220 && p.B > 220);
        Assert.True(white > 15, $"expected the description, found {white} white pixels");
        var fill = Count(image, 90, 286, 147, 152, p => p.G > 170 && p.R < 130 && p.B < 140);
        var track = Count(image, 90, 286, 147, 152, p => p.G < 90 && p.B < 110);
        Assert.True(fill > 250 && track > 150, $"expected a bar about 60 % full, found {fill} filled and {track} empty pixels");
    }

    [DisplayFact]
    public void The_quest_on_a_heap_is_guided_to_by_a_yellow_line_from_the_player()
    {
        // the first quest claimed, the second (clean up the first heap, up and to the left of the start) taken
        var image = Shot("guided", """{"threads":{"Board":{"archived":false,"archivedCount":1,"active":[{"InitialStatValue":0}]}}}""");

        var white = Count(image, 88, 225, 112, 132, p => p.R > 220 && p.G > 220 && p.B > 220);
        Assert.True(white > 30, $"expected the quest's description, found {white} white pixels");
        // the line runs over the grass between the player and the heap, clear of the heap's tray
        var line = Count(image, 480, 570, 345, 420, p => p.R > 230 && p.G > 180 && p.B < 120);
        Assert.True(line > 300, $"expected the guidance line, found {line} yellow pixels");
    }

    private static int Count(PngImage image, int x0, int x1, int y0, int y1, Func<(byte R, byte G, byte B, byte A), bool> match)
    {
        var count = 0;
        for (var x = x0; x < x1; x++)
        for (var y = y0; y < y1; y++)
            if (match(image[x, y])) count++;
        return count;
    }
}
