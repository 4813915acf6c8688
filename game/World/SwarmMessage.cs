using System.Numerics;
using Core.Messages;
using Engine.Scenes;

namespace Game.World;

/// <summary>
/// Amounts the player has just earned in the world (coins, experience), with the place they were earned at, for the
/// interface to fly them to their counters. A sender refills one message for every send, so a listener reads it
/// while it is being sent and keeps nothing of it.
/// </summary>
public sealed class SwarmMessage : GameMessage
{
    /// <summary>What earned the amount (the cargo that swallowed it).</summary>
    public Component? Sender { get; private set; }

    /// <summary>The stat the amount went to.</summary>
    public string StatId { get; private set; } = string.Empty;

    public double Amount { get; private set; }

    /// <summary>Where in the world it was earned.</summary>
    public Vector3 Position { get; private set; }

    /// <summary>Refills the message for the next send.</summary>
    public SwarmMessage Set(Component sender, string statId, double amount, Vector3 position)
    {
        Sender = sender;
        StatId = statId;
        Amount = amount;
        Position = position;
        return this;
    }
}
