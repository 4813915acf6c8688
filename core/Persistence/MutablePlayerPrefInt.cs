/*
 * Keeps an int preference; assigning the default while the key is absent compares equal and so
 * stores nothing.
 */
namespace Core.Persistence;

public sealed class MutablePlayerPrefInt(string key, int defaultValue) : MutablePlayerPref<int>(key, defaultValue)
{
    private static readonly Action<Engine.Storage.IPreferenceStore, string, int> Write = static (store, key, value) => store.SetInt(key, value);

    public override int Value
    {
        get => Store.GetInt(Key, DefaultValue);
        set => Assign(value, Write);
    }
}
