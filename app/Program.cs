using System.CommandLine;

namespace App;

public static class Program
{
    public static int Main(string[] args)
    {
        var dataDir = new Option<string?>("--data-dir")
        {
            Description = "Folder for saves and the log (default: $XDG_DATA_HOME/heapsweep or ~/.local/share/heapsweep).",
        };
        var headless = new Option<bool>("--headless")
        {
            Description = "Run without a window, with a fixed frame time of 1/60 s.",
        };
        var frames = new Option<int?>("--frames")
        {
            Description = "Quit after this many frames.",
            HelpName = "N",
        };
        frames.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<int?>() is < 1) result.AddError("--frames must be at least 1.");
        });
        var screenshot = new Option<string?>("--screenshot")
        {
            Description = "Write a PNG of the last frame to this path.",
            HelpName = "PATH",
        };
        var window = new Option<string>("--window")
        {
            Description = "Window size in pixels.",
            HelpName = "WxH",
            DefaultValueFactory = _ => "1280x720",
        };
        window.Validators.Add(result =>
        {
            var text = result.GetValueOrDefault<string>();
            if (!AppOptions.TryParseWindowSize(text, out _, out _, out var error)) result.AddError(error);
        });
        var soak = new Option<bool>("--soak")
        {
            Description = "Frame-time soak of the game (with --demo: of the demo with 300 extra shapes and 50 widgets), drawn as fast as possible " +
                          $"for {SoakMeter.DefaultFrames} frames (or --frames N); prints the average and median frame time after {SoakMeter.WarmUpFrames} warm-up frames " +
                          "and the bytes allocated per frame.",
        };

        var demo = new Option<bool>("--demo")
        {
            Description = "Show the renderer's demo scene instead of the game.",
        };
        var msaa = new Option<string?>("--msaa")
        {
            Description = "4x multisampling: on or off (default: on, except under a software renderer such as llvmpipe).",
            HelpName = "on|off",
        };
        msaa.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<string?>() is { } text && !AppOptions.TryParseMsaa(text, out _, out var error)) result.AddError(error);
        });
        var bare = new Option<bool>("--bare")
        {
            Description = "With --soak: frames take turns with a bare Raylib loop drawing the same scene (default shader, one draw per shape and per shadow, full detail); prints both and their ratio.",
        };
        var configUrl = new Option<string[]>("--config-url")
        {
            Description = "Fetch the configuration table NAME from URL (http or https) for this run; may be given several times.",
            HelpName = "NAME=URL",
            AllowMultipleArgumentsPerToken = false,
        };
        configUrl.Validators.Add(result =>
        {
            foreach (var text in result.GetValueOrDefault<string[]>() ?? [])
                if (!AppOptions.TryParseConfigUrl(text, out _, out _, out var error)) result.AddError(error);
        });

        var root = new RootCommand("Heapsweep: clean up the garbage heaps.")
        {
            dataDir, headless, frames, screenshot, window, soak, demo, msaa, bare, configUrl,
        };
        root.Validators.Add(result =>
        {
            if (result.GetValue(headless) && result.GetValue(screenshot) != null)
                result.AddError("--screenshot needs a window; it cannot be used with --headless.");
            if (result.GetValue(bare) && (!result.GetValue(soak) || result.GetValue(headless)))
                result.AddError("--bare compares drawing in a window; use it with --soak and without --headless.");
        });
        root.SetAction(parse =>
        {
            AppOptions.TryParseWindowSize(parse.GetValue(window)!, out var width, out var height, out _);
            var options = new AppOptions
            {
                DataDirectory = parse.GetValue(dataDir),
                Headless = parse.GetValue(headless),
                Frames = parse.GetValue(frames),
                ScreenshotPath = parse.GetValue(screenshot),
                WindowWidth = width,
                WindowHeight = height,
                Soak = parse.GetValue(soak),
                Demo = parse.GetValue(demo),
                Msaa = parse.GetValue(msaa) is { } multisampling && AppOptions.TryParseMsaa(multisampling, out var on, out _) ? on : null,
                Bare = parse.GetValue(bare),
                ConfigUrls = AppOptions.ParseConfigUrls(parse.GetValue(configUrl) ?? []),
            };
            return GameRunner.Run(options);
        });
        return root.Parse(args).Invoke();
    }
}
