using System.Diagnostics;
using Engine.Device;
using Engine.Logging;
using Engine.Loop;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Runs the engine in a resizable desktop window: opens it, feeds the screen size and the input, runs one engine
/// frame per drawn frame with the measured frame time, draws the scene, the user interface and any overlays in
/// the frame's render moment, switches full screen when game code asks (F11 is the game's key), and ends cleanly when the window is closed or the game
/// asks to quit. Call <see cref="DisplayProbe.TryOpenDisplay"/> first: raylib aborts when no display opens.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly Runtime runtime;
    private readonly List<Action> overlays = [];
    private readonly Action drawFrame;
    private RaylibAudioDevice? audioDevice;
    private bool open;

    public WindowHost(Runtime runtime)
    {
        this.runtime = runtime;
        drawFrame = DrawFrame;
    }

    public SceneRenderer Scene { get; } = new();
    public TextRenderer Text { get; } = new();
    public RaylibInput Input { get; } = new();
    public UIRenderer UI { get; private set; } = null!;

    /// <summary>Seconds the last frame took from its start to the end of its drawing (waiting for the display not counted).</summary>
    public double LastFrameWorkSeconds { get; private set; }

    /// <summary>
    /// When set, every frame advances the game by this many seconds whatever the frame took (as a headless run does),
    /// so that a run of some frames plays the same stretch of game time on a fast or a slow display; otherwise the
    /// measured frame time.
    /// </summary>
    public float? FixedFrameTime { get; set; }

    /// <summary>Frames run so far.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Raised after every frame, once it has been drawn.</summary>
    public event Action? FrameEnded;

    /// <summary>Adds a drawing step run after the 3D scene and the user interface, in the order added.</summary>
    public void AddOverlay(Action draw) => overlays.Add(draw);

    /// <summary>The OpenGL renderer string of the window's context (empty when it could not be read).</summary>
    public string Renderer { get; private set; } = string.Empty;

    /// <summary>Whether the window's frame buffer is multisampled.</summary>
    public bool Multisampling { get; private set; }

    /// <summary>
    /// Opens the window and the sound device. <paramref name="targetFrameRate"/> 0 draws as fast as possible.
    /// <paramref name="multisampling"/> null turns 4× multisampling on except under a software renderer, where it costs
    /// more than it shows: the window opens hidden without it, and opens again with it when the renderer proves to be
    /// hardware.
    /// </summary>
    public void Open(int width, int height, string title, int targetFrameRate = 60, bool withAudio = true, bool? multisampling = null)
    {
        if (open) throw new InvalidOperationException("The window is already open.");
        RaylibLog.Install();
        var titleBytes = System.Text.Encoding.UTF8.GetBytes(title + "\0");
        InitWindow(width, height, titleBytes, multisampling ?? false, hidden: multisampling is null);
        Renderer = GlRenderer.Name();
        var software = GlRenderer.IsSoftware(Renderer);
        if (multisampling is null)
        {
            if (software) RL.ClearWindowState(ConfigFlags.HiddenWindow);
            else
            {
                RL.CloseWindow();
                InitWindow(width, height, titleBytes, multisample: true, hidden: false);
                Renderer = GlRenderer.Name();
            }
        }
        open = true;
        Multisampling = GlRenderer.Samples() > 1;
        Screen.Multisampling = Multisampling;
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(320, 240);
        RL.SetTargetFPS(targetFrameRate);
        Screen.TargetFrameRate = targetFrameRate;
        var hertz = RL.GetMonitorRefreshRate(RL.GetCurrentMonitor());
        if (hertz > 0) Screen.RefreshRate = new RefreshRate((uint)hertz, 1);
        UpdateScreen();
        Scene.Load();
        Text.Load();
        UI = new UIRenderer(Text);
        runtime.UI.TextMeasurer = new FontTextMeasurer(Text.Font);
        runtime.Input.AddSource(Input);
        runtime.Hooks.Add(LoopPhase.Render, drawFrame);
        if (withAudio) OpenAudio();
        var why = multisampling is null ? (software ? " (off under a software renderer)" : "") : " (as asked)";
        Log.Info($"Window open: {RL.GetScreenWidth()}×{RL.GetScreenHeight()}, OpenGL {Rlgl.GetVersion()}, renderer {(Renderer.Length > 0 ? Renderer : "unknown")}, " +
                 $"multisampling {(Multisampling ? "on" : "off")}{why}");
    }

    /// <summary>Opens raylib's window; when a multisampled one cannot be had, says so and opens one without.</summary>
    private static unsafe void InitWindow(int width, int height, byte[] title, bool multisample, bool hidden)
    {
        var flags = ConfigFlags.ResizableWindow | (hidden ? ConfigFlags.HiddenWindow : 0);
        RL.SetConfigFlags(multisample ? flags | ConfigFlags.Msaa4xHint : flags);
        fixed (byte* t = title) RL.InitWindow(width, height, (sbyte*)t);
        if (!RL.IsWindowReady() && multisample)
        {
            Log.Warning("A multisampled window could not be opened; opening one without multisampling.");
            RL.SetConfigFlags(flags);
            fixed (byte* t = title) RL.InitWindow(width, height, (sbyte*)t);
        }
        if (!RL.IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");
    }

    private void OpenAudio()
    {
        if (RaylibAudioDevice.TryOpen(out var device, out var reason))
        {
            audioDevice = device;
            runtime.Audio.SetDevice(device);
        }
        else runtime.Audio.ReportNoDevice(reason);
    }

    /// <summary>
    /// Runs frames until the window is closed, the game asks to quit, or <paramref name="frames"/> frames ran. With a
    /// <paramref name="screenshotPath"/> the last frame is also written there. Returns false when the screenshot failed.
    /// </summary>
    public bool Run(int? frames = null, string? screenshotPath = null)
    {
        if (!open) throw new InvalidOperationException("Open the window first.");
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var delta = 1f / 60f;
        var screenshotOk = true;
        while (true)
        {
            var closing = RL.WindowShouldClose();
            var lastFrame = closing || runtime.QuitRequested || (frames.HasValue && FramesRun + 1 >= frames.Value);
            if (closing && screenshotPath is null) break;
            if (frames is <= 0) break;
            var fullScreenRequest = Screen.FullScreenRequest;
            Screen.FullScreenRequest = null;
            if (fullScreenRequest is { } wanted && wanted != Screen.FullScreen)
            {
                RL.ToggleBorderlessWindowed();
                Screen.FullScreen = RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
            }
            UpdateScreen();
            var start = clock.Elapsed.TotalSeconds;
            RL.BeginDrawing();
            runtime.RunFrame(FixedFrameTime ?? delta);
            FramesRun++;
            if (lastFrame && screenshotPath != null) screenshotOk = Screenshot.Capture(screenshotPath);
            Rlgl.DrawRenderBatchActive();
            LastFrameWorkSeconds = clock.Elapsed.TotalSeconds - start;
            RL.EndDrawing();
            var now = clock.Elapsed.TotalSeconds;
            delta = (float)(now - last);
            last = now;
            FrameEnded?.Invoke();
            // a run that owes a screenshot draws one more frame after a quit request, to take it
            if (lastFrame || (runtime.QuitRequested && screenshotPath is null)) break;
        }
        return screenshotOk;
    }

    private void DrawFrame()
    {
        Scene.Draw(runtime.Rendering);
        UI.Draw(runtime.UI.DrawList);
        for (var i = 0; i < overlays.Count; i++)
        {
            try { overlays[i](); }
            catch (Exception e) { Log.Exception(e, "Drawing an overlay failed"); }
        }
    }

    private static void UpdateScreen()
    {
        Screen.Width = Math.Max(1, RL.GetScreenWidth());
        Screen.Height = Math.Max(1, RL.GetScreenHeight());
    }

    /// <summary>Quits the game (OnApplicationQuit, then the quit handlers), releases the GPU and sound resources and closes the window.</summary>
    public void Dispose()
    {
        if (!open) return;
        runtime.Quit();
        runtime.Hooks.Remove(LoopPhase.Render, drawFrame);
        runtime.Input.RemoveSource(Input);
        runtime.Audio.SetDevice(null);
        audioDevice?.Dispose();
        audioDevice = null;
        Scene.Dispose();
        UI.Dispose();
        Text.Dispose();
        RL.CloseWindow();
        open = false;
    }
}
