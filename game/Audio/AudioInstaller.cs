using Core.Audio;
using Engine.Injection;
using Engine.Logging;
using Game.Scenes;

namespace Game.Audio;

/// <summary>The world's sounds, one set for the whole game, played through the audio manager's sound group.</summary>
public sealed class AudioInstaller : GameInstaller
{
    public override void InstallGame(ScopeBuilder builder) => builder.Register(static resolver =>
    {
        if (resolver.TryResolve<AudioManager>(out var manager)) return new GameAudio(manager);
        Log.Warning($"No {nameof(AudioManager)} in the game scope: the world's sounds play past the sound switch.");
        return new GameAudio((Engine.Audio.AudioMixerGroup?)null);
    }, Lifetime.Singleton);
}
