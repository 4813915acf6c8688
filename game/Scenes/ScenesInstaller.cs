using Core.Advertisements;
using Core.Messages;
using Core.Persistence;
using Core.Variants;
using Engine.Injection;

namespace Game.Scenes;

/// <summary>
/// The start-up services: persistence in the data scope; the ads service, the variants and the scenes manager in the
/// game scope; the message buses of every gameplay scene.
/// </summary>
public sealed class ScenesInstaller : GameInstaller
{
    public override void InstallData(ScopeBuilder builder) => builder.RegisterPersistence();

    public override void InstallGame(ScopeBuilder builder)
    {
        builder.Register<AdvertisementsManager>(Lifetime.Singleton).AsSelf();
        builder.Register<VariantsManager>(Lifetime.Singleton).AsSelf().AsEntryPoint();
        builder.Register<ScenesManager>(Lifetime.Singleton).AsSelf();
    }

    public override void InstallScene(ScopeBuilder builder, SceneScope scope)
    {
        builder.Register<Messenger<GameMessage>>(Lifetime.Singleton).AsImplementedInterfaces();
        builder.Register<Messenger<CutsceneMessage>>(Lifetime.Singleton).AsImplementedInterfaces();
    }
}
