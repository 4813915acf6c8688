/*
 * Binds the inherited preference handling to the store's float calls; the setter hands Assign one
 * shared static delegate, so writing allocates none.
 */
namespace Core.Persistence;

public sealed class MutablePlayerPrefFloat(string key, float defaultValue) : MutablePlayerPref<float>(key, defaultValue)
{
    private static readonly Action<Engine.Storage.IPreferenceStore, string, float> Write = static (store, key, value) => store.SetFloat(key, value);

    public override float Value
    {
        get => Store.GetFloat(Key, DefaultValue);
        set => Assign(value, Write);
    }
}
