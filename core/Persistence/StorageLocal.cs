using System.Runtime.InteropServices;
using Engine.Device;
using Engine.Logging;
using Engine.Storage;

namespace Core.Persistence;

/// <summary>
/// Keeps one save file per state in the persistent data folder. A save file is never written in place: the
/// content goes to a temporary file that then replaces the target, the previous target becoming the backup.
/// </summary>
public sealed class StorageLocal : Storage<StorageLocalConfig>
{
    /// <summary>Save files above this size are not read (an error is logged and the backup is tried).</summary>
    public const long MaxFileBytes = DataFile.MaxBytes;

    private static readonly char[] InvalidNameChars = [.. Path.GetInvalidFileNameChars(), '/', '\\'];
    private static bool registered;

    private readonly Dictionary<State, FilePaths> filePaths = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<SaveBuffer> buffers = new();
    // the working lists of the save cycle, kept for the next one (a cycle that overlaps another makes its own)
    private List<KeyValuePair<StateName, State>>? spareDirty;
    private List<Pending>? spareWritten;
    private readonly IStorageFileSystem files;
    private readonly string? folder;
    private Exception? lastReadFailure;

    public StorageLocal(StorageLocalConfig config) : this(config, null, null) { }

    /// <param name="files">File operations; the device's file system when absent.</param>
    /// <param name="folder">Folder of the save files; the persistent data folder when absent.</param>
    public StorageLocal(StorageLocalConfig config, IStorageFileSystem? files, string? folder) : base(config)
    {
        this.files = files ?? PhysicalStorageFileSystem.Instance;
        this.folder = folder;
    }

    private string Folder => folder ?? Application.PersistentDataPath;

    /// <summary>Registers the local storage with the storage factory (once per process).</summary>
    public static void Register()
    {
        if (registered) return;
        registered = true;
        StoragesFactory.Register<StorageLocalConfig>(config => new StorageLocal(config));
    }

    public override ValueTask<Snapshot> LoadAsync(CancellationToken cancellationToken)
    {
        var paths = files.GetFiles(Folder);
        var ordered = new List<string>(paths.Count);
        for (var i = 0; i < paths.Count; i++) if (!IsBackup(paths[i])) ordered.Add(paths[i]);
        for (var i = 0; i < paths.Count; i++) if (IsBackup(paths[i])) ordered.Add(paths[i]);

        var pairs = new List<KeyValuePair<StateName, State>>();
        // targets that could not be read, with their failure, until their backup has been tried
        var unreadTargets = new Dictionary<StateName, (string Path, Exception Failure)>();
        foreach (var path in ordered)
        {
            cancellationToken.ThrowIfCancellationRequested();
            try
            {
                var name = StateName.Parse(Path.GetFileNameWithoutExtension(path));
                var existing = IndexOf(pairs, name);
                if (path.EndsWith(Config.targetExtension, StringComparison.Ordinal))
                {
                    if (!StatesFactory.TryCreate(name, out var state)) continue;
                    pairs.Add(new(name, state));
                    if (!TryRead(path, state, cancellationToken)) unreadTargets[name] = (path, lastReadFailure!);
                }
                else if (IsBackup(path))
                {
                    if (existing < 0)
                    {
                        if (!StatesFactory.TryCreate(name, out var state)) continue;
                        pairs.Add(new(name, state));
                        if (!TryRead(path, state, cancellationToken))
                            StartFromDefaults(pairs, pairs.Count - 1, $"Backup {path} could not be read ({Reason(lastReadFailure!)}) and there is no save file", lastReadFailure!);
                    }
                    else if (unreadTargets.Remove(name, out var target) && StatesFactory.TryCreate(name, out var fromBackup))
                    {
                        if (TryRead(path, fromBackup, cancellationToken))
                        {
                            // the target could not be read: the previous version is better than nothing
                            pairs[existing] = new(name, fromBackup);
                            Log.Write(LogLevel.Warning, $"Save file {target.Path} could not be read ({Reason(target.Failure)}); its backup {path} was used instead.", target.Failure);
                        }
                        else
                        {
                            Log.Write(LogLevel.Error, $"Save file {target.Path} could not be read ({Reason(target.Failure)}).", target.Failure);
                            StartFromDefaults(pairs, existing, $"Backup {path} could not be read either ({Reason(lastReadFailure!)})", lastReadFailure!);
                        }
                    }
                }
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                Log.Write(LogLevel.Error, $"Save file {path} could not be loaded ({Reason(e)}).", e);
            }
        }
        foreach (var (name, target) in unreadTargets)
            StartFromDefaults(pairs, IndexOf(pairs, name), $"Save file {target.Path} could not be read ({Reason(target.Failure)}) and there is no backup", target.Failure);
        return new ValueTask<Snapshot>(new Snapshot(pairs));
    }

