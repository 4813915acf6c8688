using Engine.Loop;
using Engine.Scenes;

namespace Engine.Audio;

/// <summary>Plays a clip into a mixer group with its own volume and pitch; also plays one-shot clips over it.</summary>
public class AudioSource : Behaviour
{
    [Authored] private AudioClip? clip;
    [Authored] private AudioMixerGroup? outputGroup;
    [Authored] private float volume = 1f;
    [Authored] private float pitch = 1f;
    [Authored] private bool loop;
    [Authored] private bool playOnAwake;
    [Authored] private bool mute;
    internal AudioVoice? mainVoice;

    public AudioClip? Clip { get => clip; set => clip = value; }

    /// <summary>The mixer group the sound goes through (straight to the output when null).</summary>
    public AudioMixerGroup? OutputGroup { get => outputGroup; set => outputGroup = value; }
    public float Volume { get => volume; set => volume = Math.Clamp(value, 0f, 1f); }

    /// <summary>Playback speed: 2 plays an octave higher and twice as fast.</summary>
    public float Pitch { get => pitch; set => pitch = Math.Clamp(value, 0.05f, 8f); }
    public bool Loop { get => loop; set => loop = value; }
    public bool PlayOnAwake { get => playOnAwake; set => playOnAwake = value; }
    public bool Mute { get => mute; set => mute = value; }

    /// <summary>Whether the main clip plays (one-shots not counted).</summary>
    public bool IsPlaying => mainVoice is { Paused: false };

    /// <summary>Seconds into the main clip.</summary>
    public float Time => mainVoice?.Clip is { } c ? (float)(mainVoice.Position / c.SampleRate) : 0f;

    protected override void OnEnable()
    {
        if (playOnAwake && clip != null && !IsPlaying) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        Runtime.CurrentOrNull?.Audio.StopOneShots(this);
    }

    /// <summary>Plays the clip from its start (restarting it when it plays).</summary>
    public void Play()
    {
        if (clip is null) return;
        var audio = Runtime.CurrentOrNull?.Audio;
        if (audio is null) return;
        Stop();
        mainVoice = audio.StartVoice(this, clip, 1f, oneShot: false);
    }

    public void Stop()
    {
        if (mainVoice is null) return;
        Runtime.CurrentOrNull?.Audio.StopVoice(mainVoice);
        mainVoice = null;
    }

    public void Pause() { if (mainVoice != null) mainVoice.Paused = true; }

    public void UnPause() { if (mainVoice != null) mainVoice.Paused = false; }

    /// <summary>Plays a clip once over whatever this source plays, at <paramref name="volumeScale"/> of its volume.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(oneShot);
        if (!IsActiveAndEnabled) return;
        Runtime.CurrentOrNull?.Audio.StartVoice(this, oneShot, Math.Clamp(volumeScale, 0f, 1f), oneShot: true);
    }

    internal void VoiceEnded(AudioVoice voice)
    {
        if (ReferenceEquals(voice, mainVoice)) mainVoice = null;
    }
}
