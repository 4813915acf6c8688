/*
 * Checks how frame durations turn into a histogram of whole frame rates, a low quantile and a ring
 * of recent rates. Most tests pass durations straight to AddFrame without stepping the host, which
 * keeps the sample counts exact; the last one lets the loop deliver them. The histogram counts all
 * frames since the start, while the ring forgets the oldest rate once it is full.
 */
using Core.Device;
using Engine.Loop;
using Engine.Scenes;

namespace Core.Tests.Device;

public sealed class PerformanceAuditorTests : IDisposable
{
    private readonly TestHost host = new(1f / 30f);

    public void Dispose() => host.Dispose();

    private static PerformanceAuditor Auditor() => new SceneObject("Performance").AddComponent<PerformanceAuditor>();

    /// <summary>
    /// Adds each run as frames lasting 1 / fps seconds. Called with no runs, it returns an auditor
    /// that has no samples yet.
    /// </summary>
    private static PerformanceAuditor Measured(params (int Frames, float Fps)[] runs)
    {
        var auditor = Auditor();
        foreach (var (frames, fps) in runs)
            for (var i = 0; i < frames; i++) auditor.AddFrame(1f / fps);
        return auditor;
    }

    [Theory]
    // 200 frames, 3 of them at 20 fps: 1 % is 2 frames, reached at 20; 3 % is 6 frames, reached only at 60
    [InlineData(3, 1, 20, 3)]
    [InlineData(3, 3, 60, 200)]
    // one slow frame of 200 is below the 1 % threshold of 2 frames
    [InlineData(1, 1, 60, 200)]
    [InlineData(10, 5, 20, 10)]
    public void The_low_quantile_is_the_first_rate_at_which_the_counted_frames_reach_the_percentage(int slowFrames, int quantile, int fps, int counted)
    {
        // The total is always 200, so p percent means 2p frames. In the row 10, 5 the threshold is
        // exactly 10 and the 10 slow frames meet it, so reaching the threshold is enough. The
        // count is cumulative: at 60 it is 200, slow frames included.
        var auditor = Measured((slowFrames, 20f), (200 - slowFrames, 60f));
        Assert.Equal(200, auditor.GlobalSamplesTotal);
        Assert.Equal(fps, auditor.GetFramesPerSecondQuantile(quantile, out var samples));
        Assert.Equal(counted, samples);
        Assert.Equal(fps, auditor.GetFramesPerSecondQuantile(quantile));
    }

    [Theory]
    [InlineData(0.005f, 60)] // faster than the limit counts as the limit
    [InlineData(0f, 60)]
    [InlineData(1f / 30.5f, 31)] // halves round up
    [InlineData(1f / 30.49f, 30)]
    [InlineData(2f, 1)] // one frame in two seconds: 0.5 rounds up to 1
    [InlineData(100f, 0)]
    public void Each_frame_counts_at_its_rate_rounded_and_limited_to_the_maximum(float seconds, int bin)
    {
        var auditor = Measured();
        auditor.AddFrame(seconds);
        // There is one bin for each whole rate from 0 to 60, hence 61.
        Assert.Equal(61, auditor.GlobalSamples.Count);
        Assert.Equal(1, auditor.GlobalSamples[bin]);
        Assert.Equal(1, auditor.GlobalSamples.Sum());
    }

    [Fact]
    public void Without_frames_every_quantile_is_zero_and_the_ring_starts_at_the_limit_not_at_infinity()
    {
        // created before any frame ran, when the last frame lasted no time
        var auditor = Auditor();
        Assert.Equal(0, auditor.GetFramesPerSecondQuantile(1));
        // The ring starts out filled with the last frame's rate. A duration of zero would give
        // infinity, and a deviation of NaN, if it were not limited to 60.
        Assert.Equal(60f, auditor.GetFramesPerSecondTemporalMean());
        Assert.Equal(0f, auditor.GetFramesPerSecondTemporalDeviation());
    }

    [Fact]
    public void The_ring_holds_the_latest_rates_for_their_mean_and_deviation()
    {
        var small = new SceneObject("Small");
        small.SetActive(false);
        var ring = small.AddComponent<PerformanceAuditor>();
        // The size is set before activation, because the ring is created when the component wakes.
        ring.temporalSamplesCount = 4;
        small.SetActive(true);
        // Six rates go into four places, so 10 and 20 are overwritten and the mean is 170 / 4 =
        // 42.5.
        foreach (var fps in new[] { 10f, 20f, 30f, 40f, 50f, 50f }) ring.AddFrame(1f / fps);

        // the ring of four holds 30, 40, 50, 50
        Assert.Equal(42.5f, ring.GetFramesPerSecondTemporalMean(), 3);
        // The squared differences are divided by the full count of 4, not by 3: the root of 275 /
        // 4 is about 8.29.
        Assert.Equal(MathF.Sqrt((12.5f * 12.5f + 2.5f * 2.5f + 7.5f * 7.5f * 2) / 4), ring.GetFramesPerSecondTemporalDeviation(), 3);
    }

    [Fact]
    public void The_loop_measures_every_frame_and_the_measure_becomes_representative_after_the_set_count()
    {
        var auditor = Auditor();
        var changes = new List<bool>();
        auditor.IsRepresentative.Listen(changes.Add);
        // The count needed here is 100, so frame 99 must not be enough and the next one flips the
        // value, with a single notification.
        host.Step(99);
        Assert.False(auditor.IsRepresentative.Value);
        host.Step();
        Assert.True(auditor.IsRepresentative.Value);
        Assert.Equal([true], changes);
        Assert.Equal(100, auditor.GlobalSamples[30]);
        Assert.Equal(30, auditor.GetFramesPerSecondQuantile(1));
        Assert.Equal(30f, auditor.GetFramesPerSecondTemporalMean(), 3);
    }
}
