/*
 * Keeps a bool through the store's int calls, while the inherited Assign compares, saves and
 * notifies.
 */
namespace Core.Persistence;

/// <summary>A switch kept as the int 1 or 0.</summary>
public sealed class MutablePlayerPrefBool(string key, bool defaultValue) : MutablePlayerPref<bool>(key, defaultValue)
{
    private static readonly Action<Engine.Storage.IPreferenceStore, string, bool> Write = static (store, key, value) => store.SetInt(key, value ? 1 : 0);

    public override bool Value
    {
        // Any nonzero int reads as true, so a stored 2 does too.
        get => Store.GetInt(Key, DefaultValue ? 1 : 0) != 0;
        set => Assign(value, Write);
    }
}
