using Core.Audio;
using Core.Device;
using Engine.Audio;
using Engine.Scenes;

namespace Content.Building;

/// <summary>
/// The game-wide device services of the first scene, built under the game scope's object (so the scope injects them)
/// and registered by it: the audio manager with its mixer and the music loop, the store review and the frame-rate
/// auditor. The desktop's window host owns the frame pacing (and the soak runs unpaced), so no display settings are
/// placed here.
/// </summary>
public static class DeviceServicesBuilder
{
    public const float MusicVolume = 0.35f;

    /// <summary>The store page's host; the application identifier comes from the platform.</summary>
    public const string PlayStoreHost = ReviewManager.DefaultPlayStoreHost;

    /// <summary>Builds the services below <paramref name="parent"/> and returns the components the scope registers.</summary>
    public static List<Component> Build(Transform parent)
    {
        var audio = BuildAudio(parent);
        var review = new SceneObject("Review", parent).AddComponent<ReviewManager>();
        review.playStoreHost = PlayStoreHost;
        var performance = new SceneObject("Performance", parent).AddComponent<PerformanceAuditor>();
        return [audio, review, performance];
    }

    private static AudioManager BuildAudio(Transform parent)
    {
        var mixer = new AudioMixer("Game Mixer");
        var musicGroup = mixer.CreateGroup("Music");
        var soundGroup = mixer.CreateGroup("Sound");
        AudioMixerSnapshot Snapshot(string name, bool music, bool sound)
        {
            var snapshot = mixer.CreateSnapshot(name);
            snapshot.SetVolumeDecibels(musicGroup, music ? 0f : AudioMixer.MinimumDecibels);
            snapshot.SetVolumeDecibels(soundGroup, sound ? 0f : AudioMixer.MinimumDecibels);
            return snapshot;
        }

        var template = SceneObject.CreateTemplate("Sound Source");
        template.AddComponent<AudioSource>().OutputGroup = soundGroup;

        var obj = new SceneObject("Audio", parent);
        var audio = obj.AddComponent<AudioManager>();
        audio.audioSourceTemplate = template;
        audio.mixer = mixer;
        audio.musicGroup = musicGroup;
        audio.soundGroup = soundGroup;
        audio.allAudioSnapshot = Snapshot("All Audio", music: true, sound: true);
        audio.onlyMusicSnapshot = Snapshot("Only Music", music: true, sound: false);
        audio.onlySoundSnapshot = Snapshot("Only Sound", music: false, sound: true);
        audio.muteSnapshot = Snapshot("Mute", music: false, sound: false);

        var music = new SceneObject("Music", obj.Transform).AddComponent<AudioSource>();
        music.Clip = ClipSynthesizer.MusicLoop();
        music.OutputGroup = musicGroup;
        music.Volume = MusicVolume;
        music.Loop = true;
        music.PlayOnAwake = true;
        return audio;
    }
}
