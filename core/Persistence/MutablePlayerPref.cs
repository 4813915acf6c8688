/*
 * Picks the concrete preference class for a value type by comparing typeof(T) with the four
 * supported types, so callers can stay generic.
 */
namespace Core.Persistence;

public static class MutablePlayerPref
{
    /// <summary>The preference-backed value of the kind matching <typeparamref name="T"/>: bool, float, int or text.</summary>
    public static MutablePlayerPref<T> Create<T>(string key, T defaultValue)
    {
        object created;
        // C# has no direct cast from an open T to bool, so the default is boxed to object first
        // and then unboxed to the exact type.
        if (typeof(T) == typeof(bool)) created = new MutablePlayerPrefBool(key, (bool)(object)defaultValue!);
        else if (typeof(T) == typeof(float)) created = new MutablePlayerPrefFloat(key, (float)(object)defaultValue!);
        else if (typeof(T) == typeof(int)) created = new MutablePlayerPrefInt(key, (int)(object)defaultValue!);
        else if (typeof(T) == typeof(string)) created = new MutablePlayerPrefString(key, (string)(object)defaultValue!);
        else throw new NotSupportedException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Type {0} is not supported", typeof(T)));
        return (MutablePlayerPref<T>)created;
    }
}
