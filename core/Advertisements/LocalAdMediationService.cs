using Engine.Logging;
using Engine.Tasks;

namespace Core.Advertisements;

/// <summary>
/// The desktop build has no ad mediation: this stand-in reports itself initialised on the frame after it was
/// started, so the game's readiness goes through the same steps as on a device.
/// </summary>
public sealed class LocalAdMediationService : IAdMediationService
{
    private bool started;

    public event Action? Initialized;

    public void Initialize()
    {
        if (started) return;
        started = true;
        ReportAsync().Forget();
    }

    private async ValueTask ReportAsync()
    {
        await FrameTasks.NextFrame();
        Log.Info("Ad mediation: running without ads on this platform.");
        Initialized?.Invoke();
    }
}