    private bool TryRead(string path, State state, CancellationToken cancellationToken)
    {
        try
        {
            // the bytes are counted while reading: a device or an endless stream says nothing true about its length
            using var content = ReadWithinCap(path);
            var read = Serializer.Deserialize(content, state, cancellationToken);
            if (!read.IsCompleted) read.AsTask().GetAwaiter().GetResult();
            else read.GetAwaiter().GetResult();
            return true;
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            lastReadFailure = e;
            return false;
        }
    }

    /// <summary>
    /// A state whose files are all unreadable starts from its defaults (a fresh state, not one half filled by the
    /// failed read); the one log line says so and what the player loses. The exception is the line's details.
    /// </summary>
    private static void StartFromDefaults(List<KeyValuePair<StateName, State>> pairs, int index, string what, Exception failure)
    {
        var name = pairs[index].Key;
        if (StatesFactory.TryCreate(name, out var fresh)) pairs[index] = new(name, fresh);
        Log.Write(LogLevel.Error, $"{what}: '{name.FullName}' starts from its defaults, {pairs[index].Value.LossOnDefaults}.", failure);
    }

    private static string Reason(Exception e) => e.Message.Split('\n')[0].Trim().TrimEnd('.');

    private MemoryStream ReadWithinCap(string path)
    {
        using var stream = files.OpenRead(path);
        return DataFile.ReadWithin(stream, MaxFileBytes, path);
    }

    public override async ValueTask SaveAsync(Snapshot snapshot, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        var dirty = Rent(ref spareDirty);
        var written = Rent(ref spareWritten);
        try
        {
            snapshot.CollectDirty(Index, dirty);

            // every content is taken on this (the main) thread before the first file operation; the bit is
            // cleared as the content is taken, so a change made while the write is in flight marks it again
            for (var i = 0; i < dirty.Count; i++)
            {
                // read in place, not copied out: the name is needed only when the paths are made
                ref readonly var pair = ref CollectionsMarshal.AsSpan(dirty)[i];
                var state = pair.Value;
                var paths = GetPaths(in pair);
                var buffer = buffers.Count > 0 ? buffers.Pop() : new SaveBuffer(4096);
                buffer.Clear();
                try
                {
                    if (paths.NameError is { } nameError) throw new InvalidOperationException(nameError);
                    state.UnsetDirty(Index);
                    await Serializer.Serialize(state, buffer, cancellationToken);
                    written.Add(new Pending(state, paths, buffer));
                }
                catch (Exception e)
                {
                    state.SetDirty(Index);
                    Recycle(buffer);
                    if (e is OperationCanceledException && cancellationToken.IsCancellationRequested) throw;
                    LogFailure(paths.Name, paths, e);
                }
            }

            for (var i = 0; i < written.Count; i++)
            {
                var item = written[i];
                try
                {
                    await WriteAsync(item, cancellationToken);
                    LogRecovery(item.Paths);
                }
                catch (Exception e)
                {
                    item.State.SetDirty(Index);
                    if (e is OperationCanceledException && cancellationToken.IsCancellationRequested) throw;
                    LogFailure(StateNameOf(item.Paths), item.Paths, e);
                }
            }
        }
        finally
        {
            RecycleAll(written);
            Return(ref spareDirty, dirty);
            Return(ref spareWritten, written);
        }
    }

