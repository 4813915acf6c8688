namespace Engine.UI;

/// <summary>Called when the pointer goes down on the object or a child.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
