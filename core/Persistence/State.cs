namespace Core.Persistence;

/// <summary>
/// Base of every persisted state. Bit i of the dirty mask set means that storage number i has not saved the
/// latest change yet; the mask itself is never saved. Public fields and members marked <see cref="PersistedAttribute"/>
/// of derived classes are the saved content. Derived classes need a constructor without arguments.
/// </summary>
public abstract class State
{
    private byte dirty;

    /// <summary>Marks the state changed for every storage.</summary>
    public void SetDirty() => Volatile.Write(ref dirty, 0xFF);

    /// <summary>Whether storage <paramref name="dirtyBitIndex"/> has not saved the latest change (never for indices outside 0 to 7).</summary>
    public bool IsDirty(int dirtyBitIndex) => (uint)dirtyBitIndex < 8 && (Volatile.Read(ref dirty) & (1 << dirtyBitIndex)) != 0;

    /// <summary>Clears the bit of one storage only.</summary>
    public void UnsetDirty(int dirtyBitIndex)
    {
        if ((uint)dirtyBitIndex >= 8) return;
        Update((byte)~(1 << dirtyBitIndex), 0);
    }

    /// <summary>Sets the bit of one storage again (a save that did not reach the disk).</summary>
    internal void SetDirty(int dirtyBitIndex)
    {
        if ((uint)dirtyBitIndex >= 8) return;
        Update(0xFF, (byte)(1 << dirtyBitIndex));
    }

    /// <summary>What the player loses when this state starts from its defaults because its save files are unreadable (for the log).</summary>
    public virtual string LossOnDefaults => "the progress saved in it is lost";

    /// <summary>Called once, right after the state has entered a snapshot; derived states hook up their nested records here.</summary>
    public virtual void Init() { }

    // a save may finish off the main thread while the game marks the state again: change the mask atomically
    private void Update(byte keep, byte add)
    {
        while (true)
        {
            var current = Volatile.Read(ref dirty);
            var next = (byte)((current & keep) | add);
            if (Interlocked.CompareExchange(ref dirty, next, current) == current) return;
        }
    }
}
