using System.Runtime.CompilerServices;
using Engine.Logging;

namespace Core.Mutables;

/// <summary>
/// An ordered list of listeners that a notification walks without copying: while a pass runs, adding or removing
/// a listener first replaces the list by a copy, so the running pass keeps walking what it started with
/// (listeners added during the pass are not called, removed ones that come later still are).
/// </summary>
internal struct ListenerList<TDelegate> where TDelegate : Delegate
{
    private List<TDelegate>? items;
    private int passes;

    public readonly List<TDelegate>? Items => items;

    public void Add(TDelegate listener)
    {
        PrepareChange();
        (items ??= []).Add(listener);
    }

    public void Remove(TDelegate listener)
    {
        if (items is null) return;
        var index = items.IndexOf(listener);
        if (index < 0) return;
        PrepareChange();
        items.RemoveAt(index);
    }

    /// <summary>Starts a pass; returns the list to walk (null when there is nothing to call).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public List<TDelegate>? BeginPass()
    {
        if (items is null || items.Count == 0) return null;
        passes++;
        return items;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void EndPass(List<TDelegate> walked)
    {
        if (ReferenceEquals(walked, items)) passes--;
    }

    private void PrepareChange()
    {
        if (passes == 0 || items is null) return;
        items = [.. items];
        passes = 0;
    }

    public static void LogFailure(Exception e) => Log.Exception(e);
}