    private async ValueTask WriteAsync(Pending item, CancellationToken cancellationToken)
    {
        var paths = item.Paths;
        var temporaryComplete = false;
        try
        {
            var stream = files.OpenWrite(paths.Temporary);
            await using (stream.ConfigureAwait(false))
            {
                stream.SetLength(0);
                await stream.WriteAsync(item.Buffer.Written, cancellationToken).ConfigureAwait(false);
            }
            temporaryComplete = true;
            if (files.Exists(paths.Target)) files.Replace(paths.Temporary, paths.Target, paths.Backup);
            else files.Move(paths.Temporary, paths.Target);
        }
        catch (FileNotFoundException e) when (temporaryComplete && IsTargetPath(e.FileName) && files.Exists(paths.Temporary))
        {
            // the target vanished between the test and the replacement: the new content becomes the target, and the
            // state stays dirty so that it is written again (with a backup) in the next cycle
            files.Move(paths.Temporary, paths.Target);
            item.State.SetDirty(Index);
        }
    }

    private bool IsTargetPath(string? path) => path is not null && path.EndsWith(Config.targetExtension, StringComparison.Ordinal);

    /// <summary>
    /// The first failure of a state is logged with its paths and the exception; the retries of the following cycles
    /// are counted but not logged again, until a save of the state succeeds (<see cref="LogRecovery"/>).
    /// </summary>
    private static void LogFailure(StateName name, FilePaths paths, Exception e)
    {
        if (paths.FailedSaves++ > 0) return;
        Log.ErrorFormat("While saving '{0}' with paths {1}", name.FullName, paths.ToString());
        Log.Exception(e);
    }

    private static void LogRecovery(FilePaths paths)
    {
        if (paths.FailedSaves == 0) return;
        Log.InfoFormat("Saving '{0}' works again after {1} failed attempts", paths.Name.FullName, paths.FailedSaves);
        paths.FailedSaves = 0;
    }

    private static StateName StateNameOf(FilePaths paths) => paths.Name;

    /// <summary>The state's paths, made on its first save together with the test of its name.</summary>
    private FilePaths GetPaths(in KeyValuePair<StateName, State> pair)
    {
        if (filePaths.TryGetValue(pair.Value, out var paths)) return paths;
        var (name, state) = pair;
        var target = Path.Combine(Folder, name.FullName + "." + Config.targetExtension);
        var nameError = name.FullName.Length == 0 || name.FullName.IndexOfAny(InvalidNameChars) >= 0
            ? $"The state name '{name.FullName}' cannot be a file name."
            : null;
        paths = new FilePaths(name, target, Path.ChangeExtension(target, Config.TemporaryExtension), Path.ChangeExtension(target, Config.BackupExtension), nameError);
        filePaths[state] = paths;
        return paths;
    }

    // a loop inside the save's finally block would keep the whole save from being recompiled with the measured
    // (profile-guided) optimisations
    private void RecycleAll(List<Pending> written)
    {
        for (var i = 0; i < written.Count; i++) Recycle(written[i].Buffer);
    }

    private void Recycle(SaveBuffer buffer)
    {
        // a huge state must not pin a huge buffer for the rest of the run
        if (buffer.Capacity <= 1024 * 1024) buffers.Push(buffer);
    }

    private bool IsBackup(string path) => path.EndsWith(Config.BackupExtension, StringComparison.Ordinal);

    private static int IndexOf(List<KeyValuePair<StateName, State>> pairs, StateName name)
    {
        for (var i = 0; i < pairs.Count; i++) if (pairs[i].Key.Equals(name)) return i;
        return -1;
    }

    private static List<T> Rent<T>(ref List<T>? spare) => Interlocked.Exchange(ref spare, null) ?? [];

    private static void Return<T>(ref List<T>? spare, List<T> list)
    {
        list.Clear();
        Volatile.Write(ref spare, list);
    }

    /// <param name="NameError">Why the state's name cannot be a file name; absent when it can.</param>
    private sealed record FilePaths(StateName Name, string Target, string Temporary, string Backup, string? NameError)
    {
        /// <summary>Saves that failed since the last one that succeeded.</summary>
        public int FailedSaves { get; set; }

        public override string ToString() => $"({Target}, {Temporary}, {Backup})";
    }

    private readonly record struct Pending(State State, FilePaths Paths, SaveBuffer Buffer);
}
