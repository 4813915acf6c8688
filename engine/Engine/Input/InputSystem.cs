using System.Numerics;
using Engine.Loop;

namespace Engine.Input;

/// <summary>
/// The input of the current frame: keys, the game pad's left stick, the axes "Horizontal" and "Vertical"
/// (arrows, WASD and the stick, each in −1…1), pressed pointers and this frame's pointer events.
/// Sources write into it at the frame's input moment.
/// </summary>
public sealed class InputSystem
{
    public const int MousePointerId = -1;

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] previous = new bool[KeyCount];
    private readonly List<Pointer> pointers = [];
    private readonly List<PointerEvent> events = [];
    private readonly List<IInputSource> sources = [];

    internal InputSystem(Runtime runtime) => runtime.Hooks.Add(LoopPhase.Input, Poll);

    /// <summary>The game pad's left stick, each axis in −1…1 (up is positive y).</summary>
    public Vector2 Stick { get; private set; }

    public Vector2 MousePosition { get; private set; }

    public float ScrollDelta { get; private set; }

    public IReadOnlyList<Pointer> Pointers => pointers;

    /// <summary>The pointer changes of this frame, in the order they happened.</summary>
    public IReadOnlyList<PointerEvent> PointerEvents => events;

    public bool AnyPointerPressed => pointers.Count > 0;

    public void AddSource(IInputSource source) => sources.Add(source);

    public void RemoveSource(IInputSource source) => sources.Remove(source);

    public bool GetKey(Key key) => held[(int)key];
    public bool GetKeyDown(Key key) => held[(int)key] && !previous[(int)key];
    public bool GetKeyUp(Key key) => !held[(int)key] && previous[(int)key];

    /// <summary>A key by its name ("space", "a", "F11", "LeftArrow"); unknown names are never held.</summary>
    public bool GetKey(string name) => TryParseKey(name, out var key) && GetKey(key);
    public bool GetKeyDown(string name) => TryParseKey(name, out var key) && GetKeyDown(key);

    public static bool TryParseKey(string name, out Key key) =>
        Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key);

    /// <summary>"Horizontal" or "Vertical": the keyboard and the stick combined, in −1…1; other names give 0.</summary>
    public float GetAxis(string name) => name switch
    {
        "Horizontal" => Combine(Digital(Key.RightArrow, Key.D) - Digital(Key.LeftArrow, Key.A), Stick.X),
        "Vertical" => Combine(Digital(Key.UpArrow, Key.W) - Digital(Key.DownArrow, Key.S), Stick.Y),
        _ => 0f,
    };

    public bool TryGetPointer(int id, out Pointer pointer)
    {
        for (var i = 0; i < pointers.Count; i++)
        {
            if (pointers[i].Id != id) continue;
            pointer = pointers[i];
            return true;
        }
        pointer = default;
        return false;
    }

    // ---- written by sources ----

    public void SetKey(Key key, bool down) => held[(int)key] = down;

    public void SetStick(Vector2 stick) => Stick = Vector2.Clamp(stick, -Vector2.One, Vector2.One);

    public void SetMousePosition(Vector2 position) => MousePosition = position;

    public void SetScroll(float delta) => ScrollDelta = delta;

    public void PointerDown(int id, Vector2 position)
    {
        if (TryGetPointer(id, out _)) return;
        pointers.Add(new Pointer(id, position, position));
        events.Add(new PointerEvent(id, position, PointerEventKind.Down));
    }

    public void PointerMove(int id, Vector2 position)
    {
        for (var i = 0; i < pointers.Count; i++)
        {
            if (pointers[i].Id != id) continue;
            if (pointers[i].Position == position) return;
            pointers[i] = pointers[i] with { Position = position };
            events.Add(new PointerEvent(id, position, PointerEventKind.Move));
            return;
        }
    }

    public void PointerUp(int id, Vector2 position)
    {
        for (var i = 0; i < pointers.Count; i++)
        {
            if (pointers[i].Id != id) continue;
            pointers.RemoveAt(i);
            events.Add(new PointerEvent(id, position, PointerEventKind.Up));
            return;
        }
    }

    private void Poll()
    {
        Array.Copy(held, previous, held.Length);
        events.Clear();
        ScrollDelta = 0f;
        for (var i = 0; i < sources.Count; i++) sources[i].Poll(this);
    }

    private float Digital(Key a, Key b) => held[(int)a] || held[(int)b] ? 1f : 0f;

    private static float Combine(float keyboard, float stick) =>
        Math.Clamp(MathF.Abs(stick) > MathF.Abs(keyboard) ? stick : keyboard, -1f, 1f);
}
