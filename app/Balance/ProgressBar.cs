using System.Globalization;

namespace App.Balance;

/// <summary>
/// A one-line bar of the game time done, redrawn in place on a terminal (at most every whole percent); silent when
/// the output is not a terminal.
/// </summary>
public sealed class ProgressBar(TextWriter output, double totalSeconds, bool enabled)
{
    public const int Cells = 40;

    private int shown = -1;

    /// <summary>Whether standard output is a terminal (not a file or a pipe).</summary>
    public static bool StandardOutputIsTerminal => !Console.IsOutputRedirected;

    public void Show(double seconds)
    {
        if (!enabled || totalSeconds <= 0d) return;
        var percent = (int)Math.Clamp(seconds / totalSeconds * 100d, 0d, 100d);
        if (percent == shown) return;
        shown = percent;
        output.Write('\r' + Line(seconds, totalSeconds));
        output.Flush();
    }

    /// <summary>Ends the bar's line.</summary>
    public void Done()
    {
        if (!enabled || shown < 0) return;
        output.WriteLine();
    }

    /// <summary>The bar for <paramref name="seconds"/> of <paramref name="total"/>: "[#####.....]  12% 3.6 of 30 game minutes".</summary>
    public static string Line(double seconds, double total)
    {
        var part = total > 0d ? Math.Clamp(seconds / total, 0d, 1d) : 1d;
        var full = (int)(part * Cells);
        return string.Create(CultureInfo.InvariantCulture,
            $"[{new string('#', full)}{new string('.', Cells - full)}] {(int)(part * 100d),3}% {seconds / 60d:0.0} of {total / 60d:0.#} game minutes");
    }
}
