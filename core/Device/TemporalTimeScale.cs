using Engine.Loop;

namespace Core.Device;

/// <summary>Sets the game's time scale for a scripted moment; disposing it restores the scale it found.</summary>
public sealed class TemporalTimeScale : IDisposable
{
    private readonly TimeState time;
    private readonly float oldTimeScale;
    private bool disposed;

    /// <summary>On the running engine's clock.</summary>
    public TemporalTimeScale(float timeScale) : this(Runtime.Current.Time, timeScale) { }

    public TemporalTimeScale(TimeState time, float timeScale)
    {
        ArgumentNullException.ThrowIfNull(time);
        this.time = time;
        oldTimeScale = time.TimeScale;
        time.TimeScale = timeScale;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        time.TimeScale = oldTimeScale;
    }
}
