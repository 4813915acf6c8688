/*
 * Keeps returned objects on a per-thread stack, so Rent and Return need no lock. Objects come back
 * as they were left: whoever returns one must clear it first.
 */
namespace Engine.Tasks;

/// <summary>Recycled promises of one kind, one pool per thread (in practice the main thread's).</summary>
internal static class PromisePool<T> where T : class, new()
{
    private const int MaxKept = 4096;

    [ThreadStatic] private static T[]? items;
    [ThreadStatic] private static int count;

    public static T Rent()
    {
        // A new thread starts with count 0 and items null, so this test also guards the items!
        // below.
        if (count == 0) return new T();
        var pool = items!;
        var item = pool[--count];
        pool[count] = null!;
        return item;
    }

    public static void Return(T item)
    {
        var pool = items ??= new T[16];
        // A full pool drops the item for the garbage collector; the array doubles from 16 and ends
        // at exactly 4096.
        if (count == MaxKept) return;
        if (count == pool.Length)
        {
            Array.Resize(ref pool, pool.Length * 2);
            items = pool;
        }
        pool[count++] = item;
    }
}
