using Engine.Injection;

namespace Game.Scenes;

/// <summary>The scope of the interface services (modal windows, tutorial), a child of the game scope.</summary>
public sealed class UIScope : ScopeBase
{
    protected override void Configure(ScopeBuilder builder)
    {
        RegisterScopeBase(builder);
        GameInstallers.Install(Installers, builder, 0, static (installer, b, _) => installer.InstallUI(b));
    }
}
