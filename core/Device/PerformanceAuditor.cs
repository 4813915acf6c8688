using Core.Mutables;
using Engine.Loop;
using Engine.Scenes;

namespace Core.Device;

/// <summary>
/// Measures the frame rate: a histogram of whole frames per second over the run (up to <see cref="maxFps"/>) for
/// its low quantiles, and a ring of the latest rates for their mean and deviation. The measurement counts as
/// representative after <see cref="representativeFramesCount"/> frames.
/// </summary>
public sealed class PerformanceAuditor : Behaviour
{
    [Authored] public int representativeFramesCount = 100;
    [Authored] public int maxFps = 60;
    [Authored] public int temporalSamplesCount = 60;

    private readonly Mutable<bool> isRepresentative = new(false);
    private int[] globalSamples = [];
    private float[] temporalSamples = [];
    private int temporalSampleIndex;

    public IReadOnlyMutable<bool> IsRepresentative => isRepresentative;

    /// <summary>Frames measured at each whole frame rate, 0 to <see cref="maxFps"/>.</summary>
    public IReadOnlyList<int> GlobalSamples => globalSamples;

    /// <summary>The number of measured frames.</summary>
    public int GlobalSamplesTotal { get; private set; }

    protected override void Awake()
    {
        globalSamples = new int[Math.Max(maxFps, 1) + 1];
        temporalSamples = new float[Math.Max(temporalSamplesCount, 1)];
        // the first frame has no duration yet: its rate is limited like every other
        Array.Fill(temporalSamples, Rate(Time.UnscaledDeltaTime));
    }

    protected override void Update() => AddFrame(Time.UnscaledDeltaTime);

    /// <summary>Counts one frame of <paramref name="unscaledSeconds"/> (the loop calls it every frame).</summary>
    internal void AddFrame(float unscaledSeconds)
    {
        var rate = Rate(unscaledSeconds);
        var bin = Math.Min((int)MathF.Floor(rate + 0.5f), globalSamples.Length - 1);
        globalSamples[bin]++;
        GlobalSamplesTotal++;
        isRepresentative.Value = GlobalSamplesTotal >= representativeFramesCount;
        temporalSamples[temporalSampleIndex] = rate;
        temporalSampleIndex = (temporalSampleIndex + 1) % temporalSamples.Length;
    }

    /// <summary>The frame rate below which <paramref name="quantile"/> percent of the measured frames lie.</summary>
    public int GetFramesPerSecondQuantile(int quantile) => GetFramesPerSecondQuantile(quantile, out _);

    /// <summary>As <see cref="GetFramesPerSecondQuantile(int)"/>; <paramref name="samplesCount"/> is the number of frames at or below it.</summary>
    public int GetFramesPerSecondQuantile(int quantile, out int samplesCount)
    {
        var threshold = quantile * GlobalSamplesTotal / 100;
        samplesCount = 0;
        for (var i = 0; i < globalSamples.Length; i++)
        {
            samplesCount += globalSamples[i];
            if (samplesCount >= threshold) return i;
        }
        return globalSamples.Length;
    }

    public float GetFramesPerSecondTemporalMean()
    {
        var sum = 0f;
        foreach (var sample in temporalSamples) sum += sample;
        return temporalSamples.Length == 0 ? 0f : sum / temporalSamples.Length;
    }

    public float GetFramesPerSecondTemporalDeviation()
    {
        if (temporalSamples.Length == 0) return 0f;
        var mean = GetFramesPerSecondTemporalMean();
        var sum = 0f;
        foreach (var sample in temporalSamples) sum += (sample - mean) * (sample - mean);
        return MathF.Sqrt(sum / temporalSamples.Length);
    }

    /// <summary>1 ÷ the frame's duration, limited to 0 … <see cref="maxFps"/> (a frame of no duration counts as the limit).</summary>
    private float Rate(float unscaledSeconds)
    {
        var rate = unscaledSeconds > 0f ? 1f / unscaledSeconds : float.PositiveInfinity;
        return float.IsNaN(rate) ? 0f : Math.Clamp(rate, 0f, maxFps);
    }
}
