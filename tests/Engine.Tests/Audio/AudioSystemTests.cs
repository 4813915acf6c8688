/*
 * Checks AudioSystem and AudioSource without sound hardware. Playback can advance in two ways:
 * host steps move the voices by the frame time when no device is set, and a direct call to Mix
 * moves them by the frames it renders. Clips of one constant value make the mixed samples simple
 * products of volumes. The last tests cover how a missing or failing device is reported.
 */
using Engine.Audio;
using Engine.Logging;
using Engine.Loop;
using Engine.Scenes;

namespace Engine.Tests.Audio;

public sealed class AudioSystemTests : IDisposable
{
    private readonly TestHost host = new(0.1f);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Builds a mono clip. At the default rate of 1000 one sample lasts a millisecond, so 0.002 s
    /// gives 2 samples.
    /// </summary>
    private static AudioClip Constant(float value, float seconds, int rate = 1000) =>
        new("Constant", Enumerable.Repeat(value, (int)(seconds * rate)).ToArray(), 1, rate);

    private static AudioSource MakeSource() => new SceneObject("Speaker").AddComponent<AudioSource>();

    [Fact]
    public void Without_a_device_clips_run_on_the_frame_clock_and_end()
    {
        var source = MakeSource();
        // The length falls between two frames: three steps reach 0.3 s and the clip still plays,
        // the fourth passes 0.35 s and ends it.
        source.Clip = Constant(0.5f, 0.35f);
        source.Play();
        Assert.True(source.IsPlaying);
        host.Step(3);
        Assert.True(source.IsPlaying);
        host.Step(1);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, host.Runtime.Audio.ActiveVoiceCount);

        // Twenty steps are 2 s, far beyond the clip, so looping keeps it alive. Deactivating the
        // object is then what stops the source and frees its voice.
        source.Loop = true;
        source.Play();
        host.Step(20);
        Assert.True(source.IsPlaying);
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, host.Runtime.Audio.ActiveVoiceCount);
    }

    [Fact]
    public void The_mix_adds_voices_scaled_by_source_and_group_volumes()
    {
        var mixer = new AudioMixer();
        var group = mixer.CreateGroup("Sound");
        group.Volume = 0.5f;
        var source = MakeSource();
        source.Clip = Constant(0.4f, 1f);
        source.OutputGroup = group;
        source.Volume = 0.5f;
        source.Play();
        source.PlayOneShot(Constant(0.2f, 0.002f), volumeScale: 1f);

        var buffer = new float[8];
        // Eight floats on two interleaved channels are 4 frames, enough to outlast the one-shot
        // but not the main clip.
        host.Runtime.Audio.Mix(buffer, channels: 2, sampleRate: 1000);
        // main: 0.4 × 0.5 × 0.5 = 0.1 on both channels; the one-shot adds 0.2 × 0.5 × 0.5 = 0.05 for its 2 frames
        Assert.Equal([0.15f, 0.15f, 0.15f, 0.15f, 0.1f, 0.1f, 0.1f, 0.1f], buffer.Select(v => MathF.Round(v, 4)));
        // The one-shot ended inside the buffer and gave up its voice, which leaves the main one.
        Assert.Equal(1, host.Runtime.Audio.ActiveVoiceCount);
    }

    /// <summary>
    /// The clip has 4 samples, and pitch is the number of samples consumed per output frame: at
    /// pitch 2 they last 2 frames, at 0.5 they last 8.
    /// </summary>
    [Theory]
    [InlineData(1f, 4)]
    [InlineData(2f, 2)]
    [InlineData(0.5f, 8)]
    public void Pitch_changes_speed(float pitch, int framesUntilEnd)
    {
        var source = MakeSource();
        source.Clip = Constant(1f, 0.004f);
        source.Pitch = pitch;
        source.Play();
        // The buffer is longer than the slowest case needs, so the clip ends within it and the
        // rest stays silent.
        var buffer = new float[16];
        host.Runtime.Audio.Mix(buffer, channels: 1, sampleRate: 1000);
        Assert.Equal(framesUntilEnd, buffer.Count(v => v > 0f));
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void The_missing_device_is_reported_once()
    {
        using var log = new CapturingLogSink();
        host.Runtime.Audio.ReportNoDevice("no audio backend");
        host.Runtime.Audio.ReportNoDevice("no audio backend");
        Assert.Equal(["No sound device (no audio backend): the game runs silent."], log.Warnings);
    }

    [Fact]
    public void A_silence_that_was_chosen_is_reported_as_info()
    {
        using var log = new CapturingLogSink();
        host.Runtime.Audio.ReportNoDevice("headless run", chosen: true);
        Assert.Empty(log.Warnings);
        Assert.Equal(["No sound device (headless run): the game runs silent."], log.MessagesAt(LogLevel.Info));
    }

    /// <summary>
    /// Throws whenever it is pumped, to stand for a device that is lost while the game runs.
    /// </summary>
    private sealed class FailingDevice : IAudioDevice
    {
        public int SampleRate => 44100;
        public int Channels => 2;
        public void Pump(AudioSystem audio) => throw new IOException("device lost");
        public void Dispose() { }
    }

    [Fact]
    public void A_failing_device_is_dropped_and_the_game_goes_on_silent()
    {
        using var log = new CapturingLogSink();
        host.Runtime.Audio.SetDevice(new FailingDevice());
        // Three steps would pump a device that was still attached three times; the single logged
        // exception shows that it was dropped after the first failure.
        host.Step(3);
        Assert.Null(host.Runtime.Audio.Device);
        Assert.Single(log.Exceptions);
    }
}
