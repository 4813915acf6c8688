namespace Core.Messages;

/// <summary>The sending side of a message bus.</summary>
public interface IMessageSender<in T>
{
    void Send(T message);
}
