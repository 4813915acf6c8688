namespace Game.Customers;

/// <summary>A place in a <see cref="Queue"/>: its index (0 is the front) and where it stands. Disposing it leaves the queue.</summary>
public sealed class QueueTicket : IDisposable
{
    private Queue? queue;

    internal QueueTicket(Queue queue) => this.queue = queue;

    /// <summary>The place in the queue, 0 at the front; −1 once released.</summary>
    public int Index { get; internal set; }

    public QueuePlacement Placement { get; internal set; }

    /// <summary>Whether the ticket still holds a place.</summary>
    public bool IsRetained => queue != null;

    public void Dispose()
    {
        var from = queue;
        if (from is null) return;
        queue = null;
        from.ReleaseTicket(this);
    }

    internal void Detach()
    {
        queue = null;
        Index = -1;
    }
}
