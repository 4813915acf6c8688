using Engine.Mathematics;
using Engine;

namespace Core.Utility;

/// <summary>Small collection helpers.</summary>
public static class CollectionUtility
{
    /// <summary>The element whose key wins by <paramref name="condition"/>(candidate key, best key); the first element starts as best.</summary>
    public static TSource ArgCond<TSource, TKey>(this IEnumerable<TSource> source, Func<TSource, TKey> selector, Func<TKey, TKey, bool> condition)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(selector);
        ArgumentNullException.ThrowIfNull(condition);
        using var enumerator = source.GetEnumerator();
        if (!enumerator.MoveNext()) throw new ArgumentException("Enumerable contains no elements", nameof(source));
        var best = enumerator.Current;
        var bestKey = selector(best);
        while (enumerator.MoveNext())
        {
            var key = selector(enumerator.Current);
            if (!condition(key, bestKey)) continue;
            best = enumerator.Current;
            bestKey = key;
        }
        return best;
    }

    /// <summary>The element with the greatest key; ties keep the earlier element.</summary>
    public static TSource ArgMax<TSource, TKey>(this IEnumerable<TSource> source, Func<TSource, TKey> selector) =>
        ArgCond(source, selector, static (key, best) => Comparer<TKey>.Default.Compare(key, best) > 0);

    /// <summary>The element with the smallest key; ties keep the earlier element.</summary>
    public static TSource ArgMin<TSource, TKey>(this IEnumerable<TSource> source, Func<TSource, TKey> selector) =>
        ArgCond(source, selector, static (key, best) => Comparer<TKey>.Default.Compare(key, best) < 0);

    /// <summary>
    /// Bisection over [index, index + length) (a negative length reaches the end); the position of the value or
    /// the complement of its insertion point.
    /// </summary>
    public static int BinarySearch<T>(this IReadOnlyList<T> sortedList, T value, int index = 0, int length = -1, IComparer<T>? comparer = null)
    {
        ArgumentNullException.ThrowIfNull(sortedList);
        comparer ??= Comparer<T>.Default;
        if (length < 0) length = sortedList.Count - index;
        var low = index;
        var high = index + length - 1;
        while (low <= high)
        {
            var middle = low + ((high - low) >> 1);
            var order = comparer.Compare(sortedList[middle], value);
            if (order == 0) return middle;
            if (order < 0) low = middle + 1;
            else high = middle - 1;
        }
        return ~low;
    }

    /// <summary>A uniformly drawn element, or the default for an absent or empty list.</summary>
    public static T? GetRandom<T>(this IReadOnlyList<T>? source, Random? random = null)
    {
        if (source is null || source.Count == 0) return default;
        return source[(random ?? GameRandom.Shared).Next(source.Count)];
    }

    /// <summary>
    /// Swaps each of the first <paramref name="count"/> positions (all for a negative count), from the last down
    /// to the second, with a uniformly drawn position of the whole list.
    /// </summary>
    public static void Shuffle<T>(this IList<T> list, int count = -1, Random? random = null)
    {
        ArgumentNullException.ThrowIfNull(list);
        random ??= GameRandom.Shared;
        var n = count < 0 ? list.Count : Math.Min(count, list.Count);
        for (var i = n - 1; i >= 1; i--)
        {
            var j = random.Next(list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>A read-only view whose element i is <paramref name="selector"/>(source[i]), computed on every access.</summary>
    public static IReadOnlyList<TResult> SelectList<TSource, TResult>(this IReadOnlyList<TSource> source, Func<TSource, TResult> selector)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(selector);
        return new SelectedList<TSource, TResult>(source, selector);
    }

    /// <summary>The selected results that are present.</summary>
    public static IEnumerable<TResult> SelectWhere<TSource, TResult>(this IEnumerable<TSource> source, Func<TSource, TResult?> selector) where TResult : class
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(selector);
        foreach (var item in source)
        {
            var result = selector(item);
            if (result is not null) yield return result;
        }
    }

    /// <summary>Removes every entry whose key is a destroyed engine object.</summary>
    public static void RemoveDestroyedKeys<TKey, TValue>(this Dictionary<TKey, TValue> dictionary) where TKey : EngineObject
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        foreach (var key in dictionary.Keys)
            if (key.IsDestroyed) dictionary.Remove(key);
    }

    /// <summary>Runs <see cref="RemoveDestroyedKeys{TKey, TValue}"/> once, only when some key is destroyed.</summary>
    public static void RemoveDestroyedKeysLazy<TKey, TValue>(this Dictionary<TKey, TValue> dictionary) where TKey : EngineObject
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        foreach (var key in dictionary.Keys)
        {
            if (!key.IsDestroyed) continue;
            RemoveDestroyedKeys(dictionary);
            return;
        }
    }

    private sealed class SelectedList<TSource, TResult>(IReadOnlyList<TSource> source, Func<TSource, TResult> selector) : IReadOnlyList<TResult>
    {
        public TResult this[int index] => selector(source[index]);

        public int Count => source.Count;

        public IEnumerator<TResult> GetEnumerator()
        {
            for (var i = 0; i < source.Count; i++) yield return selector(source[i]);
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
