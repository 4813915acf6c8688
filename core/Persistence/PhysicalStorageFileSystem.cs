using Engine.Device;
using Engine.Storage;

namespace Core.Persistence;

/// <summary>
/// The device's file system, as the game's files want it: only regular files are read; files are written only when
/// created afresh for the user (mode 0600) and never through a symbolic link; replacements are renames.
/// </summary>
public sealed class PhysicalStorageFileSystem : IStorageFileSystem
{
    public static PhysicalStorageFileSystem Instance { get; } = new();

    public IReadOnlyList<string> GetFiles(string folder)
    {
        DataFolders.CreateUserOnlyDirectory(folder);
        return Directory.GetFiles(folder);
    }

    public bool Exists(string path) => File.Exists(path);

    public Stream OpenRead(string path) => DataFile.OpenRead(path);

    public Stream OpenWrite(string path) => DataFile.Recreate(path);

    // on Linux the previous target becomes the backup by a hard link and the source is renamed over the target:
    // a symbolic link at either name is replaced, never followed
    public void Replace(string source, string destination, string backup) =>
        File.Replace(source, destination, backup, ignoreMetadataErrors: true);

    public void Move(string source, string destination) => File.Move(source, destination, overwrite: false);
}
