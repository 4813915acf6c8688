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
            Description = "Frame-time soak of the game (with --demo: of the demo with 300 extra shapes and 50 widgets), drawn as fast as possible; prints the average frame time and the bytes allocated per frame.",
        };

        var autoplay = new Option<bool>("--autoplay")
        {
            Description = "Let the game play itself through the game pad's stick: it vacuums the nearest heap, delivers the cargo at the converter, picks up the coins and repeats; each decision is logged. Works in the window and with --headless.",
        };

        var demo = new Option<bool>("--demo")
        {
            Description = "Show the renderer's demo scene instead of the game.",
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
            dataDir, headless, frames, screenshot, window, soak, autoplay, demo, configUrl,
        };
        root.Validators.Add(result =>
        {
            if (result.GetValue(headless) && result.GetValue(screenshot) != null)
                result.AddError("--screenshot needs a window; it cannot be used with --headless.");
            if (result.GetValue(autoplay) && result.GetValue(demo))
                result.AddError("--autoplay plays the game; it cannot be used with --demo.");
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
                Autoplay = parse.GetValue(autoplay),
                ConfigUrls = AppOptions.ParseConfigUrls(parse.GetValue(configUrl) ?? []),
            };
            return GameRunner.Run(options);
        });
        return root.Parse(args).Invoke();
    }
}
