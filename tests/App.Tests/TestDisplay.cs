using Engine.Raylib;

namespace App.Tests;

/// <summary>
/// Whether this test run has an X display, asked once per run: discovery builds one attribute per window test, and on
/// a loaded machine a burst of connections can be refused now and then, which would skip a test at random. A refusal
/// is asked again a few times before the display counts as missing.
/// </summary>
internal static class TestDisplay
{
    private static readonly Lazy<string?> Missing = new(Probe);

    /// <summary>Null when a display opens, else why not.</summary>
    public static string? MissingReason => Missing.Value;

    private static string? Probe()
    {
        var reason = string.Empty;
        for (var attempt = 0; attempt < 5; attempt++)
        {
            if (DisplayProbe.TryOpenDisplay(out reason)) return null;
            // no DISPLAY or no libX11 will not change by waiting
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || reason.Contains("libX11", StringComparison.Ordinal)) break;
            Thread.Sleep(200);
        }
        return reason;
    }
}
