namespace Core.Persistence;

/// <summary>A storage built from a configuration of class <typeparamref name="TConfig"/>.</summary>
public abstract class Storage<TConfig>(TConfig config) : Storage where TConfig : IStorageConfig
{
    public TConfig Config { get; } = config ?? throw new ArgumentNullException(nameof(config));

    public override TimeSpan SaveInterval => Config.SaveInterval;
}
