using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Input for tests: hold keys, move the stick, press and release pointers. Changes reach the input system at the
/// next frame's input moment, in the order they were made.
/// </summary>
public sealed class FakeInput : IInputSource
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    private readonly HashSet<Key> keys = [];
    private readonly List<(PointerEventKind Kind, int Id, Vector2 Position)> queued = [];
    private Vector2 stick;

    public void Hold(Key key) => keys.Add(key);
    public void Release(Key key) => keys.Remove(key);
    public void ReleaseAll() => keys.Clear();
    public void SetStick(Vector2 value) => stick = value;

    public void PointerDown(int id, Vector2 position) => queued.Add((PointerEventKind.Down, id, position));
    public void PointerMove(int id, Vector2 position) => queued.Add((PointerEventKind.Move, id, position));
    public void PointerUp(int id, Vector2 position) => queued.Add((PointerEventKind.Up, id, position));

    /// <summary>A mouse click at a position: down and up in the same frame.</summary>
    public void Click(Vector2 position)
    {
        PointerDown(InputSystem.MousePointerId, position);
        PointerUp(InputSystem.MousePointerId, position);
    }

    public void Poll(InputSystem input)
    {
        foreach (var key in AllKeys) if (key != Key.None) input.SetKey(key, keys.Contains(key));
        input.SetStick(stick);
        for (var i = 0; i < queued.Count; i++)
        {
            var (kind, id, position) = queued[i];
            if (id == InputSystem.MousePointerId) input.SetMousePosition(position);
            switch (kind)
            {
                case PointerEventKind.Down: input.PointerDown(id, position); break;
                case PointerEventKind.Move: input.PointerMove(id, position); break;
                default: input.PointerUp(id, position); break;
            }
        }
        queued.Clear();
    }
}
