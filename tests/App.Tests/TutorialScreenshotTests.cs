using System.Globalization;

namespace App.Tests;

/// <summary>
/// The tutorial's hints in the real window: the steering hint of a new game, the direction arrow in the world, the path
/// line, the fingers over the upgrades button and the quest's claim button, and a hint window.
/// </summary>
public sealed class TutorialScreenshotTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("heapsweep-tutorial-shot-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private PngImage Shot(string name, int frames, bool autoplay, bool tutorialDone = false, string[]? completed = null, string? savedScene = null)
    {
        var png = Path.Combine(folder, name + ".png");
        var data = Path.Combine(folder, "data-" + name);
        if (tutorialDone) GameProcess.TutorialDone(data);
        if (completed != null)
        {
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "Tutorial.save"), System.Text.Json.JsonSerializer.Serialize(new { CompletedScenarios = completed }));
        }
        if (savedScene != null) File.WriteAllText(Path.Combine(data, "Scene-Gameplay.save"), savedScene);
        string[] play = autoplay ? ["--autoplay"] : [];
        var result = GameProcess.Run([.. play, "--fixed-frame-time", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", png, "--data-dir", data]);
        var log = Path.Combine(data, "heapsweep.log");
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        Assert.DoesNotContain("[ERROR]", File.ReadAllText(log));
        return PngImage.Load(png);
    }

    private static int Count(PngImage image, int left, int top, int right, int bottom, Func<(byte R, byte G, byte B, byte A), bool> match)
    {
        var count = 0;
        for (var x = left; x < right; x++)
        for (var y = top; y < bottom; y++)
            if (match(image[x, y])) count++;
        return count;
    }

    // the arrow's orange tip, lit or in shade (the quest board's wood and the heaps' trays are orange too, so the
    // arrow is what a guided shot has more of)
    private static bool Orange((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 90 && p.G < 175 && p.B < 70 && p.R - p.G > 60;

    [DisplayFact]
    public void The_arrow_at_the_player_s_feet_points_the_way_and_is_gone_once_the_tutorial_is_done()
    {
        var guided = Shot("arrow", 100, autoplay: true);
        var tip = Count(guided, 300, 150, 980, 560, Orange);
        var unguided = Shot("no-arrow", 100, autoplay: true, tutorialDone: true);
        var none = Count(unguided, 300, 150, 980, 560, Orange);
        Assert.True(tip > none + 800, $"expected the arrow's orange tip near the player: {tip} orange pixels with it, {none} once the tutorial is done");
    }

    [DisplayFact]
    public void Delivering_draws_a_yellow_line_on_the_ground_from_the_player_to_the_converter()
    {
        // the first steps done: the player stands at the start, the converter lies to the lower right
        var image = Shot("path", 150, autoplay: false, completed: ["HowToMove", "HowToCleanupHeap"]);
        var line = Count(image, 700, 470, 940, 640, p => p.R > 220 && p.G > 180 && p.B < 120);
        Assert.True(line > 400, $"expected the path's yellow band between the player and the converter, found {line} pixels");
    }

    private static readonly string[] FirstSteps = ["HowToMove", "HowToCleanupHeap", "HowToDeliverResources", "WhatCustomerGives"];

    private static bool Skin((byte R, byte G, byte B, byte A) p) => p.R > 220 && p.G > 180 && p.G < 235 && p.B > 150 && p.B < 210;

    [DisplayFact]
    public void The_finger_taps_the_upgrades_button_in_its_yellow_frame_over_the_shaded_world()
    {
        var image = Shot("finger", 90, autoplay: false, completed: FirstSteps);
        // the finger comes from the upper left of the button at the right edge
        var skin = Count(image, 1080, 190, 1210, 300, Skin);
        Assert.True(skin > 600, $"expected the finger at the upgrades button, found {skin} skin pixels");
        var frame = Count(image, 1135, 225, 1280, 370, p => p.R > 200 && p.G > 170 && p.B < 90);
        Assert.True(frame > 1500, $"expected the yellow frame behind the button, found {frame} pixels");
        // the world around is shaded
        var grass = image[200, 400];
        Assert.True(grass.G < 150, $"expected the shaded grass, found {grass}");
    }

    [DisplayFact]
    public void The_finger_taps_the_claim_button_of_the_quest_the_bought_heap_completed_in_its_yellow_frame()
    {
        // the big heap bought, the board's first quest taken: the player stands at the board, whose window opens
        var image = Shot("archive", 200, autoplay: false,
            completed: [.. FirstSteps, "HowToUpgrade", "HowToActivateQuest", "HowToOwnHeap"],
            savedScene: """{"Children":{"Player":{"Stats":{"PosX":2.8,"PosZ":1.6}},"BigHeap_6":{"Stats":{"SelfLevel":1}}},"threads":{"Board":{"archived":false,"archivedCount":0,"active":[{"InitialStatValue":0}]}}}""");
        // the first row's claim button at the right of the window, the finger hanging from its middle
        var frame = Count(image, 825, 155, 995, 245, p => p.R > 220 && p.G > 180 && p.B < 90);
        var skin = Count(image, 880, 200, 960, 310, Skin);
        Assert.True(frame > 5000 && skin > 1500, $"expected the yellow frame round the claim button and the finger on it, found {frame} yellow and {skin} skin pixels");
    }

    [DisplayFact]
    public void The_upgrade_hint_window_says_one_line_over_a_dim_world_with_its_ok_button()
    {
        // the automatic player taps the finger, the upgrades window opens and the hint over it is read for a second
        var image = Shot("hint", 85, autoplay: true, completed: FirstSteps);
        var panel = image[450, 530];
        Assert.True(panel.R < 60 && panel.G < 70 && panel.B < 80, $"expected the hint's dark panel, found {panel}");
        var white = Count(image, 470, 370, 900, 450, p => p.R > 220 && p.G > 220 && p.B > 220);
        Assert.True(white > 800, $"expected the hint's line of text, found {white} white pixels");
        var ok = image[560, 513];
        Assert.True(ok.G > 150 && ok.G > ok.R + 40 && ok.G > ok.B + 40, $"expected the green OK button, found {ok}");
    }

    [DisplayFact]
    public void A_new_game_shows_how_to_steer_on_a_dark_line_at_the_top_and_a_hand_over_the_stick()
    {
        var image = Shot("steering", 60, autoplay: false);
        // the line: a dark panel at the top centre with white text on it
        var panel = image[400, 60];
        Assert.True(panel.R < 90 && panel.G < 100, $"expected the hint's dark panel, found {panel}");
        var white = Count(image, 400, 35, 880, 85, p => p.R > 220 && p.G > 220 && p.B > 220);
        Assert.True(white > 200, $"expected the hint's white text, found {white} white pixels");
        // the hand over the stick, skin coloured
        var skin = Count(image, 440, 540, 840, 700, p => p.R > 220 && p.G > 180 && p.G < 235 && p.B > 150 && p.B < 210);
        Assert.True(skin > 300, $"expected the steering hand, found {skin} skin pixels");
    }
}
