using Engine.Injection;
using Game.Scenes;

namespace Game.Settings;

/// <summary>The player's display settings, one for the whole game.</summary>
public sealed class SettingsInstaller : GameInstaller
{
    public override void InstallGame(ScopeBuilder builder) =>
        builder.Register<GameSettings>(Lifetime.Singleton).AsSelf().AsEntryPoint();
}
