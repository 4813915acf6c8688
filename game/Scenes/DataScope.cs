using Engine.Assets;
using Engine.Injection;
using Engine.Scenes;

namespace Game.Scenes;

/// <summary>
/// The root scope of the first scene: the designers' data assets (under their types and interfaces) and the data
/// registrations of every installer (the persistence service, whose loading starts as soon as the scope is built).
/// </summary>
public sealed class DataScope : LifetimeScope
{
    [Authored] public List<DataAsset> injectableAssets = [];

    private IReadOnlyList<GameInstaller>? installers;

    /// <summary>
    /// The installers this scope and the scopes below it call: <see cref="GameInstallers.All"/> unless given
    /// another list before the scope builds (tests give fixture installers); scopes below take their parent scope's.
    /// </summary>
    public IReadOnlyList<GameInstaller> Installers
    {
        get => installers ?? GameInstallers.Of(ParentScope ?? Parent);
        set => installers = value ?? throw new ArgumentNullException(nameof(value));
    }

    protected override void Configure(ScopeBuilder builder)
    {
        foreach (var asset in injectableAssets) builder.RegisterInstance(asset).AsSelf().AsImplementedInterfaces();
        GameInstallers.Install(Installers, builder, 0, static (installer, b, _) => installer.InstallData(b));
    }
}
