using Engine.Device;
using Engine.Injection;
using Engine.Scenes;

namespace Core.Device;

/// <summary>Applies the display settings when enabled: whether the screen may sleep, and the target frame rate.</summary>
public sealed class DisplayPerformance : Behaviour
{
    public enum SleepTimeout
    {
        NeverSleep = -1,
        SystemSetting = -2,
    }

    public enum TargetFrameRate
    {
        Default = -1,
        FPS_30 = 30,
        FPS_60 = 60,
        FPS_MAX = 127,
    }

    [Authored] public SleepTimeout sleepTimeout = SleepTimeout.NeverSleep;
    [Authored] public TargetFrameRate targetFrameRate = TargetFrameRate.Default;

    private DeviceScreen? screen;

    /// <summary>The screen arrives with the scope's injection; the settings are applied then if the component is enabled.</summary>
    [Inject]
    public void Construct(DeviceScreen deviceScreen)
    {
        screen = deviceScreen;
        if (IsActiveAndEnabled) Apply();
    }

    protected override void OnEnable()
    {
        if (screen != null) Apply();
    }

    /// <summary>The frame rate <paramref name="target"/> asks for on a display of <paramref name="refreshRate"/>.</summary>
    public static int FrameRateFor(TargetFrameRate target, RefreshRate refreshRate) => target == TargetFrameRate.FPS_MAX
        ? Math.Max(60, refreshRate.Denominator == 0 ? 0 : (int)(refreshRate.Numerator / refreshRate.Denominator))
        : (int)target;

    private void Apply()
    {
        screen!.AllowSleep = sleepTimeout == SleepTimeout.SystemSetting;
        screen.TargetFrameRate = FrameRateFor(targetFrameRate, screen.RefreshRate);
    }
}
