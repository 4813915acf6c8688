namespace Engine.Assets;

/// <summary>
/// Designers' data shared by reference (configuration, descriptions, tables). Content code creates assets with
/// <see cref="Create{T}"/>; <see cref="OnEnable"/> runs once when the asset is loaded.
/// </summary>
public abstract class DataAsset : EngineObject
{
    public bool IsLoaded { get; private set; }

    /// <summary>Creates an asset, lets <paramref name="configure"/> set its fields, then loads it.</summary>
    public static T Create<T>(Action<T>? configure = null) where T : DataAsset, new()
    {
        var asset = new T { Name = typeof(T).Name };
        configure?.Invoke(asset);
        asset.Load();
        return asset;
    }

    /// <summary>Loads the asset (calls <see cref="OnEnable"/> the first time).</summary>
    public void Load()
    {
        if (IsLoaded) return;
        IsLoaded = true;
        try { OnEnable(); }
        catch (Exception e) { Logging.Log.Exception(e, $"Data asset {Name} failed to load", this); }
    }

    /// <summary>Called when the asset is loaded.</summary>
    protected virtual void OnEnable() { }
}
