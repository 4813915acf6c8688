using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine.Device;
using Engine.Storage;

namespace App.Tests;

/// <summary>
/// The pause and settings windows in the real window, reached as a player does: Escape, then clicks on the windows'
/// buttons (the reference resolution is the window's, so interface points are screen points).
/// </summary>
public sealed partial class PauseWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("heapsweep-pause-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string DataDir => Path.Combine(folder, "data");

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);

    // centres of the controls at 1280 × 720
    private static readonly (int X, int Y) SettingsButton = (640, 395);
    private static readonly (int X, int Y) QuitButton = (640, 490);
    private static readonly (int X, int Y) SoundRow = (640, 286);

    /// <summary>Starts the game, waits until the gameplay scene runs and returns its window.</summary>
    private static string OpenGame(Process game, string dataDir)
    {
        var window = XDoTool.WaitForWindow("Heapsweep", TimeSpan.FromSeconds(30));
        Assert.True(window != null, "the game's window did not appear within 30 s");
        Assert.True(WaitFor(() => File.Exists(Path.Combine(dataDir, "Scenes.save")), TimeSpan.FromSeconds(30)), "the gameplay scene did not load within 30 s");
        Thread.Sleep(1500);
        XDoTool.Run("windowfocus", "--sync", window!);
        return window!;
    }

    /// <summary>Presses a key long enough for a slow frame to see it.</summary>
    private static void Press(string key)
    {
        XDoTool.Run("keydown", key);
        Thread.Sleep(250);
        XDoTool.Run("keyup", key);
        Thread.Sleep(900);
    }

    private static void Click(string window, (int X, int Y) point)
    {
        XDoTool.Run("mousemove", "--window", window, point.X.ToString(), point.Y.ToString());
        XDoTool.Run("mousedown", "1");
        Thread.Sleep(150);
        XDoTool.Run("mouseup", "1");
        Thread.Sleep(900);
    }

    [KeyInputFact]
    public void The_settings_window_shows_its_switches_over_the_dimmed_world()
    {
        var png = Path.Combine(folder, "settings.png");
        using var game = GameProcess.Start(["--frames", "36000", "--screenshot", png, "--data-dir", DataDir]);
        try
        {
            var window = OpenGame(game, DataDir);
            Press("Escape");
            Click(window, SettingsButton);
            // a quit request of a run that owes a screenshot takes it first
            Assert.Equal(0, Kill(game.Id, 15));
            Assert.True(game.WaitForExit(30_000), "the game did not quit within 30 s of SIGTERM");
            Assert.Equal(0, game.ExitCode);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }

        var image = PngImage.Load(png);
        // the panel: dark and opaque, between the title and the first row
        var panel = image[400, 180];
        Assert.True(panel.R < 40 && panel.G < 45 && panel.B < 60, $"expected the dark panel, found {panel}");
        // the title in white
        Assert.True(image.Count(560, 70, 720, 115, p => p.R > 220 && p.G > 220 && p.B > 220) > 100, "expected the white title");
        // music and sound on: a green tick in their boxes; full screen and the frame rate off: none
        static bool Green((byte R, byte G, byte B, byte A) p) => p.G > 160 && p.R < 150 && p.B < 150;
        Assert.True(image.Count(796, 188, 840, 232, Green) > 40, "expected the music switch on");
        Assert.True(image.Count(796, 264, 840, 308, Green) > 40, "expected the sound switch on");
        Assert.Equal(0, image.Count(796, 340, 840, 384, Green));
        Assert.Equal(0, image.Count(796, 416, 840, 460, Green));
        // smooth edges follow the window, which is off under the virtual display's software renderer
        var log = File.ReadAllText(Path.Combine(DataDir, "heapsweep.log"));
        var smooth = image.Count(796, 492, 840, 536, Green);
        if (log.Contains("multisampling on", StringComparison.Ordinal)) Assert.True(smooth > 40, "expected smooth edges on");
        else Assert.Equal(0, smooth);
        // the version below the switches
        Assert.True(image.Count(520, 555, 760, 580, p => p.R > 90 && p.G > 90 && p.B > 90) > 30, "expected the version in grey");
        // the world behind is dimmed: no bright grass beside the panel
        var grass = image[1100, 300];
        Assert.True(grass.G < 120, $"expected the dimmed world beside the panel, found {grass}");
        Assert.Contains("Window closed after", log);
    }

    [KeyInputFact]
    public void In_German_the_pause_window_shows_its_panel_over_the_dimmed_world()
    {
        var png = Path.Combine(folder, "pause-de.png");
        using var game = GameProcess.Start(["--lang", "de", "--frames", "36000", "--screenshot", png, "--data-dir", GameProcess.TutorialDone(DataDir)]);
        try
        {
            OpenGame(game, DataDir);
            Press("Escape");
            Assert.Equal(0, Kill(game.Id, 15));
            Assert.True(game.WaitForExit(30_000), "the game did not quit within 30 s of SIGTERM");
            Assert.Equal(0, game.ExitCode);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }

        var log = File.ReadAllText(Path.Combine(DataDir, "heapsweep.log"));
        Assert.Contains("Texts in 'de'.", log);
        var image = PngImage.Load(png);
        // the panel, dark and opaque beside its buttons: continue in green, settings in blue, quit in red
        var panel = image[450, 300];
        Assert.True(panel.R < 40 && panel.G < 45 && panel.B < 60, $"expected the dark panel, found {panel}");
        Assert.True(image[500, 300] is var go && go.G > go.R + 60 && go.G > go.B + 60, $"expected the green button, found {image[500, 300]}");
        Assert.True(image[500, 395] is var settings && settings.B > settings.R + 60, $"expected the blue button, found {image[500, 395]}");
        Assert.True(image[500, 490] is var quit && quit.R > quit.G + 80, $"expected the red button, found {image[500, 490]}");
        // "Einstellungen" is wider than "Settings": its white letters reach further out on the blue button
        static bool White((byte R, byte G, byte B, byte A) p) => p.R > 220 && p.G > 220 && p.B > 220;
        Assert.True(image.Count(540, 375, 580, 415, White) > 20 && image.Count(700, 375, 740, 415, White) > 20, "expected the German label across the settings button");
        var grass = image[1100, 300];
        Assert.True(grass.G < 120, $"expected the dimmed world beside the panel, found {grass}");
    }

    [KeyInputFact]
    public void Switching_sound_off_and_quitting_through_the_menu_ends_the_run_through_its_quit_path_and_keeps_the_switch()
    {
        using var game = GameProcess.Start(["--frames", "36000", "--data-dir", DataDir]);
        try
        {
            var window = OpenGame(game, DataDir);
            Press("Escape");
            Click(window, SettingsButton);
            Click(window, SoundRow);
            // Escape closes the settings window: the pause window is on top again
            Press("Escape");
            Click(window, QuitButton);
            Assert.True(game.WaitForExit(30_000), "the game did not quit within 30 s of the click on Quit");
            Assert.Equal(0, game.ExitCode);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }

        var log = File.ReadAllText(Path.Combine(DataDir, "heapsweep.log"));
        Assert.Matches(@"Window closed after \d+ frames\.", log);
        Assert.DoesNotContain("[ERROR]", log);
        var preferences = new FilePreferenceStore(Path.Combine(DataDir, DataFolders.PreferencesFileName));
        Assert.Equal(0, preferences.GetInt("Audio_Sound", 1));
        Assert.Equal(1, preferences.GetInt("Audio_Music", 1));
    }

    private static bool WaitFor(Func<bool> condition, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > timeout) return false;
            Thread.Sleep(50);
        }
        return true;
    }
}
