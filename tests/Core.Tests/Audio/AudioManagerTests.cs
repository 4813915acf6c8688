/*
 * Exercises AudioManager through its two observable switches, the preferences that store them, the
 * mixer snapshots they select and its pool of sound sources. Most tests build a manager with
 * Manager(), which wires it up on an inactive object, and then move time forward with host. The
 * preference store is a static property that the constructor replaces and Dispose resets, so
 * stored values must be written before a manager is built. Snapshot weights show which target was
 * chosen, while the group volumes show how far the blend towards it has come.
 */
using Core.Audio;
using Engine.Audio;
using Engine.Device;
using Engine.Logging;
using Engine.Loop;
using Engine.Scenes;
using Engine.Storage;

namespace Core.Tests.Audio;

public sealed class AudioManagerTests : IDisposable
{
    /// <summary>
    /// Frames of 0.01 s are short enough to stop near the middle of a 0.618 s blend.
    /// </summary>
    private readonly TestHost host = new(0.01f);
    private readonly MemoryPreferenceStore preferences = new();
    private readonly AudioMixer mixer = new();
    private readonly AudioMixerGroup music;
    private readonly AudioMixerGroup sound;

    public AudioManagerTests()
    {
        Application.Preferences = preferences;
        music = mixer.CreateGroup("Music");
        sound = mixer.CreateGroup("Sound");
    }

    public void Dispose()
    {
        // An empty store takes over, so switches saved by one test do not reach the next user of
        // the static property.
        Application.Preferences = new MemoryPreferenceStore();
        host.Dispose();
    }

    /// <summary>
    /// Sets both groups, so each snapshot defines the complete pair that Volumes reads; -80 dB
    /// stands for a muted group.
    /// </summary>
    private AudioMixerSnapshot Snapshot(string name, float musicDecibels, float soundDecibels)
    {
        var snapshot = mixer.CreateSnapshot(name);
        snapshot.SetVolumeDecibels(music, musicDecibels);
        snapshot.SetVolumeDecibels(sound, soundDecibels);
        return snapshot;
    }

    private AudioManager Manager()
    {
        var template = SceneObject.CreateTemplate("Sound Source");
        template.AddComponent<AudioSource>();
        var obj = new SceneObject("Audio");
        // The object stays inactive until all fields are assigned; otherwise the manager could
        // wake without its mixer, snapshots or template and report them as missing.
        obj.SetActive(false);
        var audio = obj.AddComponent<AudioManager>();
        audio.audioSourceTemplate = template;
        audio.mixer = mixer;
        audio.musicGroup = music;
        audio.soundGroup = sound;
        audio.allAudioSnapshot = Snapshot("All", 0f, 0f);
        audio.onlyMusicSnapshot = Snapshot("OnlyMusic", 0f, -80f);
        audio.onlySoundSnapshot = Snapshot("OnlySound", -80f, 0f);
        audio.muteSnapshot = Snapshot("Mute", -80f, -80f);
        obj.SetActive(true);
        // One frame lets the manager finish starting before a test looks at it.
        host.Step();
        return audio;
    }

    private (float Music, float Sound) Volumes => (music.VolumeDecibels, sound.VolumeDecibels);

    [Fact]
    public void A_fresh_install_plays_music_and_sounds_through_four_sound_sources()
    {
        var audio = Manager();
        Assert.True(audio.IsMusicEnabled.Value);
        Assert.True(audio.IsSoundEnabled.Value);
        // The index of the single 1 is 2 for music plus 1 for sound: both on gives 3, only music
        // 2, only sound 1 and mute 0.
        Assert.Equal([0f, 0f, 0f, 1f], audio.MixerSnapshotWeights.ToArray());
        Assert.Equal((0f, 0f), Volumes);
        Assert.Equal(["0", "1", "2", "3"], audio.SoundSources.Select(s => s.SceneObject.Name));
        Assert.All(audio.SoundSources, s => Assert.Same(audio.Transform, s.Transform.Parent));
        Assert.All(audio.SoundSources, s => Assert.Same(sound, s.OutputGroup));
    }

