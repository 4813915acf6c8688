using Engine.Injection;
using Game.Scenes;

namespace Game.Quests;

/// <summary>Each gameplay scene's quests service, started with the scene's entry points.</summary>
public sealed class QuestsInstaller : GameInstaller
{
    public override void InstallScene(ScopeBuilder builder, SceneScope scope) =>
        builder.Register<QuestsManager>(Lifetime.Singleton).AsSelf().AsEntryPoint();
}
