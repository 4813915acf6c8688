using Core.Messages;

namespace Game.Quests;

/// <summary>Sent by a quest giver's <see cref="QuestsThreadVisit"/> when the player has stood at it: its window is to open.</summary>
public sealed class QuestsThreadVisitMessage(QuestsThreadView sender) : GameMessage<QuestsThreadView>(sender);
