namespace Engine.UI;

/// <summary>The visual state of a button, toggle or slider.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}
