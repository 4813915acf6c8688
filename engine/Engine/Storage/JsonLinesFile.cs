using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine.Logging;

namespace Engine.Storage;

/// <summary>
/// A file of JSON records, one per line, that grows across runs in the data folder and is capped: a record that
/// would take the file beyond <see cref="MaxBytes"/> first moves it to ".1" (".1" to ".2", and so on, the oldest of
/// <see cref="KeptFiles"/> dropped) and starts a new one. Records are written through <see cref="DataFile"/> rules:
/// the file is regular, the user's only (0600), and never written through a symbolic link (a link planted at the path
/// is removed, never followed). Each record reaches the file whole, right when it ends. A file that cannot be written
/// (a full disk, a folder in its place) is said once in the log; the records after it are dropped and the game goes on.
/// <code>
/// var writer = file.BeginRecord();
/// writer.WriteString("name", "app_start");
/// file.EndRecord();
/// </code>
/// </summary>
public sealed class JsonLinesFile : IDisposable
{
    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly ArrayBufferWriter<byte> buffer = new(512);
    private readonly Utf8JsonWriter writer;
    private FileStream? stream;
    private long length;
    private bool failed;
    private bool inRecord;
    private bool disposed;

    /// <param name="path">the file; missing folders are made for the user only</param>
    /// <param name="maxBytes">the most the file holds before it is moved aside</param>
    /// <param name="keptFiles">how many moved-aside files are kept (0: the full file is dropped)</param>
    public JsonLinesFile(string path, long maxBytes, int keptFiles)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 64);
        ArgumentOutOfRangeException.ThrowIfNegative(keptFiles);
        FilePath = Path.GetFullPath(path);
        MaxBytes = maxBytes;
        KeptFiles = keptFiles;
        writer = new Utf8JsonWriter(buffer, Options);
    }

    public string FilePath { get; }

    public long MaxBytes { get; }

    public int KeptFiles { get; }

    /// <summary>Records written so far by this object.</summary>
    public int RecordsWritten { get; private set; }

    /// <summary>False once writing failed; later records are dropped.</summary>
    public bool IsWritable => !failed && !disposed;

    /// <summary>Starts a record: the returned writer is inside the record's object; end it with <see cref="EndRecord"/>.</summary>
    public Utf8JsonWriter BeginRecord()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (inRecord) throw new InvalidOperationException($"A record of {FilePath} is still open.");
        inRecord = true;
        buffer.ResetWrittenCount();
        writer.Reset(buffer);
        writer.WriteStartObject();
        return writer;
    }

    /// <summary>Ends the record and appends it, with its line end, to the file (moving a full file aside first).</summary>
    public void EndRecord()
    {
        if (!inRecord) throw new InvalidOperationException($"No record of {FilePath} is open.");
        inRecord = false;
        writer.WriteEndObject();
        writer.Flush();
        buffer.Write("\n"u8);
        if (failed || disposed) return;
        var line = buffer.WrittenSpan;
        if (line.Length > MaxBytes)
        {
            Log.Error($"A record of {line.Length} bytes is larger than {FilePath} may grow ({MaxBytes} bytes); it is dropped.");
            return;
        }
        try
        {
            stream ??= Open();
            if (length > 0 && length + line.Length > MaxBytes)
            {
                Rotate();
                stream = Open();
            }
            stream.Write(line);
            stream.Flush();
            length += line.Length;
            RecordsWritten++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failed = true;
            Close();
            Log.Error($"The records file {FilePath} cannot be written ({e.Message}); the records of the rest of this run are dropped.");
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Close();
        writer.Dispose();
    }

    private FileStream Open()
    {
        var folder = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(folder)) Device.DataFolders.CreateUserOnlyDirectory(folder);
        if (DataFile.IsLink(FilePath))
        {
            var target = new FileInfo(FilePath).LinkTarget;
            File.Delete(FilePath);
            Log.Warning($"The records file {FilePath} was a symbolic link to '{target}'; the link was removed, not followed.");
        }
        var opened = DataFile.OpenAppend(FilePath);
        length = opened.Length;
        return opened;
    }

    /// <summary>Closes the full file and shifts the kept ones: path.(n-1) → path.n, …, path → path.1 (renames only).</summary>
    private void Rotate()
    {
        Close();
        if (KeptFiles == 0)
        {
            File.Delete(FilePath);
            return;
        }
        for (var i = KeptFiles - 1; i >= 1; i--)
        {
            var older = $"{FilePath}.{i}";
            if (File.Exists(older) || DataFile.IsLink(older)) File.Move(older, $"{FilePath}.{i + 1}", overwrite: true);
        }
        if (File.Exists(FilePath)) File.Move(FilePath, FilePath + ".1", overwrite: true);
    }

    private void Close()
    {
        var open = stream;
        stream = null;
        length = 0;
        try { open?.Dispose(); }
        catch (IOException) { }
    }
}
