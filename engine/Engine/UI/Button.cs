using Engine.Logging;

namespace Engine.UI;

/// <summary>A selectable that runs its click handlers when clicked while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    private readonly List<Action> clickHandlers = [];

    /// <summary>Handlers run in the order they were added; one that throws is logged and the others still run.</summary>
    public event Action Clicked
    {
        add => clickHandlers.Add(value);
        remove => clickHandlers.Remove(value);
    }

    public void AddClickHandler(Action handler) => clickHandlers.Add(handler);
    public void RemoveClickHandler(Action handler) => clickHandlers.Remove(handler);
    public void RemoveAllClickHandlers() => clickHandlers.Clear();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        Press();
    }

    /// <summary>Clicks the button from code (only when it is active and interactable).</summary>
    public void Click()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        Press();
    }

    /// <summary>Runs the click handlers.</summary>
    protected void Press()
    {
        for (var i = 0; i < clickHandlers.Count; i++)
        {
            try { clickHandlers[i](); }
            catch (Exception e) { Log.Exception(e, $"Click handler of {Name} failed", this); }
        }
    }
}
