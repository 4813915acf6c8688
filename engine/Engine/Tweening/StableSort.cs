namespace Engine.Tweening;

/// <summary>An allocation-free stable sort of short lists that are mostly in order already (curve keys, sequence items).</summary>
internal static class StableSort
{
    /// <summary>Sorts by ascending <paramref name="key"/>; items with equal keys keep their order.</summary>
    public static void ByKey<T>(List<T> list, Func<T, float> key)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var itemKey = key(item);
            var j = i - 1;
            while (j >= 0 && key(list[j]) > itemKey)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }
}
