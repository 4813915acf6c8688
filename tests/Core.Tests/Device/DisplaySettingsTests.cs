/*
 * Checks how display settings become a frame rate and a sleep flag, and how a temporary time scale
 * is undone. The screen properties are static, so the fields capture them when a test instance is
 * created and Dispose writes them back. DisplayPerformance applies its settings on activation, so
 * the test assigns them and calls Construct while the object is still inactive.
 */
using Core.Device;
using Engine.Device;
using Engine.Loop;
using Engine.Scenes;
using static Core.Device.DisplayPerformance;

namespace Core.Tests.Device;

public sealed class DisplaySettingsTests : IDisposable
{
    private readonly TestHost host = new();
    private readonly RefreshRate refreshRate = Screen.RefreshRate;
    private readonly int targetFrameRate = Screen.TargetFrameRate;
    private readonly bool allowSleep = Screen.AllowSleep;

    public void Dispose()
    {
        Screen.RefreshRate = refreshRate;
        Screen.TargetFrameRate = targetFrameRate;
        Screen.AllowSleep = allowSleep;
        host.Dispose();
    }

    /// <summary>
    /// Only FPS_MAX looks at the display: 50 Hz is raised to 60, 144000/1001 is about 143.86 and
    /// becomes 143, and a zero denominator falls back to 60. The other settings give the same
    /// result at any refresh rate.
    /// </summary>
    [Theory]
    [InlineData(TargetFrameRate.FPS_MAX, 120u, 1u, 120)]
    [InlineData(TargetFrameRate.FPS_MAX, 50u, 1u, 60)]
    [InlineData(TargetFrameRate.FPS_MAX, 144000u, 1001u, 143)] // truncated
    [InlineData(TargetFrameRate.FPS_MAX, 60u, 0u, 60)]
    [InlineData(TargetFrameRate.FPS_30, 120u, 1u, 30)]
    [InlineData(TargetFrameRate.FPS_60, 120u, 1u, 60)]
    [InlineData(TargetFrameRate.Default, 120u, 1u, -1)]
    public void The_target_frame_rate_follows_the_setting_and_the_highest_uses_the_display_but_never_below_60(
        TargetFrameRate target, uint numerator, uint denominator, int expected) =>
        Assert.Equal(expected, FrameRateFor(target, new RefreshRate(numerator, denominator)));

    [Theory]
    [InlineData(SleepTimeout.NeverSleep, false)]
    [InlineData(SleepTimeout.SystemSetting, true)]
    public void When_enabled_the_settings_reach_the_screen(SleepTimeout sleep, bool sleeps)
    {
        Screen.RefreshRate = new RefreshRate(120, 1);
        // Starts from the opposite of the expected value, so the later assertion cannot pass on a
        // leftover setting.
        Screen.AllowSleep = !sleeps;
        var obj = new SceneObject("Display");
        obj.SetActive(false);
        var display = obj.AddComponent<DisplayPerformance>();
        display.sleepTimeout = sleep;
        display.targetFrameRate = TargetFrameRate.FPS_MAX;
        display.Construct(new DeviceScreen());
        // nothing is applied while the component is off
        Assert.Equal(!sleeps, Screen.AllowSleep);
        obj.SetActive(true);
        Assert.Equal(sleeps, Screen.AllowSleep);
        Assert.Equal(120, Screen.TargetFrameRate);
    }

    [Fact]
    public void A_temporal_time_scale_restores_the_scale_it_found_once()
    {
        host.Time.TimeScale = 0.8f;
        var slow = new TemporalTimeScale(host.Time, 0.25f);
        Assert.Equal(0.25f, host.Time.TimeScale);
        // Without a time argument the scale acts on the running host's time. It is nested here, so
        // it must restore 0.25, the value it found, and not 0.8.
        using (new TemporalTimeScale(0f)) Assert.Equal(0f, host.Time.TimeScale);
        Assert.Equal(0.25f, host.Time.TimeScale);
        slow.Dispose();
        Assert.Equal(0.8f, host.Time.TimeScale);
        host.Time.TimeScale = 2f;
        // The second Dispose must do nothing; restoring again would overwrite the newer scale of 2
        // with 0.8.
        slow.Dispose();
        Assert.Equal(2f, host.Time.TimeScale);
    }
}
