namespace Core.Messages;

/// <summary>Base of every message on a scene's game message bus.</summary>
public class GameMessage;
