using Engine.Audio;
using Engine.Device;
using Engine.Input;
using Engine.Loop;
using Engine.Navigation;
using Engine.Physics;
using Engine.Scenes;
using Engine.Templates;

namespace Engine.Injection;

/// <summary>
/// The platform's services in the engine's root scope (<see cref="Runtime.Services"/>): game code receives them by
/// injection, as constructor arguments or <see cref="InjectAttribute"/> members, and never reaches the running engine
/// through static access.
/// </summary>
public static class PlatformServices
{
    /// <summary>Registers the services of <paramref name="runtime"/>, each under its own type.</summary>
    public static void Register(ScopeBuilder builder, Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(builder);
        ArgumentNullException.ThrowIfNull(runtime);
        builder.RegisterInstance(runtime.Scenes).AsSelf();
        builder.RegisterInstance(runtime.Time).AsSelf();
        builder.RegisterInstance(runtime.Templates).AsSelf();
        builder.RegisterInstance(runtime.Input).AsSelf();
        builder.RegisterInstance(runtime.Physics).AsSelf();
        builder.RegisterInstance(runtime.Navigation).AsSelf();
        builder.RegisterInstance(runtime.Audio).AsSelf();
        builder.RegisterInstance(new DeviceScreen()).AsSelf();
        builder.RegisterInstance(new DeviceApplication(runtime)).AsSelf();
    }
}
