namespace Engine.Input;

/// <summary>A device backend (the window, or a fake in tests) that writes its state into the input system once per frame.</summary>
public interface IInputSource
{
    void Poll(InputSystem input);
}
