using System.Runtime.CompilerServices;
using Engine.Tasks;

namespace Game.Analytics.Trackers;

/// <summary>
/// A tracker of stats made by the component it observes: it looks that component up before its first frame (or
/// <see cref="LookupDelayFrames"/> frames later), waits one more frame so that the component's stats exist, then
/// subscribes without an immediate call. Without the component, or without analytics, it does nothing.
/// </summary>
public abstract class AnalyticalStatTracker : AnalyticalTracker
{
    /// <summary>Frames to wait before looking the observed component up.</summary>
    protected virtual int LookupDelayFrames => 0;

    /// <summary>Whether the observed component is there (and remembers it).</summary>
    protected abstract bool TryLookup();

    /// <summary>Subscribes to the observed stats; called one frame after a successful lookup.</summary>
    protected abstract void Subscribe();

    protected override void Start() => ObserveAsync(DestroyCancellationToken).Forget();

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask ObserveAsync(CancellationToken token)
    {
        try
        {
            if (LookupDelayFrames > 0) await FrameTasks.DelayFrames(LookupDelayFrames, token: token);
            if (Analytics is null || !TryLookup()) return;
            await FrameTasks.NextFrame(token);
        }
        catch (OperationCanceledException) { return; }
        Subscribe();
    }
}
