using Core.Disposables;
using Core.Persistence;
using Engine.Audio;
using Engine.Logging;
using Engine.Scenes;

namespace Core.Audio;

/// <summary>
/// The player's music and sound switches, kept in the preference store ("Audio_Music", "Audio_Sound", both on by
/// default), and the mixer they drive: with both on the mixer blends to the all-audio snapshot, with one of them to
/// the only-music or only-sound snapshot, with none to the mute snapshot (over 0.618034 s when a switch changes, at
/// once at start). Sounds play through <see cref="SoundSourcesCount"/> sources made from a template, taken in turn.
/// </summary>
public sealed class AudioManager : Behaviour
{
    public const int SoundSourcesCount = 4;
    public const string MusicKey = "Audio_Music";
    public const string SoundKey = "Audio_Sound";

    /// <summary>How long a switch takes to blend the mixer.</summary>
    public const float BlendSeconds = 0.618034f;

    [Authored] public SceneObject? audioSourceTemplate;
    [Authored] public AudioMixer? mixer;
    [Authored] public AudioMixerGroup? soundGroup;
    [Authored] public AudioMixerGroup? musicGroup;
    [Authored] public AudioMixerSnapshot? allAudioSnapshot;
    [Authored] public AudioMixerSnapshot? onlyMusicSnapshot;
    [Authored] public AudioMixerSnapshot? onlySoundSnapshot;
    [Authored] public AudioMixerSnapshot? muteSnapshot;

    private readonly float[] mixerSnapshotWeights = new float[4];
    private readonly List<AudioSource> soundSources = new(SoundSourcesCount);
    private AudioMixerSnapshot[]? mixerSnapshots;
    private int soundSourceIndex;

    public MutablePlayerPrefBool IsMusicEnabled { get; } = new(MusicKey, true);

    public MutablePlayerPrefBool IsSoundEnabled { get; } = new(SoundKey, true);

    public IReadOnlyList<AudioSource> SoundSources => soundSources;

    /// <summary>The weights of the snapshots mute, only sound, only music and all, as last applied.</summary>
    public ReadOnlySpan<float> MixerSnapshotWeights => mixerSnapshotWeights;

    protected override void Awake()
    {
        if (mixer is null || allAudioSnapshot is null || onlyMusicSnapshot is null || onlySoundSnapshot is null || muteSnapshot is null)
            Log.Error($"{nameof(AudioManager)} on {SceneObject.Name} lacks its mixer or one of its four snapshots; the switches do not change what is heard.", this);
        else mixerSnapshots = [muteSnapshot, onlySoundSnapshot, onlyMusicSnapshot, allAudioSnapshot];
        IsMusicEnabled.Listen(UpdateMixerAnimated, this);
        IsSoundEnabled.Listen(UpdateMixerAnimated, this);
        if (audioSourceTemplate is null)
        {
            Log.Error($"{nameof(AudioManager)} on {SceneObject.Name} has no audio source template; it plays no sounds.", this);
            return;
        }
        for (var i = 0; i < SoundSourcesCount; i++)
        {
            var created = SceneObject.Instantiate(audioSourceTemplate, Transform);
            created.Name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (created.GetComponent<AudioSource>() is not { } source)
            {
                Log.Error($"The audio source template {audioSourceTemplate.Name} of {nameof(AudioManager)} has no {nameof(AudioSource)}; it plays no sounds.", this);
                return;
            }
            source.OutputGroup ??= soundGroup;
            soundSources.Add(source);
        }
    }

    protected override void Start() => UpdateMixer(false);

    /// <summary>Blends the mixer to the snapshot of the switches: over <see cref="BlendSeconds"/> when animated, else at once.</summary>
    public void UpdateMixer(bool animated)
    {
        var music = IsMusicEnabled.Value;
        var sound = IsSoundEnabled.Value;
        mixerSnapshotWeights[0] = !music && !sound ? 1f : 0f;
        mixerSnapshotWeights[1] = !music && sound ? 1f : 0f;
        mixerSnapshotWeights[2] = music && !sound ? 1f : 0f;
        mixerSnapshotWeights[3] = music && sound ? 1f : 0f;
        if (mixer is null || mixerSnapshots is null) return;
        mixer.TransitionToSnapshots(mixerSnapshots, mixerSnapshotWeights, animated ? BlendSeconds : 0f);
    }

    /// <summary>Plays <paramref name="clip"/> once on the next of the sound sources, at a volume and pitch of its own.</summary>
    public void PlaySound(AudioClip clip, float volumeScale = 1f, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (soundSources.Count == 0) return;
        var source = soundSources[soundSourceIndex];
        soundSourceIndex = (soundSourceIndex + 1) % soundSources.Count;
        source.Pitch = pitch;
        source.PlayOneShot(clip, volumeScale);
    }

    private void UpdateMixerAnimated() => UpdateMixer(true);
}
