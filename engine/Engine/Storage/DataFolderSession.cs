using Engine.Device;
using Engine.Logging;

namespace Engine.Storage;

/// <summary>
/// One run's hold on its data folder, taken once at start-up: the folder is chosen and made, locked against a second
/// copy of the game (<see cref="DataFolderLock"/>), its log file opened and attached to <see cref="Log"/>, a folder
/// open to other users warned about, and the folder installed as <see cref="Application.PersistentDataPath"/>.
/// The preference file lives in the XDG configuration folder, or, when the data folder was chosen explicitly (the
/// command line's <c>--data-dir</c>, tests), inside that folder, so such a run keeps everything it writes in one place.
/// Dispose at the end of the run: the log is closed, then the lock released.
/// </summary>
public sealed class DataFolderSession : IDisposable
{
    public const string LogFileName = "heapsweep.log";

    private readonly DataFolderLock folderLock;
    private bool disposed;

    private DataFolderSession(string dataPath, string? preferencesPath, DataFolderLock folderLock, FileLogSink logFile)
    {
        DataPath = dataPath;
        PreferencesPath = preferencesPath;
        this.folderLock = folderLock;
        LogFile = logFile;
    }

    /// <summary>The data folder (saves, the log, the lock file).</summary>
    public string DataPath { get; }

    /// <summary>The preference file; absent when no folder can be found for it (the preferences then last for this run).</summary>
    public string? PreferencesPath { get; }

    public FileLogSink LogFile { get; }

    /// <summary>Takes the data folder <paramref name="overridePath"/> (or the default one of <paramref name="environment"/>).</summary>
    /// <exception cref="DataFolderException">The folder cannot be chosen or made, or (<see cref="DataFolderException.InUse"/>) another copy of the game uses it.</exception>
    /// <exception cref="IOException">The log file cannot be made.</exception>
    public static DataFolderSession Open(string? overridePath = null, Func<string, string?>? environment = null)
    {
        var path = DataFolders.ResolvePersistentDataPath(overridePath, environment);
        var created = DataFolders.CreateUserOnlyDirectory(path);
        DataFolderLock? folderLock;
        try
        {
            if (!DataFolderLock.TryAcquire(path, out folderLock))
                throw new DataFolderException(
                    $"The data folder {path} is in use by another copy of Heapsweep. Close that copy first, or give this one another folder with --data-dir.")
                { InUse = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException && e is not DataFolderException)
        {
            throw new DataFolderException($"The lock file of {path} cannot be used: {e.Message}", e);
        }

        FileLogSink logFile;
        try
        {
            logFile = new FileLogSink(Path.Combine(path, LogFileName));
        }
        catch
        {
            folderLock!.Dispose();
            throw;
        }
        Log.AddSink(logFile);
        if (!created) DataFolders.WarnIfShared(path);
        Application.PersistentDataPath = path;
        return new DataFolderSession(path, PreferencesPathFor(overridePath, path, environment), folderLock!, logFile);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Log.RemoveSink(LogFile);
        LogFile.Dispose();
        folderLock.Dispose();
    }

    private static string? PreferencesPathFor(string? overridePath, string dataPath, Func<string, string?>? environment)
    {
        if (!string.IsNullOrWhiteSpace(overridePath)) return Path.Combine(dataPath, DataFolders.PreferencesFileName);
        try
        {
            return DataFolders.PreferencesFile(environment);
        }
        catch (DataFolderException e)
        {
            Log.Warning($"{e.Message} The preferences last for this run only.");
            return null;
        }
    }
}
