namespace Engine.UI;

/// <summary>Called when the pointer moves over the object or a child.</summary>
public interface IPointerMoveHandler
{
    void OnPointerMove(PointerEventData eventData);
}
