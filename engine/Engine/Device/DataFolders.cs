using System.Globalization;
using Engine.Logging;

namespace Engine.Device;

/// <summary>
/// Where the game keeps its files on the desktop, after the XDG base directories: saves and the log in the data
/// home (<c>$XDG_DATA_HOME/heapsweep</c>, by default <c>~/.local/share/heapsweep</c>), preferences in the
/// configuration home (<c>$XDG_CONFIG_HOME/heapsweep</c>, by default <c>~/.config/heapsweep</c>). Relative values
/// of the variables are ignored, as the XDG rules say; without them and without <c>HOME</c> there is no folder and
/// the game says so (it never falls back to the shared temporary folder). Folders the game creates are readable by
/// the user only; an existing data folder that other users can read or write is used with a warning.
/// </summary>
public static class DataFolders
{
    public const string GameFolderName = "heapsweep";
    public const string PreferencesFileName = "preferences.json";

    private const UnixFileMode SharedBits =
        UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.OtherRead | UnixFileMode.OtherWrite;

    private static readonly Func<string, string?> ProcessEnvironment = Environment.GetEnvironmentVariable;

    /// <summary>The game's data folder for the given environment (the process environment by default).</summary>
    /// <exception cref="DataFolderException">Neither <c>XDG_DATA_HOME</c> nor <c>HOME</c> is an absolute path.</exception>
    public static string DefaultPersistentDataPath(Func<string, string?>? environment = null) =>
        Path.Combine(BaseFolder(environment ?? ProcessEnvironment, "XDG_DATA_HOME", "saves", ".local", "share"), GameFolderName);

    /// <summary>The game's configuration folder for the given environment.</summary>
    /// <exception cref="DataFolderException">Neither <c>XDG_CONFIG_HOME</c> nor <c>HOME</c> is an absolute path.</exception>
    public static string ConfigurationPath(Func<string, string?>? environment = null) =>
        Path.Combine(BaseFolder(environment ?? ProcessEnvironment, "XDG_CONFIG_HOME", "preferences", ".config"), GameFolderName);

    /// <summary>The preference store's file.</summary>
    public static string PreferencesFile(Func<string, string?>? environment = null) =>
        Path.Combine(ConfigurationPath(environment), PreferencesFileName);

    /// <summary>The data folder: <paramref name="overridePath"/> (from the command line or a test) or else the XDG data home of the game, as a full path.</summary>
    public static string ResolvePersistentDataPath(string? overridePath = null, Func<string, string?>? environment = null) =>
        Path.GetFullPath(string.IsNullOrWhiteSpace(overridePath) ? DefaultPersistentDataPath(environment) : overridePath);

    /// <summary>
    /// Chooses the persistent data folder (<see cref="ResolvePersistentDataPath"/>), creates it with user-only
    /// permissions when missing (warning when an existing one is open to others), installs it as
    /// <see cref="Application.PersistentDataPath"/> and returns it.
    /// </summary>
    /// <exception cref="DataFolderException">The folder cannot be chosen or made.</exception>
    public static string PreparePersistentDataPath(string? overridePath = null, Func<string, string?>? environment = null)
    {
        var path = ResolvePersistentDataPath(overridePath, environment);
        if (!CreateUserOnlyDirectory(path)) WarnIfShared(path);
        Application.PersistentDataPath = path;
        return path;
    }

    /// <summary>
    /// Creates <paramref name="path"/> (and missing parents) with mode 0700; an existing folder is left as it is.
    /// Returns whether the folder was created.
    /// </summary>
    /// <exception cref="DataFolderException">A file stands where the folder or one of its parents should be, or the folder cannot be made.</exception>
    public static bool CreateUserOnlyDirectory(string path)
    {
        if (Directory.Exists(path)) return false;
        var file = FileOnTheWay(path);
        if (file == path) throw new DataFolderException($"'{path}' is a file, not a folder. Move the file away or choose another folder.");
        if (file != null) throw new DataFolderException($"'{path}' cannot be made: '{file}' is a file, not a folder.");
        try
        {
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
            else Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            return true;
        }
        catch (UnauthorizedAccessException e)
        {
            throw new DataFolderException($"'{path}' cannot be made: permission denied.", e);
        }
        catch (IOException e) when (e is not DataFolderException)
        {
            throw new DataFolderException($"'{path}' cannot be made: {e.Message}", e);
        }
    }

    /// <summary>Logs a warning naming the mode of <paramref name="path"/> when other users can read or write in it; returns whether they can.</summary>
    public static bool WarnIfShared(string path)
    {
        if (OperatingSystem.IsWindows()) return false;
        var mode = File.GetUnixFileMode(path);
        if ((mode & SharedBits) == 0) return false;
        var octal = Convert.ToString((int)mode, 8).PadLeft(4, '0');
        Log.Warning(string.Create(CultureInfo.InvariantCulture,
            $"The data folder {path} has mode {octal}: other users can read or write in it. 'chmod 700 {path}' keeps it to you."));
        return true;
    }

    /// <summary>The first of <paramref name="path"/> and its parents that exists as something other than a folder, if any.</summary>
    private static string? FileOnTheWay(string path)
    {
        for (var current = Path.GetFullPath(path); !string.IsNullOrEmpty(current); current = Path.GetDirectoryName(current))
        {
            if (Directory.Exists(current)) return null;
            if (File.Exists(current)) return current;
        }
        return null;
    }

    private static string BaseFolder(Func<string, string?> environment, string variable, string purpose, params string[] fallback)
    {
        var value = environment(variable);
        if (!string.IsNullOrEmpty(value))
        {
            if (Path.IsPathRooted(value)) return value;
            Log.Warning($"{variable} is not an absolute path ('{value}'); using the default folder.");
        }
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
            throw new DataFolderException(
                $"Neither {variable} nor HOME is set to an absolute path, so there is no folder for the game's {purpose}. Set one of them, or choose a folder with --data-dir.");
        return Path.Combine([home, .. fallback]);
    }
}
