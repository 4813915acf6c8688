using Core.Messages;
using Engine.Injection;
using Game.Intents;

namespace Game.Hud;

/// <summary>
/// What a world message's indicator is injected from: the message under its own class (an intent also as
/// <see cref="IntentMessage"/>), itself as <see cref="IResolver"/>, and every other service from the messages
/// layer's scope, without a child scope for every message (the damage bars come and go many times a second).
/// </summary>
public sealed class MessageResolver(IResolver parent, GameMessage message, string name)
    : InstanceResolver(parent, message, name, message is IntentMessage ? typeof(IntentMessage) : null)
{
    public override string ToString() => $"messages of '{Name}'";
}
