using Game.Entities;

namespace Game.Intents;

/// <summary>Offers the entity's upgrades window: the world messages show its indicator, and accepting opens the window.</summary>
public sealed class ProximityIntentShowUpgradesModal : ProximityIntent
{
    protected override IntentMessage CreateIntent() => new ShowIntentMessage(this, entity);

    /// <summary>The upgrades intent's message; its title is the entity's id.</summary>
    public sealed class ShowIntentMessage(ProximityIntentShowUpgradesModal sender, Entity? entity) : IntentMessage(sender)
    {
        public Entity? Entity { get; } = entity;

        public override string TitleLocalizationId => Entity?.Id ?? string.Empty;
    }
}
