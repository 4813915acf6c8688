/*
 * Turns the command line into an AppOptions record and hands it to GameRunner, whose result
 * becomes the exit code. Main declares the options, then parses, and stops with a single error
 * line if anything was refused. Checking happens in three layers: custom parsers and validators
 * look at one option's value, the root validator looks at combinations, and the action only
 * converts values that have passed both. The custom parsers share one contract: on bad input they
 * add an error and return null.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace App;

public static class Program
{
    public static int Main(string[] args)
    {
        var dataDir = new Option<string?>("--data-dir")
        {
            Description = "Folder for saves, the log and, for such a run, the preferences (default: $XDG_DATA_HOME/heapsweep or ~/.local/share/heapsweep).",
            HelpName = "PATH",
            CustomParser = result => PathValue(result, "--data-dir"),
        };
        var headless = new Option<bool>("--headless")
        {
            Description = "Run without a window, with a fixed frame time of 1/60 s.",
        };
        // Nullable so that a run without a limit can be told from a limited one. On null,
        // GameRunner uses the soak's default length for a soak, and otherwise plays until
        // something else ends the run.
        var frames = new Option<int?>("--frames")
        {
            Description = "Quit after this many frames.",
            HelpName = "N",
            CustomParser = FramesValue,
        };
        // Null means the option was left out, which is different from an explicit 0: GameRunner
        // then picks the default seed or the clock, depending on the kind of run.
        var seed = new Option<int?>("--seed")
        {
            Description = "Seed the game's chance (where garbage falls, which customer comes): the same seed plays the same headless run again. Headless runs and --fixed-frame-time take 0 without it, other window runs the clock (the log names the seed).",
            HelpName = "N",
            CustomParser = SeedValue,
        };
        var untilGameplay = new Option<bool>("--until-gameplay")
        {
            Description = "Quit once the first frame of the gameplay scene has run (to time the start-up).",
        };
        var screenshot = new Option<string?>("--screenshot")
        {
            Description = "Write a PNG of the last frame to this path.",
            HelpName = "PATH",
            CustomParser = result => PathValue(result, "--screenshot"),
        };
        // The default is supplied as text, so the validator and the action get a size to parse
        // even when the option is left out.
        var window = new Option<string>("--window")
        {
            Description = "Window size in pixels.",
            HelpName = "WxH",
            DefaultValueFactory = _ => "1280x720",
        };
        // Only the error matters here; the parsed width and height are dropped and worked out
        // again in the action.
        window.Validators.Add(result =>
        {
            var text = result.GetValueOrDefault<string>();
            if (!AppOptions.TryParseWindowSize(text, out _, out _, out var error)) result.AddError(error);
        });
        // The 300 and 50 in this text are typed by hand and match GameRunner.SoakShapes and
        // SoakWidgets, so change them together. The frame counts come from SoakMeter's constants
        // and follow by themselves.
        var soak = new Option<bool>("--soak")
        {
            Description = "Frame-time soak of the game (with --demo: of the demo with 300 extra shapes and 50 widgets), drawn as fast as possible " +
                          $"for {SoakMeter.DefaultFrames} frames (or --frames N); prints the average and median frame time after {SoakMeter.WarmUpFrames} warm-up frames " +
                          "and the bytes allocated per frame.",
        };

        var fixedFrameTime = new Option<bool>("--fixed-frame-time")
        {
            Description = "In the window, advance the game by 1/60 s every frame however long the frame took, as headless runs do, so that --frames N plays N/60 s of the game (for screenshots of a given moment).",
        };
        var autoplay = new Option<bool>("--autoplay")
        {
            Description = "Let the game play itself through the game pad's stick: it vacuums the nearest heap, delivers the cargo at the converter, picks up the coins and repeats; each decision is logged. Works in the window and with --headless.",
        };

        var balanceReport = new Option<string?>("--balance-report")
        {
            Description = "Play the game headless with autoplay at full speed for --minutes N of game time (on a new game in a temporary data folder, unless --data-dir is given) " +
                          "and write into DIR a chart (balance.png) and a table (balance.csv) of coins, experience, level, clean-ups, heaps, robots, quests claimed and coins spent over time, " +
                          "with the moments the tutorial scenarios ended, and the run's log (balance.log).",
            HelpName = "DIR",
            CustomParser = result => PathValue(result, "--balance-report"),
        };
        // No default is attached to the option; the action fills in DefaultBalanceMinutes when the
        // value is null.
        var minutes = new Option<int?>("--minutes")
        {
            Description = $"The game minutes a --balance-report run plays (default {AppOptions.DefaultBalanceMinutes}).",
            HelpName = "N",
            CustomParser = MinutesValue,
        };
        var stress = new Option<bool>("--stress")
        {
            Description = "Play in the stress world: ten times the garbage of the game's world, 30 vacuum robots and 60 customers (on a new game in a temporary data folder, unless --data-dir is given); with --soak for its frame times.",
        };

        var demo = new Option<bool>("--demo")
        {
            Description = "Show the renderer's demo scene instead of the game.",
        };
        // Kept as text with three outcomes: on, off, or null when left out. Null lets GameRunner
        // use the choice saved in the preferences, and after that the window's own default.
        var msaa = new Option<string?>("--msaa")
        {
            Description = "4x multisampling: on or off (default: on, except under a software renderer such as llvmpipe).",
            HelpName = "on|off",
        };
        msaa.Validators.Add(result =>
        {
            // The pattern skips a null value, so leaving the option out is not an error.
            if (result.GetValueOrDefault<string?>() is { } text && !AppOptions.TryParseMsaa(text, out _, out var error)) result.AddError(error);
        });
        var bare = new Option<bool>("--bare")
        {
            Description = "With --soak: frames take turns with a bare Raylib loop drawing the same scene (default shader, one draw per shape and per shadow, full detail); prints both and their ratio.",
        };
        // Each value needs its own --config-url in front of it. A second NAME=URL straight after
        // the first is not taken as another value of this option.
        var configUrl = new Option<string[]>("--config-url")
        {
            Description = "Fetch the configuration table NAME (player, heaps, or a variant table such as Economy/A) from URL (http or https) for this run; may be given several times.",
            HelpName = "NAME=URL",
            AllowMultipleArgumentsPerToken = false,
        };
        configUrl.Validators.Add(result =>
        {
            // Checks each entry separately, so one bad entry among several good ones is enough to
            // refuse the run. The action parses the list again once it has passed.
            foreach (var text in result.GetValueOrDefault<string[]>() ?? [])
                if (!AppOptions.TryParseConfigUrl(text, out _, out _, out var error)) result.AddError(error);
        });

        var hold = new Option<string[]>("--hold")
        {
            Description = "Hold this key for the whole run, as if pressed from the start (for example D walks the player right); may be given several times.",
            HelpName = "KEY",
            AllowMultipleArgumentsPerToken = false,
        };
        hold.Validators.Add(result =>
        {
            foreach (var text in result.GetValueOrDefault<string[]>() ?? [])
                if (!AppOptions.TryParseKey(text, out _, out var error)) result.AddError(error);
        });

        var cheats = new Option<bool>("--cheats")
        {
            Description = "Let F9 open the developer's cheats window (always so in a debug build).",
        };
        var lang = new Option<string?>("--lang")
        {
            Description = "The language of the texts, for example de or en; by default the system's, when the game has it.",
        };
        lang.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<string?>() is { } code && !Content.Data.GameLanguage.TryValidate(code, Engine.Localization.LocalizationSettings.DefaultFolder, out var error))
                result.AddError(error);
        });

        // An option is recognised only if it is listed here; one that is declared above but not
        // added would be refused as an unknown argument.
        var root = new RootCommand("Heapsweep: clean up the garbage heaps.")
        {
            dataDir, headless, frames, untilGameplay, screenshot, window, soak, autoplay, fixedFrameTime, balanceReport, minutes, stress, demo, msaa, bare, configUrl, hold,
            cheats, lang, seed,
        };
        // Rules about combinations belong here, because an option's own validator is about that
        // option's value. GetResult gives null for an option that was not typed, or an implicit
        // result when a default filled it in, so the Implicit: false pattern matches only what the
        // user wrote.
        root.Validators.Add(result =>
        {
            // only presence is asked here: the value of an option may itself be in error
            if (result.GetValue(headless) && result.GetResult(screenshot) is { Implicit: false })
                result.AddError("--screenshot needs a window; it cannot be used with --headless.");
            if (result.GetValue(autoplay) && result.GetValue(demo))
                result.AddError("--autoplay plays the game; it cannot be used with --demo.");
            if (result.GetValue(untilGameplay) && result.GetValue(demo))
                result.AddError("--until-gameplay cannot be used with --demo: the demo has no gameplay scene.");
            // A balance report implies headless and autoplay, but those are switched on later, in
            // the action. The --headless check above therefore does not see it, and --screenshot
            // has to be refused again here.
            if (result.GetResult(balanceReport) is { Implicit: false })
            {
                if (result.GetResult(screenshot) is { Implicit: false }) result.AddError("--balance-report runs headless; it cannot be used with --screenshot.");
                if (result.GetResult(frames) is { Implicit: false }) result.AddError("--balance-report plays --minutes N of game time; it cannot be used with --frames.");
                if (result.GetValue(soak) || result.GetValue(demo) || result.GetValue(untilGameplay))
                    result.AddError("--balance-report plays the game to the end of its minutes; it cannot be used with --soak, --demo or --until-gameplay.");
            }
            else if (result.GetResult(minutes) is { Implicit: false }) result.AddError("--minutes is the length of a --balance-report run; give --balance-report DIR too.");
            if (result.GetValue(stress) && result.GetValue(demo)) result.AddError("--stress is a world of the game; it cannot be used with --demo.");
            // Both conditions are needed: --bare without --soak is refused, and so is --bare
            // --soak --headless.
            if (result.GetValue(bare) && (!result.GetValue(soak) || result.GetValue(headless)))
                result.AddError("--bare compares drawing in a window; use it with --soak and without --headless.");
        });
        root.SetAction(parse =>
        {
            // The result and error can be ignored because the window validator has already
            // accepted this text, and Main does not invoke the action when there are errors.
            AppOptions.TryParseWindowSize(parse.GetValue(window)!, out var width, out var height, out _);
            // A report directory turns on Headless and Autoplay by itself, so --balance-report out
            // --minutes 30 gives both as true and BalanceMinutes as 30. Msaa becomes true or false
            // for on or off, and stays null without the option.
            var options = new AppOptions
            {
                DataDirectory = parse.GetValue(dataDir),
                Headless = parse.GetValue(headless) || parse.GetValue(balanceReport) != null,
                Frames = parse.GetValue(frames),
                UntilGameplay = parse.GetValue(untilGameplay),
                ScreenshotPath = parse.GetValue(screenshot),
                WindowWidth = width,
                WindowHeight = height,
                Soak = parse.GetValue(soak),
                Demo = parse.GetValue(demo),
                Autoplay = parse.GetValue(autoplay) || parse.GetValue(balanceReport) != null,
                BalanceReportDirectory = parse.GetValue(balanceReport),
                BalanceMinutes = parse.GetValue(minutes) ?? AppOptions.DefaultBalanceMinutes,
                Stress = parse.GetValue(stress),
                FixedFrameTime = parse.GetValue(fixedFrameTime),
                Msaa = parse.GetValue(msaa) is { } multisampling && AppOptions.TryParseMsaa(multisampling, out var on, out _) ? on : null,
                Bare = parse.GetValue(bare),
                ConfigUrls = AppOptions.ParseConfigUrls(parse.GetValue(configUrl) ?? []),
                HeldKeys = AppOptions.ParseKeys(parse.GetValue(hold) ?? []),
                Cheats = parse.GetValue(cheats),
                Language = parse.GetValue(lang),
                Seed = parse.GetValue(seed),
            };
            // The returned code passes through Invoke and Main to become the exit code of the
            // process.
            return GameRunner.Run(options);
        });

        // Comes before parsing and running, since GameRunner attaches its runtime to QuitSignals
        // only once that runtime exists.
        QuitSignals.Listen();
        var parsed = root.Parse(args);
        // Errors are handled before Invoke, which would otherwise answer them with the library's
        // own error output.
        if (parsed.Errors.Count > 0)
        {
            // one clear line, no help text (--help shows that)
            Console.Error.WriteLine(FirstFault(parsed.Errors));
            return GameRunner.ExitFailure;
        }
        // Runs the action above, or the library's built-in one for --help and --version.
        return parsed.Invoke();
    }

    /// <summary>
    /// The fault to report: an option's own (a bad or missing value) before the command's (a stray token, which is
    /// usually the consequence of a missing value, or a combination of options).
    /// </summary>
    private static string FirstFault(IReadOnlyList<ParseError> errors)
    {
        // For --frames abc stray, this picks the message about abc rather than the one about the
        // stray word, whatever their order in the list.
        foreach (var error in errors)
            if (error.SymbolResult is OptionResult or ArgumentResult) return error.Message;
        // Needs at least one error in the list; Main calls this only after checking the count.
        return errors[0].Message;
    }

    /// <summary>A frame count from 1 to <see cref="int.MaxValue"/>, written as a whole decimal number.</summary>
    private static int? FramesValue(ArgumentResult result)
    {
        if (result.Tokens.Count == 0)
        {
            result.AddError("--frames needs a number of frames, for example --frames 600.");
            return null;
        }
        var text = result.Tokens[0].Value;
        // Read as a long so that a number too big for an int still parses and gets the range
        // message: 3000000000 passes here and is refused below. A leading sign is allowed for the
        // same reason, so -5 is told about the minimum. Texts such as 1.5 or 1,000 fail here.
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var count))
        {
            result.AddError($"--frames takes a whole number of frames, not '{text}'.");
            return null;
        }
        if (count is < 1 or > int.MaxValue)
        {
            result.AddError(count < 1 ? "--frames must be at least 1." : $"--frames must be at most {int.MaxValue}.");
            return null;
        }
        // The range check above guarantees that this cast keeps the value.
        return (int)count;
    }

    /// <summary>A seed: any whole decimal number that fits 32 bits.</summary>
    private static int? SeedValue(ArgumentResult result)
    {
        if (result.Tokens.Count == 0)
        {
            result.AddError("--seed needs a whole number, for example --seed 42.");
            return null;
        }
        var text = result.Tokens[0].Value;
        // Parsed straight to an int, unlike a frame count, because one message covers both faults:
        // abc and 2147483648 are each told the allowed range. Negative seeds such as -1 are
        // accepted.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            result.AddError($"--seed takes a whole number from {int.MinValue} to {int.MaxValue}, not '{text}'.");
            return null;
        }
        return value;
    }

    /// <summary>Game minutes from 1 to a week's, written as a whole decimal number.</summary>
    private static int? MinutesValue(ArgumentResult result)
    {
        // Comes to 10080 minutes; that value is accepted and 10081 is refused.
        const int most = 7 * 24 * 60;
        // A missing value becomes empty text, which fails the parse below and shares its message;
        // the ending that quotes the input is then left off.
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        // NumberStyles.None allows digits only, so signs and spaces are refused: both -5 and +5
        // fail to parse before the range is looked at.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count is < 1 or > most)
        {
            result.AddError($"--minutes takes a whole number of game minutes from 1 to {most}, for example --minutes 30{(text.Length > 0 ? $", not '{text}'" : "")}.");
            return null;
        }
        return count;
    }

    /// <summary>A path; an option name where the path should be means the path was left out.</summary>
    private static string? PathValue(ArgumentResult result, string option)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        // The dash test also refuses a real path that begins with a dash; such a folder can still
        // be given as ./-name.
        if (text.Length == 0 || text.StartsWith('-'))
        {
            // The sample path depends on the option, and any name without its own arm gets ./data,
            // which suits --data-dir. A new path option may need an arm of its own.
            result.AddError($"{option} needs a path, for example {option} {option switch { "--screenshot" => "shot.png", "--balance-report" => "balance", _ => "./data" }}.");
            return null;
        }
        return text;
    }
}
