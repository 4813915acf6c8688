namespace Core.Persistence;

/// <summary>The file operations of the local storage (replaceable, for example to inject faults).</summary>
public interface IStorageFileSystem
{
    /// <summary>Paths of the files at the top level of <paramref name="folder"/>, creating the folder when it is missing.</summary>
    IReadOnlyList<string> GetFiles(string folder);

    bool Exists(string path);

    Stream OpenRead(string path);

    /// <summary>Opens the file for writing, creating it when missing (the caller truncates it).</summary>
    Stream OpenWrite(string path);

    /// <summary>Replaces <paramref name="destination"/> by <paramref name="source"/>, keeping the previous destination as <paramref name="backup"/>.</summary>
    void Replace(string source, string destination, string backup);

    /// <summary>Moves <paramref name="source"/> to <paramref name="destination"/>, which must not exist.</summary>
    void Move(string source, string destination);
}
