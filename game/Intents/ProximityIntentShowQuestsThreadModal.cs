using Game.Entities;

namespace Game.Intents;

/// <summary>Offers the entity's quest-thread window: the world messages show its indicator, and accepting opens the window.</summary>
public sealed class ProximityIntentShowQuestsThreadModal : ProximityIntent
{
    protected override IntentMessage CreateIntent() => new ShowIntentMessage(this, entity);

    /// <summary>The quest-thread intent's message; its title is the thread's title entry.</summary>
    public sealed class ShowIntentMessage(ProximityIntentShowQuestsThreadModal sender, Entity? entity) : IntentMessage(sender)
    {
        public Entity? Entity { get; } = entity;

        public override string TitleLocalizationId => "QuestsThread_" + (Entity?.Id ?? string.Empty) + "_Title";
    }
}
