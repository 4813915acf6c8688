/*
 * Keeps a text preference; Assign compares with the current text first, so an equal one causes
 * neither a save nor a notification.
 */
namespace Core.Persistence;

public sealed class MutablePlayerPrefString(string key, string defaultValue) : MutablePlayerPref<string>(key, defaultValue)
{
    private static readonly Action<Engine.Storage.IPreferenceStore, string, string> Write = static (store, key, value) => store.SetString(key, value);

    public override string Value
    {
        get => Store.GetString(Key, DefaultValue);
        set => Assign(value, Write);
    }
}
