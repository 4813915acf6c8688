using Engine.Logging;

namespace Core.Factories;

/// <summary>
/// A process-wide registry that couples keys with creators. Text keys compare ignoring case (ordinal).
/// The first creator registered for a key is kept; nothing is ever removed.
/// </summary>
public static class CoupleFactory<TKey, TArg, TResult> where TKey : notnull
{
    private static readonly Dictionary<TKey, Func<TArg, TResult>> resolvers = new(CreateComparer());

    public static IReadOnlyDictionary<TKey, Func<TArg, TResult>> Resolvers => resolvers;

    public static void Register(TKey key, Func<TArg, TResult> resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        if (!resolvers.TryAdd(key, resolver)) Log.ErrorFormat("Couple key {0} is already registered", key);
    }

    public static bool TryResolve(TKey key, TArg arg, out TResult result)
    {
        if (!resolvers.TryGetValue(key, out var resolver))
        {
            result = default!;
            return false;
        }
        try
        {
            result = resolver(arg);
            return true;
        }
        catch (Exception e)
        {
            Log.ErrorFormat("Exception occurred while resolving couple '{0}' with arg '{1}':", key, arg);
            Log.Exception(e);
            result = default!;
            return false;
        }
    }

    private static IEqualityComparer<TKey> CreateComparer() =>
        typeof(TKey) == typeof(string) ? (IEqualityComparer<TKey>)StringComparer.OrdinalIgnoreCase : EqualityComparer<TKey>.Default;
}
