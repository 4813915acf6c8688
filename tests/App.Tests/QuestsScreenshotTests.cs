namespace App.Tests;

/// <summary>The head-up quest list in the real window, with a quest of the field's board in progress from a saved game.</summary>
public sealed class QuestsScreenshotTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("heapsweep-quests-shot-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void A_quest_in_progress_shows_at_the_right_with_its_icon_text_and_progress()
    {
        var data = Directory.CreateDirectory(Path.Combine(folder, "data")).FullName;
        // the first quest claimed, the second (earn 40 coins) taken at 0 coins, 25 earned since
        File.WriteAllText(Path.Combine(data, "Scene-Gameplay.save"),
            """{"Stats":{"Coins":25},"threads":{"Board":{"archived":false,"archivedCount":1,"active":[{"InitialStatValue":0}]}}}""");
        var png = Path.Combine(folder, "quests.png");
        var result = GameProcess.Run(["--frames", "150", "--fixed-frame-time", "--screenshot", png, "--data-dir", data]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        var image = PngImage.Load(png);

        // the panel hangs under the pause button: the coin icon at its left, white text, a green bar filled part way
        var gold = Count(image, 944, 976, 166, 200, p => p.R > 180 && p.G > 110 && p.B < 90);
        Assert.True(gold > 150, $"expected the quest's coin icon, found {gold} gold pixels");
        var white = Count(image, 990, 1060, 162, 184, p => p.R > 220 && p.G > 220 && p.B > 220);
        Assert.True(white > 15, $"expected the description, found {white} white pixels");
        var fill = Count(image, 994, 1190, 196, 204, p => p.G > 170 && p.R < 130 && p.B < 140);
        var track = Count(image, 994, 1190, 196, 204, p => p.G < 90 && p.B < 110);
        Assert.True(fill > 300 && track > 200, $"expected a bar about 60 % full, found {fill} filled and {track} empty pixels");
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
