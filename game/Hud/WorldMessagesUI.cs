using Core.Disposables;
using Core.Messages;
using Engine.Injection;
using Engine.Scenes;
using Game.Characters;
using Game.Intents;
using Game.World;

namespace Game.Hud;

/// <summary>
/// Turns the scene's game messages into indicators over the world's objects: the damage of what the player's vacuum
/// works on (a cockroach has its own look), a full cargo, and the two window intents (upgrades, quest thread). Each
/// indicator is made from a resolver that holds its message (an intent also as <see cref="IntentMessage"/>) as a
/// child scope would (<see cref="MessageResolver"/>), under this object; a message without a template (the buy intent among them) shows nothing.
/// </summary>
public sealed class WorldMessagesUI : Behaviour
{
    public const string CockroachPrefix = "Cockroach";

    [Authored] public SceneObject? damageProgressTemplate;
    [Authored] public SceneObject? damageProgressCockroachTemplate;
    [Authored] public SceneObject? intentShowQuestsThreadTemplate;
    [Authored] public SceneObject? intentShowUpgradesTemplate;
    [Authored] public SceneObject? cargoFullTemplate;

    private IResolver? container;
    private IMessageReceiver<GameMessage>? worldMessages;

    [Inject]
    public void Inject(IResolver resolver, IMessageReceiver<GameMessage> messages)
    {
        container = resolver;
        worldMessages = messages;
    }

    protected override void Start() => worldMessages?.Listen(ShowMessage, this);

    /// <summary>The template for <paramref name="message"/>, or none.</summary>
    public SceneObject? TemplateOf(GameMessage message) => message switch
    {
        DamageProgressMessage damage => IsPlayers(damage.Impactor)
            ? damage.Damageable.Entity?.Id is { } id && id.StartsWith(CockroachPrefix, StringComparison.OrdinalIgnoreCase) ? damageProgressCockroachTemplate : damageProgressTemplate
            : null,
        ProximityIntentShowQuestsThreadModal.ShowIntentMessage => intentShowQuestsThreadTemplate,
        ProximityIntentShowUpgradesModal.ShowIntentMessage => intentShowUpgradesTemplate,
        CargoFullMessage => cargoFullTemplate,
        _ => null,
    };

    public void ShowMessage(GameMessage message)
    {
        if (container is null || TemplateOf(message) is not { } template) return;
        var scope = new MessageResolver(container, message, template.Name);
        var indicator = scope.Instantiate(template, Transform);
        // the scope lives as long as the indicator
        indicator.Transform.Own(scope);
    }

    private static bool IsPlayers(Impactor impactor) =>
        !impactor.IsDestroyed && impactor.Entity is { } entity && entity.TryGetBehaviour<PlayableCharacter>(out _);
}
