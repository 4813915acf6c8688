using Engine.Injection;
using Game.Scenes;

namespace Game.Characters;

/// <summary>The player's input service, one for the whole game, ticked every frame.</summary>
public sealed class CharactersInstaller : GameInstaller
{
    public override void InstallGame(ScopeBuilder builder) =>
        builder.Register<InputController>(Lifetime.Singleton).AsSelf().AsEntryPoint();
}
