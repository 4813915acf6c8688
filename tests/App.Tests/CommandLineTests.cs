namespace App.Tests;

public sealed class CommandLineTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("heapsweep-cli-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Without_a_display_the_game_says_so_and_exits_with_2()
    {
        var result = GameProcess.Run(["--frames", "1", "--data-dir", folder], env =>
        {
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
        });
        Assert.Equal(2, result.ExitCode);
        Assert.Equal("No display found: run under a desktop session or xvfb-run, or pass --headless", result.Error.TrimEnd());
    }

    [Fact]
    public void A_headless_run_needs_no_display_and_logs_to_the_data_folder()
    {
        var result = GameProcess.Run(["--headless", "--frames", "30", "--data-dir", folder], env => env.Remove("DISPLAY"));
        Assert.Equal(0, result.ExitCode);
        var log = File.ReadAllText(Path.Combine(folder, "heapsweep.log"));
        Assert.Contains("Headless run ended after 30 frames.", log);
        Assert.Contains("No sound device (headless run): the game runs silent.", log);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_ends_the_run_with_an_error()
    {
        var blocker = Path.Combine(folder, "a-file");
        File.WriteAllText(blocker, "not a folder");
        var result = GameProcess.Run(["--headless", "--frames", "1", "--data-dir", Path.Combine(blocker, "data")]);
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("[ERROR] The data folder cannot be used:", result.Error);
    }

    [Theory]
    [InlineData(new[] { "--soak" }, "Soak (headless, game world): 100 frames after 300 warm-up frames; average frame ")]
    [InlineData(new[] { "--soak", "--demo" }, "Soak (headless, demo, 300 extra shapes, 50 widgets): 100 frames after 300 warm-up frames; average frame ")]
    public void A_soak_reports_the_frame_time_of_the_game_or_of_the_demo(string[] options, string report)
    {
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
        foreach (var option in new[] { "--data-dir", "--headless", "--frames", "--screenshot", "--window", "--soak", "--demo", "--msaa", "--bare", "--config-url" })
            Assert.Contains(option, result.Output);
    }

    [Theory]
    [InlineData("--window", "10x10", "The window size 10x10 is out of range (320x240 to 7680x4320).")]
    [InlineData("--window", "big", "'big' is not a window size; write it as WxH, for example 1280x720.")]
    [InlineData("--frames", "0", "--frames must be at least 1.")]
    [InlineData("--screenshot", "x.png", "--screenshot needs a window; it cannot be used with --headless.")]
    [InlineData("--soak", "--bare", "--bare compares drawing in a window; use it with --soak and without --headless.")]
    [InlineData("--msaa", "4x", "'4x' is not a multisampling setting; write --msaa on or --msaa off.")]
    [InlineData("--config-url", "player", "'player' is not a table address; write it as NAME=URL, for example player=https://example.org/player.tsv.")]
    [InlineData("--config-url", "player=file:///etc/passwd", "Refused to request 'file:///etc/passwd': only http and https addresses are requested.")]
    public void Bad_options_are_refused_with_a_reason(string option, string value, string message)
    {
        var result = GameProcess.Run(["--headless", option, value, "--data-dir", folder]);
        Assert.NotEqual(0, result.ExitCode);
        Assert.Contains(message, result.Error);
        Assert.False(File.Exists(Path.Combine(folder, "heapsweep.log")), "a refused command line must not start the game");
    }
}
