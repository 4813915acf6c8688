using Engine.Scenes;
using Engine.UI;

namespace Core.UI;

/// <summary>
/// A button that also tells when it is pressed and released (as its visual state enters and leaves "pressed") and
/// when it is clicked while not interactable.
/// </summary>
public class ButtonPlus : Button
{
    [Authored] public AuthoredEvent onClickNonInteractable = new();
    [Authored] public AuthoredEvent onPress = new();
    [Authored] public AuthoredEvent onRelease = new();

    private bool wasPressed;

    public AuthoredEvent OnClickNonInteractable => onClickNonInteractable;

    public AuthoredEvent OnPress => onPress;

    public AuthoredEvent OnRelease => onRelease;

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        base.DoStateTransition(state, instant);
        var pressed = state == SelectionState.Pressed;
        if (pressed == wasPressed) return;
        wasPressed = pressed;
        if (pressed) onPress.Invoke();
        else onRelease.Invoke();
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled) return;
        if (IsInteractable()) base.OnPointerClick(eventData);
        else onClickNonInteractable.Invoke();
    }
}
