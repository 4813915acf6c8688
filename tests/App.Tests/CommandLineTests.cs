/*
 * Runs the built game as a child process with one command line after another and checks what a
 * user or script sees of it: the exit code, both output streams and heapsweep.log in the data
 * folder. GameProcess.Run returns only when the process has ended, so the log is complete when a
 * test reads it. The codes expected here are 0 for a run that finished, 1 for refused options or
 * an unusable data folder, and 2 for a missing display. xUnit makes a new instance for each test
 * case, so no case sees another's saves or log.
 */
namespace App.Tests;

public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// Passed as --data-dir itself, so the log and the saves lie directly in it and a test can
    /// plant files before the run.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("heapsweep-cli-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Without_a_display_the_game_says_so_and_exits_with_2()
    {
        var result = GameProcess.Run(["--frames", "1", "--data-dir", folder], env =>
        {
            // X11 and Wayland sessions each announce themselves by one of these variables, so both
            // must go or a desktop machine would still offer a display. Only the child's
            // environment changes.
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
        });
        Assert.Equal(2, result.ExitCode);
        // Equal rather than Contains: apart from the line end, this sentence must be all that
        // reaches standard error.
        Assert.Equal("No display found: run under a desktop session or xvfb-run, or pass --headless", result.Error.TrimEnd());
    }

    [Fact]
    public void A_headless_run_needs_no_display_and_logs_to_the_data_folder()
    {
        var result = GameProcess.Run(["--headless", "--frames", "30", "--data-dir", folder], env => env.Remove("DISPLAY"));
        Assert.Equal(0, result.ExitCode);
        var log = File.ReadAllText(Path.Combine(folder, "heapsweep.log"));
        Assert.Contains("Headless run ended after 30 frames.", log);
        // running headless is chosen: its silence is news, not a fault
        Assert.Contains("[INFO] No sound device (headless run): the game runs silent.", log);
        Assert.Equal("", result.Error);
    }

    [Fact]
    public void A_corrupt_save_gives_one_line_on_the_terminal_and_its_details_in_the_log_file()
    {
        // Three broken JSON files make two cases: Variants has a save and a backup that both fail,
        // Scenes has a bad save and no backup at all. Both must fall back to defaults while the
        // run still ends with 0.
        File.WriteAllText(Path.Combine(folder, "Variants.save"), "{\"choices\":{\"Economy\":");
        File.WriteAllText(Path.Combine(folder, "Variants.backup"), "[[[");
        File.WriteAllText(Path.Combine(folder, "Scenes.save"), "{\"owned\":[");
        var result = GameProcess.Run(["--headless", "--frames", "30", "--data-dir", folder]);
        Assert.Equal(0, result.ExitCode);

        var terminal = result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One line per unreadable file: two for Variants, one for Scenes.
        Assert.Equal(3, terminal.Length);
        // Assert.Single fails on no match as well as on two, and returns the matching line so that
        // its end can be checked. The text in the brackets between start and end is left open.
        string Line(string start) => Assert.Single(terminal, line => line.Contains("[ERROR] " + start, StringComparison.Ordinal));
        Assert.EndsWith("and there is no backup: 'Scenes' starts from its defaults, the progress saved in it is lost.",
            Line($"Save file {Path.Combine(folder, "Scenes.save")} could not be read ("));
        Line($"Save file {Path.Combine(folder, "Variants.save")} could not be read (");
        Assert.EndsWith("'Variants' starts from its defaults, its variants are drawn anew.",
            Line($"Backup {Path.Combine(folder, "Variants.backup")} could not be read either ("));
        // Stack trace lines in .NET start with this indented "at", so finding it in either stream
        // means that details leaked to the terminal. The log is checked below for the opposite.
        Assert.DoesNotContain("   at ", result.Output + result.Error);

        var log = File.ReadAllText(Path.Combine(folder, "heapsweep.log"));
        // One exception for each broken file. An inner JsonReaderException would not add to the
        // count, because its name does not contain "JsonException".
        Assert.Equal(3, System.Text.RegularExpressions.Regex.Count(log, "System.Text.Json.JsonException"));
        Assert.Contains("   at ", log);
    }

    [Fact]
    public void The_log_names_the_version_that_version_prints()
    {
        var version = GameProcess.Run(["--version"]).Output.Trim();
        // Anchored only at the start, so a suffix after the three numbers passes. It also rules
        // out an empty version, which would weaken the comparison below.
        Assert.Matches(@"^\d+\.\d+\.\d+", version);
        var result = GameProcess.Run(["--headless", "--frames", "1", "--data-dir", folder]);
        Assert.Contains($"[INFO] Heapsweep {version}: data in ", result.Output);
    }

    [Fact]
    public void Until_gameplay_quits_after_the_first_frame_of_the_gameplay_scene()
    {
        // No --frames here: the run has to end by itself, or GameProcess.Run kills it after its
        // 120 seconds and throws.
        var result = GameProcess.Run(["--headless", "--until-gameplay", "--data-dir", folder]);
        Assert.Equal(0, result.ExitCode);
        var log = File.ReadAllText(Path.Combine(folder, "heapsweep.log"));
        // The frame number and the seconds differ between machines, so only their form is fixed.
        // The frame is captured for the next check: loaded in frame 12 must mean ended after 12
        // frames.
        var loaded = System.Text.RegularExpressions.Regex.Match(log, @"Gameplay scene Gameplay loaded in frame (\d+), [\d.]+ s after the process started; quitting after this frame\.");
        Assert.True(loaded.Success, log);
        Assert.Contains($"Headless run ended after {loaded.Groups[1].Value} frames.", log);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_ends_the_run_with_an_error()
    {
        // A plain file stands where a parent folder is needed, so creating "a-file/data" fails
        // whatever rights the tests run with.
        var blocker = Path.Combine(folder, "a-file");
        File.WriteAllText(blocker, "not a folder");
        var result = GameProcess.Run(["--headless", "--frames", "1", "--data-dir", Path.Combine(blocker, "data")]);
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("[ERROR] The data folder cannot be used:", result.Error);
    }

    /// <summary>
    /// The expected text stops before the average, which depends on the machine. With --demo the
    /// report also names the demo's default load of 300 shapes and 50 widgets.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--soak" }, "Soak (headless, game world): 100 frames after 300 warm-up frames; average frame ")]
    [InlineData(new[] { "--soak", "--demo" }, "Soak (headless, demo, 300 extra shapes, 50 widgets): 100 frames after 300 warm-up frames; average frame ")]
    public void A_soak_reports_the_frame_time_of_the_game_or_of_the_demo(string[] options, string report)
    {
        // 400 frames are the 300 of the warm-up plus the 100 that are measured; another number
        // here would change the report's text.
        var result = GameProcess.Run([.. options, "--headless", "--frames", "400", "--data-dir", folder]);
        Assert.Equal(0, result.ExitCode);
        Assert.Contains(report, result.Output);
        Assert.Contains(" bytes per frame (", result.Output);
    }

    [Fact]
    public void Help_lists_the_options()
    {
        var result = GameProcess.Run(["--help"]);
        Assert.Equal(0, result.ExitCode);
        // A hand-kept list: a new option is covered only once its name is added here.
        foreach (var option in new[] { "--data-dir", "--headless", "--frames", "--screenshot", "--window", "--soak", "--demo", "--msaa", "--bare", "--config-url", "--hold", "--autoplay", "--fixed-frame-time", "--balance-report", "--minutes", "--stress", "--cheats", "--lang" })
            Assert.Contains(option, result.Output);
    }

    /// <summary>
    /// Every row runs behind --headless, which decides some of the messages: a bare --screenshot is
    /// refused here for want of a window, but for its missing value in the next test, which leaves
    /// --headless out. A bad --frames has separate messages for text that is no whole number (abc,
    /// 1.5), for a value below 1 and for one above 2147483647.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--window", "10x10" }, "The window size 10x10 is out of range (320x240 to 7680x4320).")]
    [InlineData(new[] { "--window", "big" }, "'big' is not a window size; write it as WxH, for example 1280x720.")]
    [InlineData(new[] { "--frames", "0" }, "--frames must be at least 1.")]
    [InlineData(new[] { "--frames", "abc" }, "--frames takes a whole number of frames, not 'abc'.")]
    [InlineData(new[] { "--frames", "1.5" }, "--frames takes a whole number of frames, not '1.5'.")]
    [InlineData(new[] { "--frames", "99999999999" }, "--frames must be at most 2147483647.")]
    [InlineData(new[] { "--frames" }, "Required argument missing for option: '--frames'.")]
    [InlineData(new[] { "--seed", "1e3" }, "--seed takes a whole number from -2147483648 to 2147483647, not '1e3'.")]
    [InlineData(new[] { "--screenshot", "x.png" }, "--screenshot needs a window; it cannot be used with --headless.")]
    [InlineData(new[] { "--screenshot" }, "--screenshot needs a window; it cannot be used with --headless.")]
    [InlineData(new[] { "--until-gameplay", "--demo" }, "--until-gameplay cannot be used with --demo: the demo has no gameplay scene.")]
    [InlineData(new[] { "--autoplay", "--demo" }, "--autoplay plays the game; it cannot be used with --demo.")]
    [InlineData(new[] { "--soak", "--bare" }, "--bare compares drawing in a window; use it with --soak and without --headless.")]
    [InlineData(new[] { "--msaa", "4x" }, "'4x' is not a multisampling setting; write --msaa on or --msaa off.")]
    [InlineData(new[] { "--bogus" }, "Unrecognized command or argument '--bogus'.")]
    [InlineData(new[] { "--config-url", "player" }, "'player' is not a table address; write it as NAME=URL, for example player=https://example.org/player.tsv.")]
    [InlineData(new[] { "--hold", "Jump" }, "'Jump' is not a key; write its name, for example D or LeftArrow.")]
    [InlineData(new[] { "--hold", "7" }, "'7' is not a key; write its name, for example D or LeftArrow.")]
    [InlineData(new[] { "--hold", "None" }, "'None' is not a key; write its name, for example D or LeftArrow.")]
    [InlineData(new[] { "--config-url", "player=file:///etc/passwd" }, "Refused to request 'file:///etc/passwd': only http and https addresses are requested.")]
    [InlineData(new[] { "--lang", "xx" }, "The game has no texts in 'xx'; the languages are: de, en.")]
    [InlineData(new[] { "--lang", "../en" }, "The game has no texts in '../en'; the languages are: de, en.")]
    [InlineData(new[] { "--minutes", "5" }, "--minutes is the length of a --balance-report run; give --balance-report DIR too.")]
    [InlineData(new[] { "--balance-report", "out", "--minutes", "0" }, "--minutes takes a whole number of game minutes from 1 to 10080, for example --minutes 30, not '0'.")]
    [InlineData(new[] { "--balance-report", "out", "--frames", "60" }, "--balance-report plays --minutes N of game time; it cannot be used with --frames.")]
    [InlineData(new[] { "--balance-report", "out", "--soak" }, "--balance-report plays the game to the end of its minutes; it cannot be used with --soak, --demo or --until-gameplay.")]
    [InlineData(new[] { "--stress", "--demo" }, "--stress is a world of the game; it cannot be used with --demo.")]
    public void Bad_options_are_refused_with_exit_code_1_and_one_line(string[] options, string message)
    {
        // The row's options come last, so one without a value really ends the command line. The
        // data folder is given so that the missing log can be checked below.
        var result = GameProcess.Run(["--headless", "--data-dir", folder, .. options]);
        Assert.Equal(1, result.ExitCode);
        Assert.Equal(message, result.Error.TrimEnd());
        // The refusal goes to standard error alone, with no help text printed beside it.
        Assert.Equal("", result.Output);
        Assert.False(File.Exists(Path.Combine(folder, "heapsweep.log")), "a refused command line must not start the game");
    }

    /// <summary>
    /// An option name that follows is not taken as the value: in "--screenshot --frames 3" the path
    /// counts as missing, rather than being "--frames". At the end of the line the message is a
    /// different one.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--screenshot" }, "Required argument missing for option: '--screenshot'.")]
    [InlineData(new[] { "--screenshot", "--frames", "3" }, "--screenshot needs a path, for example --screenshot shot.png.")]
    [InlineData(new[] { "--data-dir", "--frames", "3" }, "--data-dir needs a path, for example --data-dir ./data.")]
    public void An_option_without_its_value_is_refused_with_exit_code_1_and_one_line(string[] options, string message)
    {
        // Run without --headless, which would change the message for --screenshot. Exit code 1
        // rather than 2 means that the missing value is reported ahead of any missing display.
        var result = GameProcess.Run(options, env => env.Remove("DISPLAY"));
        Assert.Equal(1, result.ExitCode);
        Assert.Equal(message, result.Error.TrimEnd());
        Assert.Equal("", result.Output);
    }

    [Theory]
    [InlineData("de", "de")]
    [InlineData("en", "en")]
    public void The_language_of_the_texts_is_the_one_asked_for(string asked, string shown)
    {
        var result = GameProcess.Run(["--headless", "--frames", "5", "--data-dir", folder, "--lang", asked], env => env.Remove("DISPLAY"));
        Assert.Equal(0, result.ExitCode);
        // A headless run shows no texts, so the log line is what tells which language was loaded.
        Assert.Contains($"Texts in '{shown}'.", File.ReadAllText(Path.Combine(folder, "heapsweep.log")));
    }
}
