using ScottPlot;

namespace App.Balance;

/// <summary>
/// Draws a run's economy as a PNG: coins, experience and coins spent against the left axis, level, clean-ups, heaps,
/// robots and claimed quests against the right one, over game minutes, with a dashed line where each tutorial
/// scenario ended.
/// </summary>
public static class BalanceChart
{
    public const int Width = 1600;
    public const int Height = 900;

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
        if (samples.Any(s => s.QuestsClaimed.HasValue))
            Line(plot, minutes, samples.Select(s => s.QuestsClaimed ?? 0d), "quests claimed", Colors.DeepPink, right: true);

        foreach (var (seconds, scenario) in scenarios)
        {
            var line = plot.Add.VerticalLine(seconds / 60d, 1.5f, Colors.Gray, LinePattern.Dashed);
            line.LabelText = scenario;
            line.LabelRotation = -90;
            line.LabelFontSize = 11;
        }

        plot.Title(title);
        plot.Axes.Bottom.Label.Text = "game minutes";
        plot.Axes.Left.Label.Text = "coins, experience";
        plot.Axes.Right.Label.Text = "level, clean-ups, heaps, robots, quests";
        plot.ShowLegend(Alignment.UpperLeft);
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
