using ScottPlot;

namespace App.Balance;

/// <summary>
/// Draws a run's economy as a PNG: coins, experience and coins spent against the left axis, level, clean-ups, heaps,
/// robots, claimed quests and purchases against the right one, over game minutes, with a dashed line where each tutorial
/// scenario ended.
/// </summary>
public static class BalanceChart
{
    public const int Width = 1600;
    public const int Height = 900;

    /// <summary>Scenario names step down by this share of the chart's height, over this many rows.</summary>
    private const double LabelStep = 0.04;
    private const int LabelRows = 12;

    public static void Write(string path, IReadOnlyList<EconomySample> samples, IReadOnlyList<(double Seconds, string Scenario)> scenarios, string title)
    {
        var plot = new Plot();
        var minutes = samples.Select(s => s.Minutes).ToArray();
        Line(plot, minutes, samples.Select(s => s.Coins), "coins", Colors.GoldenRod, right: false);
        Line(plot, minutes, samples.Select(s => s.Experience), "experience", Colors.MediumPurple, right: false);
        Line(plot, minutes, samples.Select(s => s.Spent), "coins spent", Colors.FireBrick, right: false);
        Line(plot, minutes, samples.Select(s => s.Level), "level", Colors.SteelBlue, right: true);
        Line(plot, minutes, samples.Select(s => s.Cleanups), "clean-ups", Colors.SaddleBrown, right: true);
        Line(plot, minutes, samples.Select(s => s.OwnedHeaps), "heaps owned", Colors.ForestGreen, right: true);
        Line(plot, minutes, samples.Select(s => s.Robots), "robots", Colors.Teal, right: true);
        Line(plot, minutes, samples.Select(s => s.Purchases), "purchases", Colors.DarkOrange, right: true);
        if (samples.Any(s => s.QuestsClaimed.HasValue))
            Line(plot, minutes, samples.Select(s => s.QuestsClaimed ?? 0d), "quests claimed", Colors.DeepPink, right: true);

        // each scenario's line is named at its top; names of scenarios that end close together step down the chart
        var top = samples.Count == 0 ? 1d : Math.Max(1d, samples.Max(s => Math.Max(s.Coins, Math.Max(s.Experience, s.Spent))));
        for (var i = 0; i < scenarios.Count; i++)
        {
            var minute = scenarios[i].Seconds / 60d;
            plot.Add.VerticalLine(minute, 1.5f, Colors.Gray, LinePattern.Dashed);
            var name = plot.Add.Text(scenarios[i].Scenario, minute, top * (1d - LabelStep * (i % LabelRows)));
            name.LabelFontSize = 12;
            name.LabelFontColor = Colors.DimGray;
            name.LabelAlignment = Alignment.UpperLeft;
        }

        plot.Title(title);
        plot.Axes.Bottom.Label.Text = "game minutes";
        plot.Axes.Left.Label.Text = "coins, experience";
        plot.Axes.Right.Label.Text = "level, clean-ups, heaps, robots, quests, purchases";
        plot.ShowLegend(Edge.Bottom);
        plot.SavePng(path, Width, Height);
    }

    private static void Line(Plot plot, double[] minutes, IEnumerable<double> values, string name, Color color, bool right)
    {
        var line = plot.Add.ScatterLine(minutes, values.ToArray(), color);
        line.LegendText = name;
        line.LineWidth = 2f;
        if (right) line.Axes.YAxis = plot.Axes.Right;
    }
}
