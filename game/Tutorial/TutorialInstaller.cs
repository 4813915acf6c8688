using Engine.Injection;
using Game.Scenes;

namespace Game.Tutorial;

/// <summary>The tutorial manager, an entry point of the interface scope beside the modal windows.</summary>
public sealed class TutorialInstaller : GameInstaller
{
    public override void InstallUI(ScopeBuilder builder) =>
        builder.Register<TutorialManager>(Lifetime.Singleton).AsSelf().AsEntryPoint();
}
