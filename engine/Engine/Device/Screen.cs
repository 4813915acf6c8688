using Engine.Mathematics;

namespace Engine.Device;

/// <summary>The drawing surface: size in pixels, the safe area, and frame-rate and sleep settings set by the host.</summary>
public static class Screen
{
    private static Rect? safeArea;

    public static int Width { get; set; } = 1280;
    public static int Height { get; set; } = 720;

    /// <summary>The part of the screen not covered by notches or system bars (the whole screen on the desktop).</summary>
    public static Rect SafeArea
    {
        get => safeArea ?? new Rect(0, 0, Width, Height);
        set => safeArea = value;
    }

    /// <summary>Frames per second the host aims at; -1 for the platform default.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>Whether the device may dim and sleep while the game runs.</summary>
    public static bool AllowSleep { get; set; } = true;

    /// <summary>Whether the window fills the display (the host sets it).</summary>
    public static bool FullScreen { get; set; }

    /// <summary>A switch to or from full screen that game code asked for and the host has not applied yet.</summary>
    public static bool? FullScreenRequest { get; set; }

    /// <summary>The display's refresh rate (the window host sets the monitor's).</summary>
    public static RefreshRate RefreshRate { get; set; } = new(60, 1);

    public static float Dpi { get; set; } = 96f;

    /// <summary>Whether the window draws with multisampling (set by the window host when it opens; off headless).</summary>
    public static bool Multisampling { get; set; }
}
