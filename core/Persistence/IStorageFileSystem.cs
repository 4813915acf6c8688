namespace Core.Persistence;

/// <summary>The file operations of the local storage (replaceable, for example to inject faults).</summary>
public interface IStorageFileSystem
{
    /// <summary>Paths of the files at the top level of <paramref name="folder"/>, creating the folder when it is missing.</summary>
    IReadOnlyList<string> GetFiles(string folder);

    bool Exists(string path);

    /// <summary>Opens a regular file for reading; anything else (a FIFO, a device, a folder) is refused with an <see cref="IOException"/>.</summary>
    Stream OpenRead(string path);

    /// <summary>
    /// Opens the file for writing, empty (the caller truncates it all the same). The device's file system creates it
    /// afresh for the user only, removing a stale file or link first; it never writes through a symbolic link.
    /// </summary>
    Stream OpenWrite(string path);

    /// <summary>Replaces <paramref name="destination"/> by <paramref name="source"/>, keeping the previous destination as <paramref name="backup"/>.</summary>
    void Replace(string source, string destination, string backup);

    /// <summary>Moves <paramref name="source"/> to <paramref name="destination"/>, which must not exist.</summary>
    void Move(string source, string destination);
}
