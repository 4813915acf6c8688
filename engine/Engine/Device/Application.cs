using Engine.Loop;
using Engine.Storage;

namespace Engine.Device;

/// <summary>
/// The application's place on the device: the persistent data folder, the preference store, the build kind and
/// the hooks for opening URLs. Hosts set these at start; tests point them at temporary folders.
/// </summary>
public static class Application
{
    private static string? persistentDataPath;

    /// <summary>Folder for save files and the log. Defaults to a folder under the system's temporary path until a host sets it.</summary>
    public static string PersistentDataPath
    {
        get => persistentDataPath ??= Path.Combine(Path.GetTempPath(), "heapsweep-data");
        set => persistentDataPath = value;
    }

    /// <summary>The preference store (in memory until a host installs the file-backed one).</summary>
    public static IPreferenceStore Preferences { get; set; } = new MemoryPreferenceStore();

    /// <summary>Whether this is a development build (cheats, diagnostics).</summary>
    public static bool IsDevelopmentBuild { get; set; } = true;

    /// <summary>Application identifier (used for store pages).</summary>
    public static string Identifier { get; set; } = "com.heapsweep.game";

    public static string Version { get; set; } = "0.1.0";

    /// <summary>
    /// Opens a URL; by default with the system handler (<see cref="SystemUrlOpener"/>: http, https and mailto only).
    /// Replaceable by hosts and tests (tests that open store pages should capture the address instead).
    /// </summary>
    public static Action<string> OpenUrlHandler { get; set; } = DefaultOpenUrl;

    public static void OpenUrl(string url) => OpenUrlHandler(url);

    /// <summary>The system handler, to restore after a test replaced <see cref="OpenUrlHandler"/>.</summary>
    public static void DefaultOpenUrl(string url) => SystemUrlOpener.Open(url);

    /// <summary>Quits the application: asks the running engine's host to end the run after the current frame.</summary>
    public static void Quit() => Runtime.CurrentOrNull?.RequestQuit();
}
