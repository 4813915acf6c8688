namespace Core.Messages;

/// <summary>A game message that names the object that sent it.</summary>
public class GameMessage<TSender>(TSender sender) : GameMessage
{
    public TSender Sender { get; } = sender;
}
