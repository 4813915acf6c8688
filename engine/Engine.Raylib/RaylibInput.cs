/*
 * Poll passes raylib's current state to the input system: keys, stick, mouse, then touches if
 * enabled. Keys and stick go over as plain values, but pointers need down, move and up events,
 * which are worked out by comparing with what the preceding poll saw. That memory lives in the
 * instance, so the same one must serve successive polls.
 */
using System.Numerics;
using Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Feeds the window's keyboard, mouse (pointer id −1), touches (by their ids) and first game pad's left stick into
/// the input system. Positions are turned from raylib's top-left, y-down window pixels into our bottom-left, y-up
/// screen pixels. On the desktop raylib reports the pressed mouse as a touch too, so touches are read only where
/// <see cref="ReadTouches"/> is set (touch screens).
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private const float StickDeadZone = 0.15f;
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    /// <summary>
    /// Only the first count slots belong to the current poll. The length is also the limit: an
    /// eleventh touch is ignored.
    /// </summary>
    private readonly int[] touchIds = new int[10];
    private readonly int[] previousTouchIds = new int[10];
    private int previousTouchCount;
    private bool mouseDown;

    /// <summary>Read touch points as pointers (off on the desktop, where they mirror the mouse).</summary>
    public bool ReadTouches { get; set; }

    public void Poll(InputSystem input)
    {
        for (var i = 0; i < KeyMap.Length; i++) input.SetKey(KeyMap[i].Key, RL.IsKeyDown(KeyMap[i].Raylib));
        PollStick(input);
        PollMouse(input);
        if (ReadTouches) PollTouches(input);
    }

    private static void PollStick(InputSystem input)
    {
        if (!RL.IsGamepadAvailable(0))
        {
            input.SetStick(Vector2.Zero);
            return;
        }
        var stick = new Vector2(RL.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -RL.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        // The dead zone is round: (0.1, 0.1) has length 0.14 and becomes zero, while (0.12, 0.12)
        // has length 0.17 and passes unscaled.
        input.SetStick(stick.Length() < StickDeadZone ? Vector2.Zero : stick);
    }

    private void PollMouse(InputSystem input)
    {
        var position = RaylibConvert.ToScreen(RL.GetMousePosition());
        input.SetMousePosition(position);
        input.SetScroll(RL.GetMouseWheelMove());
        var down = RL.IsMouseButtonDown(MouseButton.Left);
        // mouseDown still holds the preceding poll's button here, so it must be updated last.
        // Hovering with the button up sends no pointer event.
        if (down && !mouseDown) input.PointerDown(InputSystem.MousePointerId, position);
        else if (down) input.PointerMove(InputSystem.MousePointerId, position);
        else if (mouseDown) input.PointerUp(InputSystem.MousePointerId, position);
        mouseDown = down;
    }

    private void PollTouches(InputSystem input)
    {
        var count = Math.Min(RL.GetTouchPointCount(), touchIds.Length);
        for (var i = 0; i < count; i++)
        {
            var id = RL.GetTouchPointId(i);
            touchIds[i] = id;
            var position = RaylibConvert.ToScreen(RL.GetTouchPosition(i));
            // The input system is asked whether it knows the id, so a touch it already tracks is
            // moved, not pressed again.
            if (input.TryGetPointer(id, out _)) input.PointerMove(id, position);
            else input.PointerDown(id, position);
        }
        for (var i = 0; i < previousTouchCount; i++)
        {
            var id = previousTouchIds[i];
            // The search stops at count because later slots keep old ids. If touches 4 and 7
            // become just 4, the array still reads 4, 7, and only the limit of 1 shows that 7 was
            // lifted.
            if (Array.IndexOf(touchIds, id, 0, count) >= 0) continue;
            // A lifted touch has no current position, so it is released at its last known one.
            if (input.TryGetPointer(id, out var pointer)) input.PointerUp(id, pointer.Position);
        }
        Array.Copy(touchIds, previousTouchIds, count);
        previousTouchCount = count;
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        // These loops need both enums to list each range consecutively in the same order: Key.C is
        // two past Key.A, so it maps to KeyboardKey.A + 2.
        for (var k = Key.A; k <= Key.Z; k++) map.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.Alpha0; k <= Key.Alpha9; k++) map.Add((k, KeyboardKey.Zero + (k - Key.Alpha0)));
        for (var k = Key.F1; k <= Key.F12; k++) map.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        map.AddRange([
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.LeftArrow, KeyboardKey.Left), (Key.RightArrow, KeyboardKey.Right),
            (Key.UpArrow, KeyboardKey.Up), (Key.DownArrow, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Backquote, KeyboardKey.Grave), (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal),
            (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash),
        ]);
        return [.. map];
    }
}
