/*
 * Forwards static reads of the clock, and writes of the time scale, to the current runtime's
 * TimeState, so callers need no reference to either.
 */
namespace Engine.Loop;

/// <summary>The clock of the running engine (see <see cref="TimeState"/>).</summary>
public static class Time
{
    /// <summary>
    /// Looked up on every access and not cached, so values follow whichever runtime is current.
    /// </summary>
    private static TimeState State => Runtime.Current.Time;

    public static float DeltaTime => State.DeltaTime;
    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;
    public static float FixedDeltaTime => State.FixedDeltaTime;
    public static float TimeSeconds => State.Time;
    public static float UnscaledTime => State.UnscaledTime;
    public static double RealtimeSinceStartup => State.RealtimeSinceStartup;
    public static int FrameCount => State.FrameCount;
    public static bool InFixedStep => State.InFixedStep;

    public static float TimeScale
    {
        get => State.TimeScale;
        set => State.TimeScale = value;
    }
}
