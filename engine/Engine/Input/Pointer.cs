using System.Numerics;

namespace Engine.Input;

/// <summary>A pressed pointer: the mouse (id <see cref="InputSystem.MousePointerId"/>) or a touch with its id.</summary>
public readonly record struct Pointer(int Id, Vector2 Position, Vector2 PressPosition);
