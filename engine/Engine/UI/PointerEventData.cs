using System.Numerics;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// What a pointer handler learns about the pointer: its id (<c>InputSystem.MousePointerId</c> for the mouse, else a
/// touch id), positions in screen pixels (origin bottom-left, y up), and the objects involved. One instance per
/// pointer is reused for all of its events; copy what you keep.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId) => PointerId = pointerId;

    public int PointerId { get; }
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the pointer's previous event.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public bool IsPressed { get; internal set; }

    /// <summary>The object whose graphic the pointer is over (the raycast hit), if any.</summary>
    public SceneObject? Hit { get; internal set; }

    /// <summary>The object that received the press (its down handler), if any.</summary>
    public SceneObject? PressTarget { get; internal set; }

    /// <summary>The object the pointer went down on (the raycast hit at the press).</summary>
    public SceneObject? PressHit { get; internal set; }
}
