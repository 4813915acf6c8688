using System.Runtime.CompilerServices;
using Core.Analytics;
using Core.Device;
using Engine.Injection;
using Engine.Scenes;
using Engine.Tasks;

namespace Game.Analytics.Trackers;

/// <summary>
/// Once the frame-rate measurement is representative, reports every 5 seconds of real time the frame rates below
/// which 1 % and 3 % of the measured frames lie, as the properties ("fps", "q1") and ("fps", "q3").
/// </summary>
public sealed class AnalyticalPerformance : Behaviour
{
    public const string Scope = "fps";
    public const float PeriodSeconds = 5f;

    private AnalyticsManager? analytics;
    private PerformanceAuditor? performance;

    [Inject]
    public void Inject(AnalyticsManager analytics, PerformanceAuditor performance)
    {
        this.analytics = analytics;
        this.performance = performance;
    }

    protected override void Start()
    {
        if (analytics is null || performance is null) return;
        ReportAsync(analytics, performance, DestroyCancellationToken).Forget();
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private static async ValueTask ReportAsync(AnalyticsManager analytics, PerformanceAuditor performance, CancellationToken token)
    {
        try
        {
            await FrameTasks.WaitUntil(performance, static p => p.IsRepresentative.Value || p.IsDestroyed, token: token);
            while (!performance.IsDestroyed)
            {
                analytics.LogSparseProperty(Scope, "q1", performance.GetFramesPerSecondQuantile(1));
                analytics.LogSparseProperty(Scope, "q3", performance.GetFramesPerSecondQuantile(3));
                await FrameTasks.Delay(PeriodSeconds, ignoreTimeScale: true, token: token);
            }
        }
        catch (OperationCanceledException) { }
    }
}
