using Core.Mutables;
using Engine.Device;
using Engine.Storage;

namespace Core.Persistence;

/// <summary>
/// An observable value kept in the preference store under a fixed key, read from the store on every access
/// (the default while the key is absent). Writing a different value stores it, then notifies the listeners of
/// this object.
/// </summary>
public abstract class MutablePlayerPref<T> : MutableBase<T>, IReadWriteMutable<T>
{
    protected MutablePlayerPref(string key, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        Key = key;
        DefaultValue = defaultValue;
    }

    public string Key { get; }

    public T DefaultValue { get; }

    public abstract T Value { get; set; }

    protected static IPreferenceStore Store => Application.Preferences;

    /// <summary>Writes <paramref name="value"/> with <paramref name="write"/> and notifies, unless it equals the stored value.</summary>
    protected void Assign(T value, Action<IPreferenceStore, string, T> write)
    {
        if (MutableEquality.AreEqual(Value, value)) return;
        var store = Store;
        write(store, Key, value);
        store.Save();
        Notify(value);
    }

    public static implicit operator T(MutablePlayerPref<T> pref) => pref.Value;

    public override string ToString() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}: {1}", Key, Value);
}
