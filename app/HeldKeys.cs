using Engine.Input;

namespace App;

/// <summary>Keys held down for the whole run (--hold), on top of what the keyboard reports; polled after the window's input.</summary>
public sealed class HeldKeys(IReadOnlyList<Key> keys) : IInputSource
{
    public void Poll(InputSystem input)
    {
        for (var i = 0; i < keys.Count; i++) input.SetKey(keys[i], true);
    }
}
