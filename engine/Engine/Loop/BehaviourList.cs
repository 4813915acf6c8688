/*
 * Keeps behaviours in an array and calls one method on each of them per Run. Each behaviour stores
 * its own index, in the field Slot picks for this list's kind, so Add and Remove need no search; a
 * negative index means it is not listed. Remove only empties the slot, and Compact later closes
 * the gaps in order and rewrites the stored indexes.
 */
using Engine.Scenes;

namespace Engine.Loop;

/// <summary>
/// The started, enabled behaviours that receive one per-frame call, in registration order. Removal leaves a
/// hole that is compacted after the pass; behaviours added during a pass are called from the next pass on.
/// </summary>
internal sealed class BehaviourList(BehaviourList.Kind kind)
{
    public enum Kind { Update, LateUpdate, FixedUpdate }

    private Behaviour?[] items = new Behaviour?[64];
    private int count;
    private int holes;
    private bool running;

    public int Count => count - holes;

    private ref int Slot(Behaviour behaviour)
    {
        switch (kind)
        {
            case Kind.Update: return ref behaviour.updateSlot;
            case Kind.LateUpdate: return ref behaviour.lateSlot;
            default: return ref behaviour.fixedSlot;
        }
    }

    public void Add(Behaviour behaviour)
    {
        ref var slot = ref Slot(behaviour);
        if (slot >= 0) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        slot = count;
        items[count++] = behaviour;
    }

    public void Remove(Behaviour behaviour)
    {
        ref var slot = ref Slot(behaviour);
        if (slot < 0) return;
        items[slot] = null;
        slot = -1;
        holes++;
        // Compacting during a pass would shift items under Run's index and skip some. Outside a
        // pass both limits must be exceeded: 33 holes are enough at a count of 40, but 51 are
        // needed at 200.
        if (!running && holes > 32 && holes > count / 4) Compact();
    }

    public void Run()
    {
        running = true;
        // Behaviours added during the pass land at this index or later, so they wait for the next
        // one.
        var n = count;
        try
        {
            for (var i = 0; i < n; i++)
            {
                var behaviour = items[i];
                if (behaviour is null) continue;
                switch (kind)
                {
                    case Kind.Update: behaviour.InvokeUpdate(); break;
                    case Kind.LateUpdate: behaviour.InvokeLateUpdate(); break;
                    default: behaviour.InvokeFixedUpdate(); break;
                }
            }
        }
        finally
        {
            running = false;
        }
        if (holes > 0) Compact();
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < count; read++)
        {
            var behaviour = items[read];
            if (behaviour is null) continue;
            items[write] = behaviour;
            Slot(behaviour) = write;
            write++;
        }
        Array.Clear(items, write, count - write);
        count = write;
        holes = 0;
    }
}
