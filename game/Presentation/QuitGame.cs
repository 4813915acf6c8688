using Engine.Device;
using Engine.Injection;
using Engine.Scenes;

namespace Game.Presentation;

/// <summary>Quits the application on <see cref="Quit"/> (bound to a button).</summary>
public sealed class QuitGame : Behaviour
{
    private DeviceApplication? application;

    [Inject]
    public void Inject(DeviceApplication app) => application = app;

    public void Quit() => application?.Quit();
}
