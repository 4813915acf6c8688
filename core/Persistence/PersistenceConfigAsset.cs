using Engine.Assets;

namespace Core.Persistence;

/// <summary>The designers' persistence configuration; registers the state classes it names when loaded.</summary>
public sealed class PersistenceConfigAsset : DataAsset, IPersistenceConfig
{
    public ISerializerConfig? serializerConfig = new SerializerJsonConfig();
    public List<IStorageConfig?> storageConfigs = [new StorageLocalConfig()];
    public List<string> stateTypeNames = [];

    public ISerializerConfig? SerializerConfig => serializerConfig;

    public IReadOnlyList<IStorageConfig?> StorageConfigs => storageConfigs;

    public IReadOnlyList<string> StateTypeNames => stateTypeNames;

    protected override void OnEnable() => PersistenceConfigUtility.RegisterStates(this);
}
