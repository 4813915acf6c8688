namespace App;

/// <summary>What the command line asked for.</summary>
public sealed record AppOptions
{
    public string? DataDirectory { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public int WindowWidth { get; init; } = 1280;
    public int WindowHeight { get; init; } = 720;

    /// <summary>The frame-time soak: the demo with many shapes and widgets, drawn as fast as possible, then a report.</summary>
    public bool Soak { get; init; }

    /// <summary>Parses "WxH" (for example "1280x720"); sizes from 320×240 to 7680×4320.</summary>
    public static bool TryParseWindowSize(string text, out int width, out int height, out string error)
    {
        width = height = 0;
        var parts = text.Split('x', 'X', '×');
        if (parts.Length != 2 || !int.TryParse(parts[0], out width) || !int.TryParse(parts[1], out height))
        {
            error = $"'{text}' is not a window size; write it as WxH, for example 1280x720.";
            return false;
        }
        if (width < 320 || height < 240 || width > 7680 || height > 4320)
        {
            error = $"The window size {width}x{height} is out of range (320x240 to 7680x4320).";
            return false;
        }
        error = string.Empty;
        return true;
    }
}
