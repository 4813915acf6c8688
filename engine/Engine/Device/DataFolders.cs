using Engine.Logging;

namespace Engine.Device;

/// <summary>
/// Where the game keeps its files on the desktop, after the XDG base directories: saves and the log in the data
/// home (<c>$XDG_DATA_HOME/heapsweep</c>, by default <c>~/.local/share/heapsweep</c>), preferences in the
/// configuration home (<c>$XDG_CONFIG_HOME/heapsweep</c>, by default <c>~/.config/heapsweep</c>). Relative values
/// of the variables are ignored, as the XDG rules say. Folders the game creates are readable by the user only.
/// </summary>
public static class DataFolders
{
    public const string GameFolderName = "heapsweep";
    public const string PreferencesFileName = "preferences.json";

    private static readonly Func<string, string?> ProcessEnvironment = Environment.GetEnvironmentVariable;

    /// <summary>The game's data folder for the given environment (the process environment by default).</summary>
    public static string DefaultPersistentDataPath(Func<string, string?>? environment = null) =>
        Path.Combine(BaseFolder(environment ?? ProcessEnvironment, "XDG_DATA_HOME", ".local", "share"), GameFolderName);

    /// <summary>The game's configuration folder for the given environment.</summary>
    public static string ConfigurationPath(Func<string, string?>? environment = null) =>
        Path.Combine(BaseFolder(environment ?? ProcessEnvironment, "XDG_CONFIG_HOME", ".config"), GameFolderName);

    /// <summary>The preference store's file.</summary>
    public static string PreferencesFile(Func<string, string?>? environment = null) =>
        Path.Combine(ConfigurationPath(environment), PreferencesFileName);

    /// <summary>
    /// Chooses the persistent data folder (<paramref name="overridePath"/>, from the command line or a test, or else
    /// the XDG data home of the game), creates it with user-only permissions when missing, installs it as
    /// <see cref="Application.PersistentDataPath"/> and returns it.
    /// </summary>
    public static string PreparePersistentDataPath(string? overridePath = null, Func<string, string?>? environment = null)
    {
        var path = Path.GetFullPath(string.IsNullOrWhiteSpace(overridePath) ? DefaultPersistentDataPath(environment) : overridePath);
        CreateUserOnlyDirectory(path);
        Application.PersistentDataPath = path;
        return path;
    }

    /// <summary>Creates <paramref name="path"/> (and missing parents) with mode 0700; an existing folder is left as it is.</summary>
    public static void CreateUserOnlyDirectory(string path)
    {
        if (Directory.Exists(path)) return;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private static string BaseFolder(Func<string, string?> environment, string variable, params string[] fallback)
    {
        var value = environment(variable);
        if (!string.IsNullOrEmpty(value))
        {
            if (Path.IsPathRooted(value)) return value;
            Log.Warning($"{variable} is not an absolute path ('{value}'); using the default folder.");
        }
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine([home, .. fallback]);
    }
}
