using Core.Messages;

namespace Game.World;

/// <summary>Sent when a vacuum begins to work on a damageable object.</summary>
public sealed class DamageProgressMessage(Impactor impactor, Damageable damageable) : GameMessage
{
    public Impactor Impactor { get; } = impactor;

    public Damageable Damageable { get; } = damageable;
}
