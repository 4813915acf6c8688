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
    private string? regexError;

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

    /// <summary>The compiled pattern; null for a plain id and for a pattern that is not a valid regular expression.</summary>
    public Regex? Regex => TryCompile(out _) ? regex : null;

    /// <summary>An invalid pattern matches nothing.</summary>
    public bool MatchId(string id) =>
        IsRegexPattern ? Regex?.IsMatch(id) == true : string.Equals(pattern, id, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Compiles the pattern the first time it is asked for and keeps the outcome; false with the parser's reason
    /// for a pattern that is not a valid regular expression, and for a plain id (without a reason).
    /// </summary>
    public bool TryCompile(out string? error)
    {
        error = regexError;
        if (regex != null) return true;
        if (regexError != null || !IsRegexPattern) return false;
        try
        {
            regex = new Regex(pattern, RegexOptions.Compiled);
            return true;
        }
        catch (ArgumentException e)
        {
            error = regexError = e.Message;
            return false;
        }
    }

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