    [Fact]
    public void Switching_music_off_stores_it_and_blends_to_the_sound_only_snapshot_in_0_618_seconds()
    {
        var audio = Manager();
        audio.IsMusicEnabled.Value = false;
        Assert.Equal(0, preferences.GetInt("Audio_Music", 1));
        Assert.Equal([0f, 1f, 0f, 0f], audio.MixerSnapshotWeights.ToArray());

        // This is half of 0.618 s, so a blend that is linear in decibels stands near -40 dB. One
        // frame moves it by about 1.3 dB, hence a range and not an exact value.
        host.StepSeconds(0.309017f);
        Assert.InRange(music.VolumeDecibels, -41f, -39f);
        Assert.Equal(0f, sound.VolumeDecibels);
        // Together the two waits come to about 0.619 s, just past the end, so the final volumes
        // can be compared exactly.
        host.StepSeconds(0.31f);
        Assert.Equal((-80f, 0f), Volumes);
        Assert.False(mixer.IsTransitioning);
    }

    [Fact]
    public void Each_pair_of_switches_has_its_snapshot_and_an_unchanged_switch_changes_nothing()
    {
        var audio = Manager();
        var notified = 0;
        audio.IsSoundEnabled.Listen(() => notified++);

        audio.IsSoundEnabled.Value = false;
        Assert.Equal([0f, 0f, 1f, 0f], audio.MixerSnapshotWeights.ToArray());
        audio.IsMusicEnabled.Value = false;
        Assert.Equal([1f, 0f, 0f, 0f], audio.MixerSnapshotWeights.ToArray());
        host.StepSeconds(1f);
        Assert.Equal((-80f, -80f), Volumes);

        // Assigning the value the switch already has must neither notify, so the count stays 1,
        // nor start another blend.
        audio.IsSoundEnabled.Value = false;
        Assert.Equal(1, notified);
        Assert.False(mixer.IsTransitioning);

        audio.IsMusicEnabled.Value = true;
        Assert.Equal([0f, 0f, 1f, 0f], audio.MixerSnapshotWeights.ToArray());
    }

    [Fact]
    public void Stored_switches_are_applied_at_once_at_start()
    {
        preferences.SetInt("Audio_Sound", 0);
        var audio = Manager();
        Assert.False(audio.IsSoundEnabled.Value);
        // Only one frame has passed, too short for a blend, so the stored state must have been set
        // directly.
        Assert.Equal((0f, -80f), Volumes);
        Assert.False(mixer.IsTransitioning);
    }

    [Fact]
    public void Sounds_take_the_sources_in_turn()
    {
        var audio = Manager();
        var clip = ClipSynthesizer.Pop();
        // Four sources serve five plays, so the fifth, with pitch 1.4, wraps round to source 0 and
        // replaces its pitch of 1.0. Five voices remain active because reusing a source does not
        // stop its earlier voice.
        for (var i = 0; i < 5; i++) audio.PlaySound(clip, 0.5f, 1f + i * 0.1f);
        Assert.Equal(5, host.Runtime.Audio.ActiveVoiceCount);
        Assert.Equal([1.4f, 1.1f, 1.2f, 1.3f], audio.SoundSources.Select(s => s.Pitch));
    }

    [Fact]
    public void Without_its_mixer_or_template_the_manager_says_so_and_the_switches_still_persist()
    {
        using var log = new CapturingLogSink();
        var obj = new SceneObject("Bare Audio");
        var audio = obj.AddComponent<AudioManager>();
        host.Step();
        Assert.Equal(
        [
            "AudioManager on Bare Audio lacks its mixer or one of its four snapshots; the switches do not change what is heard.",
            "AudioManager on Bare Audio has no audio source template; it plays no sounds.",
        ], log.Errors);

        audio.IsMusicEnabled.Value = false;
        audio.PlaySound(ClipSynthesizer.Pop());
        Assert.Equal(0, preferences.GetInt("Audio_Music", 1));
        // The weights follow the switches even with no mixer to apply them to.
        Assert.Equal([0f, 1f, 0f, 0f], audio.MixerSnapshotWeights.ToArray());
        Assert.Equal(0, host.Runtime.Audio.ActiveVoiceCount);
    }
}
