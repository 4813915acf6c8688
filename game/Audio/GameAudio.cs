using Core.Audio;
using Engine.Audio;

namespace Game.Audio;

/// <summary>
/// The sounds of the world, synthesized once when the game starts (the vacuum's hum, the pop of a swallowed piece,
/// the coin, the buzz of a full cargo and the chime of a new level), and the mixer group they play through: the audio manager's sound group,
/// so that the player's sound switch silences them.
/// </summary>
public sealed class GameAudio
{
    public GameAudio(AudioMixerGroup? sound)
    {
        Sound = sound;
        VacuumHum = ClipSynthesizer.VacuumHum();
        Pop = ClipSynthesizer.Pop();
        Coin = ClipSynthesizer.Coin();
        Buzz = ClipSynthesizer.Buzz();
        Chime = ClipSynthesizer.Chime();
    }

    /// <summary>The world's sounds through the sound group of <paramref name="manager"/>.</summary>
    public GameAudio(AudioManager manager) : this(manager.soundGroup) { }

    /// <summary>The group every sound effect plays through (straight to the output when there is none).</summary>
    public AudioMixerGroup? Sound { get; }

    public AudioClip VacuumHum { get; }
    public AudioClip Pop { get; }
    public AudioClip Coin { get; }
    public AudioClip Buzz { get; }
    public AudioClip Chime { get; }
}
