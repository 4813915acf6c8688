namespace Engine.Device;

/// <summary>A folder of the game (the data folder, the preferences folder) cannot be chosen or made; the message says why in the game's words.</summary>
public sealed class DataFolderException : IOException
{
    public DataFolderException(string message) : base(message) { }

    public DataFolderException(string message, Exception inner) : base(message, inner) { }

    /// <summary>The folder is fine but another copy of the game is using it.</summary>
    public bool InUse { get; init; }
}
