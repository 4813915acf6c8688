namespace Core.Stats;

public static class StatUtility
{
    /// <summary>The description's icon tag, or the stat's id in brackets when it has no icon.</summary>
    public static string GetIconString(this IReadOnlyStat stat) =>
        stat.Info.Icon != null ? stat.Info.GetIconString() : "<cspace=-0.1em>[" + stat.Id + "]</cspace>";

    public static string GetFormattedWithIcon(this IReadOnlyStat stat) => stat.GetIconString() + " " + stat.Info.Format(stat.Value);
}
