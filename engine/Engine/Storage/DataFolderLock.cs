using Microsoft.Win32.SafeHandles;

namespace Engine.Storage;

/// <summary>
/// Marks a data folder as in use by this copy of the game: an exclusive advisory lock on the folder's
/// <see cref="FileName"/>, held until <see cref="Dispose"/> or the end of the process (the system drops it when the
/// process ends, a crash included, so a stale lock file never blocks a later run). Two copies of the game on one
/// folder would write their own versions of the same saves over each other; the second one does not start.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "heapsweep.lock";

    private readonly SafeFileHandle? handle;
    private readonly FileStream? stream;

    private DataFolderLock(string path, SafeFileHandle? handle, FileStream? stream)
    {
        Path = path;
        this.handle = handle;
        this.stream = stream;
    }

    /// <summary>The lock file.</summary>
    public string Path { get; }

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>; false when another process (or another lock object of this one)
    /// holds it. A lock file that cannot be opened (a symbolic link, no permission) is an <see cref="IOException"/>.
    /// </summary>
    public static bool TryAcquire(string folder, out DataFolderLock? folderLock)
    {
        var path = System.IO.Path.Combine(folder, FileName);
        folderLock = null;
        if (Posix.IsAvailable)
        {
            var handle = Posix.OpenOrCreateNoFollow(path);
            try
            {
                var type = Posix.FileType(handle);
                if (type != Posix.TypeRegular) throw new IOException($"'{path}' is {Posix.KindName(type)}, not a regular file.");
                if (!Posix.TryLockExclusive(handle))
                {
                    handle.Dispose();
                    return false;
                }
            }
            catch
            {
                handle.Dispose();
                throw;
            }
            folderLock = new DataFolderLock(path, handle, null);
            return true;
        }

        // elsewhere .NET's own sharing rules lock the file while the stream is open
        if (DataFile.IsLink(path)) throw new IOException($"'{path}' is a symbolic link; the game does not follow it.");
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            folderLock = new DataFolderLock(path, null, new FileStream(path, options));
            return true;
        }
        catch (IOException) when (File.Exists(path))
        {
            return false;
        }
    }

    /// <summary>Releases the lock (the lock file stays; it holds nothing).</summary>
    public void Dispose()
    {
        handle?.Dispose();
        stream?.Dispose();
    }
}
