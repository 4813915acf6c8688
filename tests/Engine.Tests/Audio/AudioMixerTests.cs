/*
 * Checks how AudioMixer blends snapshots, moves between them over time and multiplies group gains.
 * The constructor sets up two groups and three snapshots, and xUnit builds a new instance per
 * test, so volume changes do not carry over. A transition of 0 s applies at once, while a longer
 * one advances with the host's 0.1 s steps.
 */
using Engine.Audio;
using Engine.Logging;
using Engine.Loop;

namespace Engine.Tests.Audio;

public sealed class AudioMixerTests : IDisposable
{
    private readonly TestHost host = new(0.1f);
    private readonly AudioMixer mixer = new("Game");
    private readonly AudioMixerGroup sound;
    private readonly AudioMixerGroup music;
    private readonly AudioMixerSnapshot all;
    private readonly AudioMixerSnapshot onlySound;
    private readonly AudioMixerSnapshot mute;

    public AudioMixerTests()
    {
        sound = mixer.CreateGroup("Sound");
        music = mixer.CreateGroup("Music");
        // Nothing is set on this snapshot, so both groups stay at 0 dB in it. The other two lower
        // groups to the minimum, -80 dB.
        all = mixer.CreateSnapshot("All");
        onlySound = mixer.CreateSnapshot("OnlySound");
        onlySound.SetVolumeDecibels(music, AudioMixer.MinimumDecibels);
        mute = mixer.CreateSnapshot("Mute");
        mute.SetVolumeDecibels(sound, AudioMixer.MinimumDecibels);
        mute.SetVolumeDecibels(music, AudioMixer.MinimumDecibels);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The blend is a weighted mean of decibels, not of gains. Weights 3, 0 and 1 give (3 × 0 + 1 ×
    /// -80) / 4 = -20 dB.
    /// </summary>
    [Theory]
    // weights of (all, only sound, mute) → sound dB, music dB
    [InlineData(1f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 0f, -80f)]
    [InlineData(0f, 0f, 1f, -80f, -80f)]
    [InlineData(1f, 1f, 0f, 0f, -40f)]
    [InlineData(3f, 0f, 1f, -20f, -20f)]   // weights need not add up to 1
    [InlineData(1f, -5f, 0f, 0f, 0f)]      // a negative weight counts as 0
    public void Snapshots_blend_by_their_weights(float wAll, float wSound, float wMute, float soundDb, float musicDb)
    {
        mixer.TransitionToSnapshots([all, onlySound, mute], [wAll, wSound, wMute], 0f);
        Assert.Equal(soundDb, sound.VolumeDecibels, 3);
        Assert.Equal(musicDb, music.VolumeDecibels, 3);
    }

    [Fact]
    public void A_transition_moves_linearly_over_real_time_even_when_the_game_is_paused()
    {
        // With a time scale of 0 scaled time stands still, so any movement of the mix must come
        // from unscaled time.
        host.Time.TimeScale = 0f;
        mixer.TransitionToSnapshots([all, onlySound, mute], [0f, 1f, 0f], 1f);
        Assert.True(mixer.IsTransitioning);
        Assert.Equal(0f, music.VolumeDecibels, 3);
        host.Step(5);
        Assert.Equal(-40f, music.VolumeDecibels, 3);
        Assert.Equal(0f, sound.VolumeDecibels, 3);
        // a new transition starts from where the mix is now
        mixer.TransitionTo(all, 0.5f);
        host.Step(2);
        // The new transition runs from -40 to 0 dB over 0.5 s; after 0.2 s, 40% of the way, it is
        // at -24 dB.
        Assert.Equal(-24f, music.VolumeDecibels, 3);
        host.Step(10);
        Assert.False(mixer.IsTransitioning);
        Assert.Equal(0f, music.VolumeDecibels, 3);
    }

    [Fact]
    public void Group_gains_multiply_down_the_tree()
    {
        var voices = mixer.CreateGroup("Voices", sound);
        sound.Volume = 0.5f;
        voices.Volume = 0.5f;
        // Volume is a linear gain, so 0.5 corresponds to 20 × log10(0.5) = -6.0206 dB.
        Assert.Equal(-6.0206f, sound.VolumeDecibels, 3);
        Assert.Equal(0.25f, voices.EffectiveGain, 4);
        // The minimum counts as full silence: the gain must be exactly 0, whereas converting -80
        // dB would leave 0.0001.
        mixer.Master.VolumeDecibels = AudioMixer.MinimumDecibels;
        Assert.Equal(0f, voices.EffectiveGain);
    }

    [Fact]
    public void Bad_requests_are_refused_and_leave_the_mix_alone()
    {
        using var log = new CapturingLogSink();
        // Weights that sum to zero are logged and ignored, unlike the calls below, which throw:
        // arrays of unequal length, a group name already taken and a snapshot that belongs to
        // another mixer.
        mixer.TransitionToSnapshots([onlySound, mute], [0f, 0f], 0f);
        Assert.Equal(["Mixer Game: snapshot weights add up to nothing; the mix is unchanged."], log.Errors);
        Assert.Equal(0f, music.VolumeDecibels);
        Assert.Throws<ArgumentException>(() => mixer.TransitionToSnapshots([all], [1f, 1f], 0f));
        Assert.Throws<ArgumentException>(() => mixer.CreateGroup("Sound"));
        var other = new AudioMixer("Other").CreateSnapshot("X");
        Assert.Throws<ArgumentException>(() => mixer.TransitionTo(other, 0f));
    }
}
