using System.ComponentModel;
using System.Diagnostics;
using Engine.Logging;

namespace Engine.Device;

/// <summary>
/// Opens http, https and mailto addresses with the desktop's handler (<c>xdg-open</c>, given the address as one
/// argument, never through a shell). Other addresses are refused with an error in the log.
/// </summary>
public static class SystemUrlOpener
{
    /// <summary>Starts the process; replaceable by tests so nothing is launched.</summary>
    internal static Func<ProcessStartInfo, bool> StartProcess { get; set; } = DefaultStart;

    /// <summary>Opens <paramref name="url"/>; false when it was refused or the handler could not be started (both logged).</summary>
    public static bool Open(string url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeMailto))
        {
            Log.Error($"Refused to open '{url}': only http, https and mailto addresses are opened.");
            return false;
        }
        var info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open")
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            return StartProcess(info);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            Log.Error($"Cannot open '{url}': {e.Message}");
            return false;
        }
    }

    private static bool DefaultStart(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process != null;
    }
}
