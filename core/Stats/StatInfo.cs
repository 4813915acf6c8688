using System.Globalization;
using System.Text.RegularExpressions;
using Core.Utility;
using Engine.UI;
using Engine.Scenes;

namespace Core.Stats;

/// <summary>How a stat is shown: its number format and icon; describes one id or, for "^…$", every id the pattern matches.</summary>
[Serializable]
public sealed class StatInfo
{
    /// <summary>The number formats of stat texts.</summary>
    public enum NumberFormat : byte
    {
        Precision0 = 0,
        Precision1 = 1,
        Precision2 = 2,
        MetricPrefix = 3,
        Percents = 4,
        Duration = 5,
    }

    /// <summary>Invariant numbers with no-break-space groups and the percent sign right after the number.</summary>
    public static readonly NumberFormatInfo FormatProvider = CreateProvider();

    [Authored] public string pattern = string.Empty;
    [Authored] public Sprite? icon;
    [Authored] public bool iconTintable;
    [Authored] public NumberFormat format;
    private Regex? regex;

    public StatInfo() { }

    public StatInfo(string pattern, NumberFormat format, Sprite? icon = null, bool iconTintable = false)
    {
        this.pattern = pattern;
        this.format = format;
        this.icon = icon;
        this.iconTintable = iconTintable;
    }

    public bool IsRegexPattern => pattern.Length >= 2 && pattern[0] == '^' && pattern[^1] == '$';

    /// <summary>The described id, or null for a pattern description.</summary>
    public string? Id => IsRegexPattern ? null : pattern;

    public Sprite? Icon => icon;

    public bool IconTintable => iconTintable;

    public Regex? Regex => IsRegexPattern ? regex ??= new Regex(pattern, RegexOptions.Compiled) : null;

    public bool MatchId(string id) =>
        IsRegexPattern ? Regex!.IsMatch(id) : string.Equals(pattern, id, StringComparison.OrdinalIgnoreCase);

    public string Format(double value) => format switch
    {
        NumberFormat.Precision0 => value.ToString("F0", FormatProvider),
        NumberFormat.Precision1 => value.ToString("F1", FormatProvider),
        NumberFormat.Precision2 => value.ToString("F2", FormatProvider),
        NumberFormat.MetricPrefix => ScalarUtility.ToMetricPrefix(value),
        NumberFormat.Percents => value.ToString("P0", FormatProvider),
        NumberFormat.Duration => ScalarUtility.ToDurationString(value),
        _ => value.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>"[?]" without an icon, else the inline sprite tag of the icon.</summary>
    public string GetIconString()
    {
        if (icon is null) return "[?]";
        return iconTintable ? "<sprite tint=1 name=" + icon.Name + ">" : "<sprite name=" + icon.Name + ">";
    }

    private static NumberFormatInfo CreateProvider()
    {
        var info = (NumberFormatInfo)CultureInfo.InvariantCulture.NumberFormat.Clone();
        info.NumberGroupSeparator = "\u00A0";
        info.PercentGroupSeparator = "\u00A0";
        info.PercentPositivePattern = 1;
        return NumberFormatInfo.ReadOnly(info);
    }
}
