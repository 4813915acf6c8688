using Engine.Assets;

namespace Core.Persistence;

/// <summary>The designers' persistence configuration; resolves and registers the state classes it names when loaded.</summary>
public sealed class PersistenceConfigAsset : DataAsset, IPersistenceConfig
{
    public ISerializerConfig? serializerConfig = new SerializerJsonConfig();
    public List<IStorageConfig?> storageConfigs = [new StorageLocalConfig()];
    public List<string> stateTypeNames = [];
    private List<Type>? stateTypes;

    public ISerializerConfig? SerializerConfig => serializerConfig;

    public IReadOnlyList<IStorageConfig?> StorageConfigs => storageConfigs;

    public IReadOnlyList<string> StateTypeNames => stateTypeNames;

    /// <summary>The state classes of <see cref="StateTypeNames"/>, resolved once (unknown names are logged and left out).</summary>
    public IReadOnlyList<Type> StateTypes => stateTypes ??= PersistenceConfigUtility.ResolveStateTypes(this);

    protected override void OnEnable() => PersistenceConfigUtility.RegisterStates(StateTypes);
}
