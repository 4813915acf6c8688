/*
 * Keeps each path's bytes in a dictionary, with a list beside it that remembers the order in which
 * paths were added. The interface's operations first call BeforeOperation, so a test can make them
 * fail or change the files, and then work on both collections. All changes go through Put and
 * Delete, which keep the two in step. A stream from OpenWrite buffers its content, and the store
 * sees it only when the stream is disposed.
 */
using Core.Persistence;

namespace Core.Tests.Persistence;

/// <summary>Save files in memory; writes complete at once unless a gate holds them.</summary>
public sealed class MemoryFileSystem : IStorageFileSystem
{
    /// <summary>
    /// Holds every path in files exactly once, and GetFiles lists from it to give a predictable
    /// order. Overwriting a file keeps its place; deleting it and putting it back moves it to the
    /// end.
    /// </summary>
    private readonly List<string> order = [];
    private readonly Dictionary<string, byte[]> files = new(StringComparer.Ordinal);

    /// <summary>When set, writes wait for it.</summary>
    public TaskCompletionSource? WriteGate { get; set; }

    /// <summary>Called before each operation with its name and path; may throw or change the files.</summary>
    public Action<string, string>? BeforeOperation { get; set; }

    /// <summary>
    /// Counts disposed write streams, not single WriteAsync calls; Put, Replace and Move leave it
    /// alone.
    /// </summary>
    public int Writes { get; private set; }

    public IReadOnlyDictionary<string, byte[]> Files => files;

    public string Text(string path) => System.Text.Encoding.UTF8.GetString(files[path]);

    /// <summary>
    /// Stores the given array itself, so the caller must not change it afterwards.
    /// </summary>
    public void Put(string path, byte[] content)
    {
        if (!files.ContainsKey(path)) order.Add(path);
        files[path] = content;
    }

    public void Put(string path, string content) => Put(path, System.Text.Encoding.UTF8.GetBytes(content));

    public void Delete(string path)
    {
        files.Remove(path);
        order.Remove(path);
    }

    public IReadOnlyList<string> GetFiles(string folder)
    {
        BeforeOperation?.Invoke("list", folder);
        // Only direct children match, and folder must equal the text Path.GetDirectoryName
        // returns, so a trailing separator finds nothing.
        return order.FindAll(p => Path.GetDirectoryName(p) == folder);
    }

    public bool Exists(string path)
    {
        BeforeOperation?.Invoke("exists", path);
        return files.ContainsKey(path);
    }

    public Stream OpenRead(string path)
    {
        BeforeOperation?.Invoke("read", path);
        if (!files.TryGetValue(path, out var content)) throw new FileNotFoundException("missing", path);
        // The stream reads the stored array directly. A later Put swaps in another array, so a
        // reader that is already open keeps the old content.
        return new MemoryStream(content, writable: false);
    }

    public Stream OpenWrite(string path)
    {
        BeforeOperation?.Invoke("open", path);
        var stream = new WriteStream(this, path);
        // Existing content is loaded and the position reset, so writing overwrites from the start
        // without truncating. Three bytes written over five leave five, unless the caller also
        // sets the length.
        if (files.TryGetValue(path, out var content)) stream.Write(content);
        stream.Position = 0;
        return stream;
    }

    public void Replace(string source, string destination, string backup)
    {
        BeforeOperation?.Invoke("replace", destination);
        // Both paths are checked before anything changes, so a failed Replace leaves the files as
        // they were. An existing backup is overwritten.
        if (!files.ContainsKey(source)) throw new FileNotFoundException("missing", source);
        if (!files.TryGetValue(destination, out var previous)) throw new FileNotFoundException("missing", destination);
        Put(backup, previous);
        Put(destination, files[source]);
        Delete(source);
    }

    public void Move(string source, string destination)
    {
        BeforeOperation?.Invoke("move", destination);
        if (!files.TryGetValue(source, out var content)) throw new FileNotFoundException("missing", source);
        // Unlike Replace, a move never overwrites.
        if (files.ContainsKey(destination)) throw new IOException("exists: " + destination);
        Put(destination, content);
        Delete(source);
    }

    private sealed class WriteStream(MemoryFileSystem owner, string path) : MemoryStream
    {
        /// <summary>
        /// Passes array writes on to the overload below, so WriteGate holds both forms. Synchronous
        /// writes, such as the preload in OpenWrite, do not wait.
        /// </summary>
        public override async Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            await WriteAsync(buffer.AsMemory(offset, count), cancellationToken);

        public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            if (owner.WriteGate is { } gate) await gate.Task;
            Write(buffer.Span);
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                // ToArray takes the whole content whatever the position is, so a write that
                // stopped midway is stored as far as it got.
                owner.Put(path, ToArray());
                owner.Writes++;
            }
            base.Dispose(disposing);
        }
    }
}
