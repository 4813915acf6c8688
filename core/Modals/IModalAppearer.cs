namespace Core.Modals;

/// <summary>How a modal window enters and leaves the screen: each call starts an animation and calls the handler when it is over.</summary>
public interface IModalAppearer
{
    void Appear(Action completeHandler);

    void Disappear(Action completeHandler);
}
