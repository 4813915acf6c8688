using System.Numerics;
using Core.Messages;
using Engine.Injection;
using Engine.Loop;
using Engine.Physics;
using Engine.Scenes;
using Game.Characters;

namespace Game.Quests;

/// <summary>
/// The trigger volume of a quest giver: when the player has stood still inside it for <see cref="standSeconds"/>, it
/// asks once per visit (by a <see cref="QuestsThreadVisitMessage"/> on the scene's bus) for the giver's window.
/// </summary>
public sealed class QuestsThreadVisit : Behaviour
{
    /// <summary>Below this squared speed the player stands.</summary>
    public const float StandingSpeedSq = 1f / 4096f;

    [Authored] public QuestsThreadView? view;
    [Authored] public float standSeconds = 0.5f;

    private IMessageSender<GameMessage>? messages;
    private Character? visitor;
    private float stood;
    private bool sent;

    /// <summary>The player's character inside the volume, or none.</summary>
    public Character? Visitor => visitor;

    [Inject]
    public void Inject(IMessageSender<GameMessage> messages) => this.messages = messages;

    protected override void OnTriggerEnter(Collider other)
    {
        if (FindPlayer(other) is not { } character) return;
        visitor = character;
        stood = 0f;
        sent = false;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (visitor != null && FindPlayer(other) == visitor) visitor = null;
    }

    protected override void Update()
    {
        if (visitor is null || sent || view is null) return;
        if (visitor.IsDestroyed)
        {
            visitor = null;
            return;
        }
        if (visitor.Velocity.Value.LengthSquared() >= StandingSpeedSq)
        {
            stood = 0f;
            return;
        }
        stood += Time.DeltaTime;
        if (stood < standSeconds) return;
        sent = true;
        messages?.Send(new QuestsThreadVisitMessage(view));
    }

    private static Character? FindPlayer(Collider other)
    {
        if (!other.SceneObject.TryGetComponent(out Character found))
        {
            var body = other.AttachedRigidbody;
            if (body is null || !body.SceneObject.TryGetComponent(out found)) return null;
        }
        return found.SceneObject.TryGetComponent<PlayableCharacter>(out _) ? found : null;
    }
}
