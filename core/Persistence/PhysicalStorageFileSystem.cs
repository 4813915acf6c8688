namespace Core.Persistence;

/// <summary>The device's file system.</summary>
public sealed class PhysicalStorageFileSystem : IStorageFileSystem
{
    public static PhysicalStorageFileSystem Instance { get; } = new();

    public IReadOnlyList<string> GetFiles(string folder)
    {
        Directory.CreateDirectory(folder);
        return Directory.GetFiles(folder);
    }

    public bool Exists(string path) => File.Exists(path);

    public Stream OpenRead(string path) =>
        new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, FileOptions.SequentialScan);

    public Stream OpenWrite(string path) =>
        new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.None, 4096, FileOptions.None);

    public void Replace(string source, string destination, string backup) =>
        File.Replace(source, destination, backup, ignoreMetadataErrors: true);

    public void Move(string source, string destination) => File.Move(source, destination, overwrite: false);
}
