using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Finds out whether a window can be opened, before raylib tries (it aborts the process when it cannot). The
/// window library talks to an X server (a desktop session, XWayland or Xvfb): the probe needs DISPLAY set and the
/// display to open with libX11.
/// </summary>
public static class DisplayProbe
{
    public const string NoDisplayMessage = "No display found: run under a desktop session or xvfb-run, or pass --headless";

    /// <summary>True when an X display can be opened; otherwise <paramref name="reason"/> says why not.</summary>
    public static bool TryOpenDisplay(out string reason)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            reason = string.Empty;
            return true; // other desktops always have their window system
        }
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
            reason = string.IsNullOrEmpty(wayland)
                ? "DISPLAY is not set"
                : $"WAYLAND_DISPLAY is {wayland} but DISPLAY is not set (the window needs X11 or XWayland)";
            return false;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) && !NativeLibrary.TryLoad("libX11.so", out x11))
        {
            reason = "libX11 is not installed";
            return false;
        }
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            {
                reason = "libX11 lacks XOpenDisplay";
                return false;
            }
            unsafe
            {
                var handle = ((delegate* unmanaged<nint, nint>)open)(0);
                if (handle == 0)
                {
                    reason = $"the X display {display} cannot be opened";
                    return false;
                }
                ((delegate* unmanaged<nint, int>)close)(handle);
            }
            reason = string.Empty;
            return true;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
