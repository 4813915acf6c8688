using System.Numerics;

namespace Engine.Input;

/// <summary>One pointer change of a frame. Positions are in screen pixels, origin at the bottom-left corner, y up.</summary>
public readonly record struct PointerEvent(int PointerId, Vector2 Position, PointerEventKind Kind);
