namespace Engine.Loop;

/// <summary>
/// Runs the engine headless with a fixed frame time chosen by the test: step frames, then assert on state.
/// Disposing it quits and tears the runtime down. The runtime's synchronization context is current on the test
/// thread only while frames run (a test runner keeps its own between them), so code started inside a frame brings
/// its continuations back to the frames, and the runner never waits on a context that nobody drains.
/// </summary>
public sealed class TestHost : IDisposable
{
    public TestHost(float frameTime = 1f / 60f)
    {
        FrameTime = frameTime;
        Runtime.CurrentOrNull?.Dispose();
        Runtime = new Runtime();
        Runtime.Tasks.Context.Uninstall();
    }

    public Runtime Runtime { get; }

    /// <summary>Real seconds each stepped frame lasts.</summary>
    public float FrameTime { get; set; }

    public TimeState Time => Runtime.Time;

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        using var scope = Runtime.Tasks.Context.Enter();
        for (var i = 0; i < frames; i++) Runtime.RunFrame(FrameTime);
    }

    /// <summary>Runs one frame of the given real duration.</summary>
    public void StepFrame(float seconds)
    {
        using var scope = Runtime.Tasks.Context.Enter();
        Runtime.RunFrame(seconds);
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        var frames = (int)Math.Ceiling(seconds / FrameTime - 1e-4);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Runs frames until the condition holds; returns false when it still fails after <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        using var scope = Runtime.Tasks.Context.Enter();
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Runtime.RunFrame(FrameTime);
        }
        return condition();
    }

    public void Dispose() => Runtime.Dispose();
}
