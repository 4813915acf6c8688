using Engine.Injection;
using Game.Scenes;

namespace Game.Audio;

/// <summary>The game's mixer and sounds, one for the whole game.</summary>
public sealed class AudioInstaller : GameInstaller
{
    public override void InstallGame(ScopeBuilder builder) => builder.Register<GameAudio>(Lifetime.Singleton).AsSelf();
}
