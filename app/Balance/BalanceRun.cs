using System.Globalization;
using Engine.Logging;

namespace App.Balance;

/// <summary>
/// A balance report: the run's length in frames, the recorder and the terminal's progress bar while it plays, then
/// the chart, the table and the run's log in the report's folder.
/// </summary>
public sealed class BalanceRun
{
    public const string ChartFile = "balance.png";
    public const string TableFile = "balance.csv";
    public const string LogFile = "balance.log";

    private readonly BalanceRecorder recorder = new();
    private readonly ProgressBar progress;

    /// <summary>Makes the report's folder (an existing one is used as it is; the report's files in it are replaced).</summary>
    public BalanceRun(string directory, int minutes)
    {
        Directory = System.IO.Directory.CreateDirectory(directory).FullName;
        Minutes = minutes;
        progress = new ProgressBar(Console.Out, minutes * 60d, ProgressBar.StandardOutputIsTerminal);
    }

    public string Directory { get; }

    public int Minutes { get; }

    /// <summary>The game time the run plays: it ends at the first frame that reaches it.</summary>
    public double Seconds => Minutes * 60d;

    /// <summary>
    /// The most frames the run may take: four times its minutes at the headless frame time, room for the moments the
    /// game slows its time (the tutorial does to show what a customer gives) without running on forever if it stops.
    /// </summary>
    public int MaxFrames => checked(4 * Minutes * 60 * (int)Math.Round(1d / GameRunner.FrameTime));

    public BalanceRecorder Recorder => recorder;

    public void AfterFrame(double seconds)
    {
        recorder.AfterFrame(seconds);
        progress.Show(seconds);
    }

    /// <summary>Takes the last sample and writes the chart and the table; false (and an error in the log) when they cannot be written.</summary>
    public bool Finish(double seconds)
    {
        progress.Done();
        recorder.Finish(seconds);
        if (recorder.Samples.Count == 0)
        {
            Log.Error("The balance report has no samples: the gameplay scene never came up.");
            return false;
        }
        try
        {
            using (var table = new StreamWriter(Path.Combine(Directory, TableFile)))
                BalanceTable.Write(table, recorder.Samples, recorder.Scenarios);
            var last = recorder.Samples[^1];
            var title = string.Create(CultureInfo.InvariantCulture,
                $"Heapsweep balance: {Minutes} game minutes of autoplay; at the end {last.Coins:0} coins, level {last.Level:0}, {last.Cleanups:0} clean-ups, {last.Spent:0} coins spent");
            BalanceChart.Write(Path.Combine(Directory, ChartFile), recorder.Samples, recorder.Scenarios, title);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The balance report could not be written to {Directory}: {e.Message}");
            return false;
        }
        var (from, to) = BalanceRecorder.LongestStretchWithout(recorder.Samples, static s => s.Purchases);
        var (spentFrom, spentTo) = BalanceRecorder.LongestStretchWithout(recorder.Samples, static s => s.Spent);
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Longest stretch without a purchase: {to - from:0} s (from {from / 60d:0.#} to {to / 60d:0.#} min); without spending: {spentTo - spentFrom:0} s (from {spentFrom / 60d:0.#} to {spentTo / 60d:0.#} min)."));
        Log.Info($"Balance report of {Minutes} game minutes written to {Directory} ({recorder.Samples.Count} samples, {recorder.Scenarios.Count} tutorial scenarios ended).");
        return true;
    }

    /// <summary>Copies the run's log beside the report (after the data folder let go of it).</summary>
    public void KeepLog(string logPath)
    {
        try
        {
            if (File.Exists(logPath)) File.Copy(logPath, Path.Combine(Directory, LogFile), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The run's log could not be copied to {Directory}: {e.Message}");
        }
    }
}
