using Engine.Mathematics;

namespace Engine.Device;

/// <summary>
/// The drawing surface as game code receives it by injection: size, safe area, frame-rate and sleep settings (the
/// host's values of <see cref="Screen"/>).
/// </summary>
public sealed class DeviceScreen
{
    public int Width => Screen.Width;
    public int Height => Screen.Height;

    /// <summary>The part of the screen not covered by notches or system bars.</summary>
    public Rect SafeArea => Screen.SafeArea;

    public float Dpi => Screen.Dpi;

    public bool FullScreen => Screen.FullScreen;

    /// <summary>Asks the host to fill the display or to leave full screen (applied before the next frame; a host without a window ignores it).</summary>
    public void RequestFullScreen(bool fullScreen) => Screen.FullScreenRequest = fullScreen;

    /// <summary>The display's refresh rate.</summary>
    public RefreshRate RefreshRate => Screen.RefreshRate;

    /// <summary>Whether the window draws with multisampling; chosen when the window opens.</summary>
    public bool Multisampling => Screen.Multisampling;

    /// <summary>Frames per second the host aims at; -1 for the platform default.</summary>
    public int TargetFrameRate
    {
        get => Screen.TargetFrameRate;
        set => Screen.TargetFrameRate = value;
    }

    /// <summary>Whether the device may dim and sleep while the game runs.</summary>
    public bool AllowSleep
    {
        get => Screen.AllowSleep;
        set => Screen.AllowSleep = value;
    }
}
