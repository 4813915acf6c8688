using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using App.Balance;
using App.Demo;
using Content;
using Engine.Device;
using Engine.Logging;
using Engine.Loop;
using Engine.Mathematics;
using Engine.Raylib;
using Engine.Storage;
using Game.Autoplay;
using Game.Settings;

namespace App;

/// <summary>Sets up the data folder and logging, then runs the game in a window or headless.</summary>
public static class GameRunner
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitNoDisplay = 2;

    /// <summary>Another copy of the game holds the data folder.</summary>
    public const int ExitDataFolderInUse = 3;

    /// <summary>The game time of one frame of a headless run (and of a window run with a fixed frame time).</summary>
    public const float FrameTime = 1f / 60f;

    public const int SoakShapes = 300;
    public const int SoakWidgets = 50;

    public static int Run(AppOptions options)
    {
        if (!options.Headless && !DisplayProbe.TryOpenDisplay(out _))
        {
            Console.Error.WriteLine(DisplayProbe.NoDisplayMessage);
            return ExitNoDisplay;
        }

        // a balance report's terminal shows its progress bar; the log file has the rest
        var console = new ConsoleLogSink { MinimumLevel = options.BalanceReportDirectory != null ? LogLevel.Warning : LogLevel.Info };
        Log.AddSink(console);
        var temporary = options.UsesTemporaryDataFolder ? Directory.CreateTempSubdirectory("heapsweep-run-").FullName : null;
        DataFolderSession data;
        try
        {
            data = DataFolderSession.Open(options.DataDirectory ?? temporary);
        }
        catch (DataFolderException e) when (e.InUse)
        {
            Log.Error(e.Message);
            Log.RemoveSink(console);
            DeleteTemporary(temporary);
            return ExitDataFolderInUse;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The data folder cannot be used: {e.Message}");
            Log.RemoveSink(console);
            DeleteTemporary(temporary);
            return ExitFailure;
        }
        BalanceRun? balance = null;
        if (options.BalanceReportDirectory is { } reportDirectory)
        {
            try
            {
                balance = new BalanceRun(reportDirectory, options.BalanceMinutes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The balance report cannot be written to {reportDirectory}: {e.Message}");
                Log.RemoveSink(console);
                data.Dispose();
                DeleteTemporary(temporary);
                return ExitFailure;
            }
        }

        Runtime? started = null;
        try
        {
            Application.Version = AppVersion;
            Log.Info($"Heapsweep {Application.Version}: data in {data.DataPath}");
            using var runtime = started = new Runtime();
            // runs meant to be repeatable (headless, or a window on a fixed frame time for screenshots) take the default seed
            var seed = options.Seed ?? (options.Headless || options.FixedFrameTime ? GameRandom.DefaultSeed : Environment.TickCount);
            GameRandom.Reset(seed);
            Log.Info($"Random seed {seed} (--seed {seed} plays the same chances again)");
            QuitSignals.Attach(runtime);
            var preferences = data.PreferencesPath != null ? FilePreferenceStore.Install(runtime, data.PreferencesPath) : null;
            // --msaa wins over the settings window's choice, which wins over the window's own default
            if (options.Msaa is null && preferences != null && GameSettings.ChosenMultisampling(preferences) is { } chosen)
                options = options with { Msaa = chosen };
            if (options.UntilGameplay) QuitAfterFirstGameplayFrame(runtime);
            if (options.Demo) DemoScene.Build(options.Soak ? SoakShapes : 0, options.Soak ? SoakWidgets - DemoHud.BaseWidgets : 0);
            else GameContent.Start(runtime, new ContentOptions { ConfigUrls = options.ConfigUrls, Cheats = options.Cheats || IsDebugBuild, Language = options.Language, Stress = options.Stress });
            if (options.Stress) Log.Info("The stress world: ten times the garbage, 30 vacuum robots and 60 customers.");
            return options.Headless ? RunHeadless(runtime, options, balance) : RunWindow(runtime, options);
        }
        catch (Exception e)
        {
            Log.Exception(e, "The game stopped on an error");
            return ExitFailure;
        }
        finally
        {
            if (started != null) QuitSignals.Detach(started);
            Log.RemoveSink(console);
            var logFile = Path.Combine(data.DataPath, DataFolderSession.LogFileName);
            data.Dispose();
            balance?.KeepLog(logFile);
            DeleteTemporary(temporary);
        }
    }

    private static void DeleteTemporary(string? folder)
    {
        if (folder is null) return;
        try { Directory.Delete(folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The temporary data folder {folder} could not be removed: {e.Message}");
        }
    }

    /// <summary>The version <c>--version</c> prints: the assembly's informational version.</summary>
    public static string AppVersion =>
        typeof(GameRunner).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameRunner).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>
    /// The gameplay scene is loaded at the start of a frame, whose starts and updates (and drawing) then run: the
    /// run ends after that frame.
    /// </summary>
    /// <summary>A debug build always has the cheats window; a release build only with --cheats.</summary>
#if DEBUG
    public const bool IsDebugBuild = true;
#else
    public const bool IsDebugBuild = false;
#endif

    private static void QuitAfterFirstGameplayFrame(Runtime runtime)
    {
        runtime.Scenes.SceneLoaded += scene =>
        {
            if (scene.BuildIndex < GameContent.FirstGameplaySceneIndex || runtime.QuitRequested) return;
            var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Gameplay scene {scene.Name} loaded in frame {Time.FrameCount}, {since.TotalSeconds:0.000} s after the process started; quitting after this frame."));
            runtime.RequestQuit();
        };
    }

    /// <summary>What a soak run measures: the demo with its extra shapes and widgets, or the game's world.</summary>
    private static string SoakSubject(AppOptions options) =>
        options.Demo ? $"demo, {SoakShapes} extra shapes, {DemoScene.WidgetCount} widgets" : options.Stress ? "stress world" : "game world";

    private static int RunHeadless(Runtime runtime, AppOptions options, BalanceRun? balance)
    {
        runtime.Audio.ReportNoDevice("headless run", chosen: true);
        if (options.Autoplay) AutoPlayer.Attach(runtime);
        if (options.HeldKeys.Count > 0) runtime.Input.AddSource(new HeldKeys(options.HeldKeys));
        var frames = 0;
        var limit = balance?.MaxFrames ?? options.Frames ?? (options.Soak ? SoakMeter.DefaultFrames : int.MaxValue);
        var soak = options.Soak ? new SoakMeter(limit) { Subject = SoakSubject(options) } : null;
        // a balance run plays game time, which the game may slow down for a moment
        while (frames < limit && !runtime.QuitRequested && (balance == null || runtime.Time.TimeAsDouble < balance.Seconds - 1e-9))
        {
            soak?.BeginFrame();
            runtime.RunFrame(FrameTime);
            frames++;
            soak?.EndFrame();
            balance?.AfterFrame(runtime.Time.TimeAsDouble);
        }
        var written = balance?.Finish(runtime.Time.TimeAsDouble) ?? true;
        runtime.Quit();
        soak?.Report(Console.Out, headless: true);
        Log.Info($"Headless run ended after {frames} frames.");
        return written ? ExitOk : ExitFailure;
    }

    private static int RunWindow(Runtime runtime, AppOptions options)
    {
        using var host = new WindowHost(runtime);
        host.Open(options.WindowWidth, options.WindowHeight, "Heapsweep", targetFrameRate: options.Soak ? 0 : 60, multisampling: options.Msaa);
        if (options.FixedFrameTime) host.FixedFrameTime = FrameTime;
        if (options.HeldKeys.Count > 0) runtime.Input.AddSource(new HeldKeys(options.HeldKeys));
        // after the window's own input, so that the stick it writes is the one the game reads
        if (options.Autoplay) AutoPlayer.Attach(runtime);
        var frames = options.Frames;
        SoakMeter? soak = null;
        if (options.Soak)
        {
            frames ??= SoakMeter.DefaultFrames;
            soak = new SoakMeter(frames.Value)
            {
                WorkSeconds = () => host.LastFrameWorkSeconds,
                Subject = $"{SoakSubject(options)}, multisampling {(host.Multisampling ? "on" : "off")}",
                SwitchToPeer = options.Bare ? bare => host.Scene.DrawsBare = bare : null,
                PeerName = "bare Raylib loop drawing the same scene",
            };
            host.FrameEnded += soak.EndFrame;
            host.FrameEnded += soak.BeginFrame;
            soak.BeginFrame();
        }
        var ok = host.Run(frames, options.ScreenshotPath);
        soak?.Report(Console.Out, headless: false);
        Log.Info($"Window closed after {host.FramesRun} frames.");
        return ok ? ExitOk : ExitFailure;
    }
}
