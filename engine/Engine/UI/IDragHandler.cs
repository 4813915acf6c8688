namespace Engine.UI;

/// <summary>Called when the pointer moves while pressed on the object (sent to the handler that took the press).</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
