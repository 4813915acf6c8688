namespace Core.Persistence;

/// <summary>Save files in the persistent data folder: how often they are written and their extension.</summary>
[Serializable]
public sealed class StorageLocalConfig : StorageConfigBase
{
    public ushort saveIntervalMilliseconds = 1000;

    /// <summary>Extension of the save files, without the dot.</summary>
    public string targetExtension = "save";

    public override TimeSpan SaveInterval => TimeSpan.FromMilliseconds(saveIntervalMilliseconds);

    public string TargetExtension => targetExtension;

    public string TemporaryExtension => "tmp";

    public string BackupExtension => "backup";
}
