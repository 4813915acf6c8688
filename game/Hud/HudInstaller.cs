using Core.Modals;
using Engine.Injection;
using Game.Scenes;

namespace Game.Hud;

/// <summary>The modal windows: the modals service in the interface scope (its settings come with the data assets).</summary>
public sealed class HudInstaller : GameInstaller
{
    public override void InstallUI(ScopeBuilder builder) =>
        builder.Register<ModalsManager>(Lifetime.Singleton).AsSelf().AsEntryPoint();
}
