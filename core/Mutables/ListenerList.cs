using Engine.Logging;

namespace Core.Mutables;

/// <summary>
/// An ordered list of listeners in an array with a count, walked by a notification without copying: a pass walks
/// the array and the count it started with. Adding appends behind that count (or grows into a new array), so a
/// running pass does not see it; removing while a pass runs first replaces the array by a copy, so the running pass
/// still calls a removed listener that comes later.
/// </summary>
internal struct ListenerList<TDelegate> where TDelegate : Delegate
{
    private TDelegate[]? items;
    private int count;
    // passes running over the current array; a new array starts with none
    private int passes;

    public readonly int Count => count;

    public void Add(TDelegate listener)
    {
        if (items is null) items = new TDelegate[2];
        else if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            passes = 0;
        }
        items[count++] = listener;
    }

    /// <summary>Removes the first equal registration; nothing when there is none.</summary>
    public void Remove(TDelegate listener)
    {
        if (items is null) return;
        var index = Array.IndexOf(items, listener, 0, count);
        if (index < 0) return;
        if (passes > 0)
        {
            var copy = new TDelegate[items.Length];
            Array.Copy(items, copy, index);
            Array.Copy(items, index + 1, copy, index, count - index - 1);
            items = copy;
            passes = 0;
        }
        else
        {
            Array.Copy(items, index + 1, items, index, count - index - 1);
            items[count - 1] = null!;
        }
        count--;
    }

    /// <summary>Starts a pass: the array and count to walk. Every call must be followed by <see cref="EndPass"/>.</summary>
    public TDelegate[] BeginPass(out int walked)
    {
        walked = count;
        passes++;
        return items!;
    }

    public void EndPass(TDelegate[] walked)
    {
        if (ReferenceEquals(walked, items)) passes--;
    }

    public static void LogFailure(Exception e) => Log.Exception(e);
}
