using System.Globalization;
using System.Text;

namespace App.Balance;

/// <summary>
/// Writes a run's samples as comma-separated values, one row per sample: game time, the economy's figures (an area
/// the world lacks leaves its cell empty), and the tutorial scenarios that ended since the row before.
/// </summary>
public static class BalanceTable
{
    public const string Header = "minutes,seconds,coins,experience,level,cleanups,owned_heaps,robots,quests_claimed,spent,purchases,tutorial_ended";

    public static void Write(TextWriter output, IReadOnlyList<EconomySample> samples, IReadOnlyList<(double Seconds, string Scenario)> scenarios)
    {
        output.WriteLine(Header);
        var next = 0;
        var row = new StringBuilder();
        foreach (var s in samples)
        {
            row.Clear();
            row.Append(CultureInfo.InvariantCulture, $"{s.Minutes:0.###},{s.Seconds:0.##},{s.Coins:0.##},{s.Experience:0.##},{s.Level:0},{s.Cleanups:0},");
            row.Append(CultureInfo.InvariantCulture, $"{s.OwnedHeaps:0},{s.Robots:0},{(s.QuestsClaimed is { } q ? q.ToString("0", CultureInfo.InvariantCulture) : "")},{s.Spent:0.##},{s.Purchases:0},");
            var first = true;
            for (; next < scenarios.Count && scenarios[next].Seconds <= s.Seconds; next++)
            {
                if (!first) row.Append(' ');
                row.Append(Cell(scenarios[next].Scenario));
                first = false;
            }
            output.WriteLine(row.ToString());
        }
    }

    /// <summary>An id as a cell: commas and quotes never break the row.</summary>
    private static string Cell(string id) => id.Replace(',', ';').Replace('"', '\'').Replace(' ', '_');
}
