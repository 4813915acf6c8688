using Engine.Scenes;
using Engine.Splines;
using Game.Entities;

namespace Game.Customers;

/// <summary>
/// The line of customers at a heap: tickets in queue order stand along the object's spline path, <see cref="spacing"/>
/// apart from its start, each facing toward the front. New tickets join at the back; releasing one moves everyone
/// behind it forward.
/// </summary>
public sealed class Queue : EntityBehaviour
{
    [Authored] public float spacing = 1f;

    private readonly List<QueueTicket> tickets = [];
    private SplinePath? spline;

    public override Severity ConfigSeverity => Severity.None;

    /// <summary>The tickets in queue order.</summary>
    public IReadOnlyList<QueueTicket> Tickets => tickets;

    protected override void Awake()
    {
        base.Awake();
        spline = GetComponent<SplinePath>();
    }

    /// <summary>A ticket at the back of the queue.</summary>
    public QueueTicket RetainTicket()
    {
        var ticket = new QueueTicket(this);
        tickets.Add(ticket);
        UpdatePositions();
        return ticket;
    }

    /// <summary>Takes the ticket out of the queue; the ones behind it move up. A ticket of another queue is left alone.</summary>
    public void ReleaseTicket(QueueTicket ticket)
    {
        ArgumentNullException.ThrowIfNull(ticket);
        if (!tickets.Remove(ticket)) return;
        ticket.Detach();
        UpdatePositions();
    }

    /// <summary>Gives every ticket its index and its point on the spline: <see cref="spacing"/> × index along it, facing back along the curve.</summary>
    public void UpdatePositions()
    {
        var transform = Transform;
        var length = spline != null ? spline.Length : 0f;
        var step = length > 0f ? spacing / length : 0f;
        for (var i = 0; i < tickets.Count; i++)
        {
            var ticket = tickets[i];
            ticket.Index = i;
            if (spline is null)
            {
                ticket.Placement = new QueuePlacement(transform.Position, transform.Forward);
                continue;
            }
            spline.Evaluate(step * i, out var position, out var tangent);
            ticket.Placement = new QueuePlacement(transform.TransformPoint(position), transform.TransformDirection(-tangent));
        }
    }
}
