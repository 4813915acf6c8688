namespace App.Balance;

/// <summary>
/// Follows a run's economy: a sample every <see cref="SampleSeconds"/> of game time (the first once the gameplay
/// scene is there), and the moment each tutorial scenario ended, looked for every <see cref="ScenarioSeconds"/>.
/// </summary>
public sealed class BalanceRecorder
{
    public const double SampleSeconds = 10d;
    public const double ScenarioSeconds = 1d;

    private readonly EconomyProbe probe = new();
    private readonly List<EconomySample> samples = [];
    private readonly List<(double Seconds, string Scenario)> scenarios = [];
    private readonly List<string> ended = [];
    private double nextSample;
    private double nextScenarioLook;

    public IReadOnlyList<EconomySample> Samples => samples;

    /// <summary>The tutorial scenarios that ended, in order, with the game second they were seen ended.</summary>
    public IReadOnlyList<(double Seconds, string Scenario)> Scenarios => scenarios;

    /// <summary>Called after every frame with the game time it ended at.</summary>
    public void AfterFrame(double seconds)
    {
        if (seconds >= nextScenarioLook)
        {
            nextScenarioLook = seconds + ScenarioSeconds;
            LookForEndedScenarios(seconds);
        }
        if (seconds < nextSample || !probe.TryRead(seconds, out var sample)) return;
        samples.Add(sample);
        nextSample = (Math.Floor(seconds / SampleSeconds) + 1d) * SampleSeconds;
    }

    /// <summary>Takes the last sample at the end of the run (unless one was just taken).</summary>
    public void Finish(double seconds)
    {
        LookForEndedScenarios(seconds);
        if (samples.Count > 0 && samples[^1].Seconds >= seconds) return;
        if (probe.TryRead(seconds, out var sample)) samples.Add(sample);
    }

    /// <summary>
    /// The longest stretch of game time in which <paramref name="grew"/> saw no growth from one sample to the next
    /// (from the first sample, or the sample where it last grew, to the sample where it grew next, or the last one).
    /// </summary>
    public static (double From, double To) LongestStretchWithout(IReadOnlyList<EconomySample> samples, Func<EconomySample, double> figure)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentNullException.ThrowIfNull(figure);
        if (samples.Count == 0) return (0d, 0d);
        var longest = (From: samples[0].Seconds, To: samples[0].Seconds);
        var since = samples[0].Seconds;
        for (var i = 1; i < samples.Count; i++)
        {
            var last = i == samples.Count - 1;
            var grew = figure(samples[i]) > figure(samples[i - 1]);
            if (!grew && !last) continue;
            if (samples[i].Seconds - since > longest.To - longest.From) longest = (since, samples[i].Seconds);
            since = samples[i].Seconds;
        }
        return longest;
    }

    private void LookForEndedScenarios(double seconds)
    {
        ended.Clear();
        probe.CollectEndedScenarios(ended);
        foreach (var id in ended) scenarios.Add((seconds, id));
    }
}
