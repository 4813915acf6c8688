using Core.Persistence;
using Engine.Assets;
using Engine.Injection;
using Engine.Scenes;

namespace Game.Scenes;

/// <summary>
/// The root scope of the first scene: the designers' data assets (under their types and interfaces) and the
/// persistence service, whose loading starts as soon as the scope is built.
/// </summary>
public sealed class DataScope : LifetimeScope
{
    [Authored] public List<DataAsset> injectableAssets = [];

    protected override void Configure(ScopeBuilder builder)
    {
        foreach (var asset in injectableAssets) builder.RegisterInstance(asset).AsSelf().AsImplementedInterfaces();
        builder.RegisterPersistence();
    }
}
