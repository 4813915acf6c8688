using Engine.Audio;

namespace Game.Audio;

/// <summary>
/// The game's mixer with its sound and music groups, and the sounds of the world, synthesized once when the game
/// starts: the vacuum's hum, the pop of a swallowed piece, the coin and the buzz of a full cargo.
/// </summary>
public sealed class GameAudio
{
    public const string SoundGroupName = "Sound";
    public const string MusicGroupName = "Music";

    public GameAudio()
    {
        Mixer = new AudioMixer("Game");
        Sound = Mixer.CreateGroup(SoundGroupName);
        Music = Mixer.CreateGroup(MusicGroupName);
        VacuumHum = ClipSynthesizer.VacuumHum();
        Pop = ClipSynthesizer.Pop();
        Coin = ClipSynthesizer.Coin();
        Buzz = ClipSynthesizer.Buzz();
    }

    public AudioMixer Mixer { get; }

    /// <summary>The group every sound effect plays through.</summary>
    public AudioMixerGroup Sound { get; }

    public AudioMixerGroup Music { get; }

    public AudioClip VacuumHum { get; }
    public AudioClip Pop { get; }
    public AudioClip Coin { get; }
    public AudioClip Buzz { get; }
}
