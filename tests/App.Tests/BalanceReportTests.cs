using System.Globalization;
using App.Balance;

namespace App.Tests;

/// <summary>The balance report: a short autoplay run written as a chart and a table, and the table's own rules.</summary>
public sealed class BalanceReportTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("heapsweep-balance-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Five_game_minutes_of_autoplay_write_a_chart_and_a_table_in_which_coins_earned_and_level_grow()
    {
        var report = Path.Combine(folder, "report");
        var result = GameProcess.Run(["--balance-report", report, "--minutes", "5"], timeoutSeconds: 240);
        Assert.Equal(0, result.ExitCode);
        Assert.Equal("", result.Error);
        // not a terminal: no progress bar, and the log's info lines stay in the log
        Assert.Equal("", result.Output);

        var rows = File.ReadAllLines(Path.Combine(report, BalanceRun.TableFile));
        Assert.Equal(BalanceTable.Header, rows[0]);
        var columns = rows[0].Split(',');
        var table = rows.Skip(1).Select(r => r.Split(',')).ToList();
        double At(string[] row, string column) => double.Parse(row[Array.IndexOf(columns, column)], CultureInfo.InvariantCulture);
        // a sample every 10 s of game time, the last one at the end: the first frame at or past five minutes
        Assert.InRange(table.Count, 30, 32);
        Assert.InRange(At(table[^1], "seconds"), 300d, 300d + 1d / 60d);
        // coins earned: those held and those spent (the automatic player buys as soon as it can)
        double Earned(string[] row) => At(row, "coins") + At(row, "spent");
        var minute = table.First(r => At(r, "seconds") >= 60d);
        Assert.True(Earned(minute) > 0d, $"no coins after a minute: {string.Join(' ', rows)}");
        Assert.True(Earned(table[^1]) > Earned(minute), "coins earned stopped after the first minute");
        Assert.True(At(table[^1], "level") > At(table[0], "level"), $"the level did not grow: {string.Join(' ', rows)}");
        Assert.True(At(table[^1], "cleanups") >= 1d);
        // a new game buys its first things within the first minutes (upgrades, the tutorial's heap and robot), and then
        // something at least every two minutes
        Assert.True(At(table[^1], "purchases") >= 3d, $"too few purchases: {string.Join(' ', rows)}");
        var purchases = table.Select(r => new EconomySample(At(r, "seconds"), 0, 0, 0, 0, 0, 0, null, 0, At(r, "purchases"))).ToList();
        var (from, to) = BalanceRecorder.LongestStretchWithout(purchases, s => s.Purchases);
        Assert.True(to - from < 120d, $"no purchase from {from:0} s to {to:0} s: {string.Join(' ', rows)}");

        var chart = PngImage.Load(Path.Combine(report, BalanceRun.ChartFile));
        Assert.Equal((BalanceChart.Width, BalanceChart.Height), (chart.Width, chart.Height));
        var log = File.ReadAllText(Path.Combine(report, BalanceRun.LogFile));
        Assert.DoesNotContain("[ERROR]", log);
        Assert.DoesNotContain("[EXCEPTION]", log);
        Assert.Contains("Balance report of 5 game minutes written to", log);
        Assert.Contains("Longest stretch without a purchase: ", log);
    }

    [Fact]
    public void The_table_leaves_absent_areas_empty_and_lists_each_ended_scenario_in_the_first_row_at_or_after_its_end()
    {
        EconomySample Sample(double seconds, double? quests) => new(seconds, 12.5, 30, 2, 3, 4, 1, quests, 7);
        var output = new StringWriter();
        BalanceTable.Write(output, [Sample(10, null), Sample(20, 1), Sample(30, 2)], [(12, "HowToMove"), (20, "Heap, first"), (20, "Deliver")]);
        Assert.Equal(
            [
                BalanceTable.Header,
                "0.167,10,12.5,30,2,3,4,1,,7,0,",
                "0.333,20,12.5,30,2,3,4,1,1,7,0,HowToMove Heap;_first Deliver",
                "0.5,30,12.5,30,2,3,4,1,2,7,0,",
            ],
            output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Theory]
    // purchases at 10, 20, 30, 40 s: the longest stretch is the 10 s between two of them (the first such)
    [InlineData(new double[] { 0, 1, 2, 3, 4 }, 0d, 10d)]
    // none from 10 to 40 s
    [InlineData(new double[] { 0, 1, 1, 1, 2 }, 10d, 40d)]
    // none after 20 s up to the end of the run
    [InlineData(new double[] { 0, 1, 2, 2, 2 }, 20d, 40d)]
    // never any
    [InlineData(new double[] { 0, 0, 0, 0, 0 }, 0d, 40d)]
    public void The_longest_stretch_without_a_purchase_runs_between_the_samples_where_purchases_grew_or_to_the_end(double[] purchases, double from, double to)
    {
        var samples = purchases.Select((p, i) => new EconomySample(i * 10d, 0, 0, 0, 0, 0, 0, null, 0, p)).ToList();
        Assert.Equal((from, to), BalanceRecorder.LongestStretchWithout(samples, s => s.Purchases));
        Assert.Equal((0d, 0d), BalanceRecorder.LongestStretchWithout([], s => s.Purchases));
    }
}
