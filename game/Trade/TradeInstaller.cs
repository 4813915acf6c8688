using Core.Trade;
using Engine.Injection;
using Game.Scenes;

namespace Game.Trade;

/// <summary>Each gameplay scene's exchange and the factory of its brokers; the stats broker trades the scene entity's stats.</summary>
public sealed class TradeInstaller : GameInstaller
{
    public override void InstallScene(ScopeBuilder builder, SceneScope scope) => builder.RegisterExchange();
}
