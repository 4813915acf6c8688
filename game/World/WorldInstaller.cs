using Engine.Injection;
using Game.Scenes;

namespace Game.World;

/// <summary>The world's shared data: the collectables table, one for the whole game.</summary>
public sealed class WorldInstaller : GameInstaller
{
    public override void InstallData(ScopeBuilder builder) =>
        builder.Register<CollectablesConfig>(Lifetime.Singleton).AsSelf();
}
