using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Engine.Storage;

/// <summary>
/// How the game opens its own files (saves, the log, preferences, local tables). Reading takes regular files only
/// (a link is followed to its file; a FIFO, a device or a folder is refused without blocking) and never more than a
/// cap, counted while reading. Writing never goes through a symbolic link: files are created afresh, exclusively,
/// readable and writable by the user only, so a link planted at the path is refused instead of followed.
/// </summary>
public static class DataFile
{
    /// <summary>The most a save file, a preference file or a local table may hold.</summary>
    public const long MaxBytes = 16 * 1024 * 1024;

    private const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Opens a regular file for reading; anything else is refused with an <see cref="IOException"/>.</summary>
    public static FileStream OpenRead(string path)
    {
        if (!Posix.IsAvailable)
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, FileOptions.SequentialScan);
        var handle = Posix.OpenForReading(path);
        try
        {
            var type = Posix.FileType(handle);
            if (type != Posix.TypeRegular) throw new IOException($"'{path}' is {Posix.KindName(type)}, not a regular file; it is not read.");
            return new FileStream(handle, FileAccess.Read, 4096);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>The bytes of a regular file of at most <paramref name="maxBytes"/> bytes.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes = MaxBytes)
    {
        using var stream = OpenRead(path);
        return ReadWithin(stream, maxBytes, path).ToArray();
    }

    /// <summary>The text (UTF-8, with or without a byte-order mark) of a regular file of at most <paramref name="maxBytes"/> bytes.</summary>
    public static string ReadAllText(string path, long maxBytes = MaxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        var preamble = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, preamble, bytes.Length - preamble);
    }

    /// <summary>
    /// Reads <paramref name="source"/> to its end into memory, counting the bytes: one byte more than
    /// <paramref name="maxBytes"/> ends the read with an <see cref="IOException"/>, whatever the stream says its length is.
    /// </summary>
    public static MemoryStream ReadWithin(Stream source, long maxBytes, string path)
    {
        ArgumentNullException.ThrowIfNull(source);
        var capacity = source.CanSeek ? (int)Math.Clamp(source.Length - source.Position, 0, Math.Min(maxBytes, 1 << 20)) : 4096;
        var result = new MemoryStream(capacity);
        var chunk = new byte[81920];
        long total = 0;
        while (true)
        {
            var wanted = (int)Math.Min(chunk.Length, maxBytes + 1 - total);
            var read = source.Read(chunk, 0, wanted);
            if (read == 0) break;
            total += read;
            if (total > maxBytes) throw new IOException($"'{path}' has more than {maxBytes} bytes, more than such a file may have; it is not read.");
            result.Write(chunk, 0, read);
        }
        result.Position = 0;
        return result;
    }

    /// <summary>
    /// Creates <paramref name="path"/> for writing, readable and writable by the user only. Fails when anything
    /// exists at the path, a symbolic link included: nothing is ever written through a link.
    /// </summary>
    public static FileStream CreateNew(string path, FileShare share = FileShare.None)
    {
        var options = new FileStreamOptions
        {
            Mode = FileMode.CreateNew,
            Access = FileAccess.Write,
            Share = share,
            BufferSize = 4096,
        };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UserOnly;
        try
        {
            return new FileStream(path, options);
        }
        catch (IOException) when (IsLink(path))
        {
            throw new IOException($"'{path}' is a symbolic link; the game does not write through it.");
        }
    }

    /// <summary>
    /// Creates <paramref name="path"/> afresh: a stale file there is removed first (a symbolic link is removed itself,
    /// its target is never touched), then the file is created as by <see cref="CreateNew"/>. Used for the game's own
    /// temporary files, which nobody else has a reason to keep.
    /// </summary>
    public static FileStream Recreate(string path)
    {
        var info = new FileInfo(path);
        if (info.Exists || info.LinkTarget != null) File.Delete(path);
        else if (Directory.Exists(path)) throw new IOException($"'{path}' is a folder, not a file; it is not written.");
        return CreateNew(path);
    }

    /// <summary>
    /// Opens <paramref name="path"/> for appending, creating it (mode 0600) when missing. A symbolic link at the path
    /// and anything but a regular file are refused with an <see cref="IOException"/>; nothing is written through them.
    /// The stream is placed at the file's end.
    /// </summary>
    public static FileStream OpenAppend(string path)
    {
        if (!Posix.IsAvailable)
        {
            if (IsLink(path)) throw new IOException($"'{path}' is a symbolic link; the game does not write through it.");
            var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.Read, BufferSize = 0 };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UserOnly;
            return new FileStream(path, options);
        }
        var handle = Posix.OpenOrCreateNoFollow(path);
        try
        {
            var type = Posix.FileType(handle);
            if (type != Posix.TypeRegular) throw new IOException($"'{path}' is {Posix.KindName(type)}, not a regular file; it is not written.");
            var stream = new FileStream(handle, FileAccess.ReadWrite, 0);
            stream.Seek(0, SeekOrigin.End);
            return stream;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>Whether <paramref name="path"/> is a symbolic link (dangling or not).</summary>
    public static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    /// <summary>Opens the file at <paramref name="path"/>, created if missing (mode 0600), refusing a final link (Linux).</summary>
    internal static SafeFileHandle OpenOrCreateNoFollow(string path) => Posix.OpenOrCreateNoFollow(path);
}
