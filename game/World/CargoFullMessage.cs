using Core.Messages;

namespace Game.World;

/// <summary>Sent by a cargo that has no room for what the vacuum found; at most once per <see cref="MessageCooldown"/>.</summary>
public sealed class CargoFullMessage(Cargo sender, float messageCooldown = Cargo.OnFullEventCooldown) : GameMessage<Cargo>(sender)
{
    /// <summary>Seconds before the cargo announces itself again.</summary>
    public float MessageCooldown { get; } = messageCooldown;
}
