namespace Engine.Loop;

/// <summary>The clock of one runtime: scaled and unscaled time, the time scale, the physics step and the frame count.</summary>
public sealed class TimeState
{
    private float timeScale = 1f;

    /// <summary>Scaled seconds of the current frame (the physics step while a physics step runs).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of the current frame, whatever phase runs.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame, ignoring the time scale (not capped).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start at the beginning of this frame (the physics time during a physics step).</summary>
    public float Time => InFixedStep ? (float)FixedTimeAsDouble : (float)TimeAsDouble;

    public double TimeAsDouble { get; private set; }

    public float UnscaledTime => (float)UnscaledTimeAsDouble;
    public double UnscaledTimeAsDouble { get; private set; }

    /// <summary>Seconds of real time since the runtime started.</summary>
    public double RealtimeSinceStartup { get; private set; }

    /// <summary>Multiplier of scaled time; 0 pauses the game (and the physics steps).</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be 0 or more.");
            timeScale = value;
        }
    }

    /// <summary>The longest frame, in real seconds, that the scaled clock advances by (1/3 s).</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Duration of one physics step (0.02 s).</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    public float FixedTime => (float)FixedTimeAsDouble;
    public double FixedTimeAsDouble { get; private set; }

    /// <summary>Frames started so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>True while the physics steps of the frame run.</summary>
    public bool InFixedStep { get; internal set; }

    internal double FixedAccumulator;

    internal void BeginFrame(float unscaledDelta)
    {
        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta)) unscaledDelta = 0f;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTimeAsDouble += unscaledDelta;
        RealtimeSinceStartup += unscaledDelta;
        FrameDeltaTime = Math.Min(unscaledDelta, MaximumDeltaTime) * timeScale;
        TimeAsDouble += FrameDeltaTime;
        FixedAccumulator += FrameDeltaTime;
    }

    internal void AdvanceFixed() => FixedTimeAsDouble += FixedDeltaTime;
}
