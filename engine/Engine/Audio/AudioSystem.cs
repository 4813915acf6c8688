using Engine.Logging;
using Engine.Loop;

namespace Engine.Audio;

/// <summary>
/// The sounds being played and the output device. At the end of every frame the device is pumped: it pulls mixed
/// samples through <see cref="Mix"/>. Without a device the game is silent and the voices run on the frame clock,
/// so sources still finish their clips; the host reports the missing device once through <see cref="ReportNoDevice"/>.
/// </summary>
public sealed class AudioSystem
{
    private readonly Runtime runtime;
    private readonly List<AudioVoice> voices = [];
    private readonly Stack<AudioVoice> free = new();
    private bool reportedSilence;

    internal AudioSystem(Runtime runtime)
    {
        this.runtime = runtime;
        runtime.Hooks.Add(LoopPhase.EndOfFrame, Pump);
    }

    /// <summary>The output, or null when the game runs silent.</summary>
    public IAudioDevice? Device { get; private set; }

    /// <summary>At most this many clips sound at once; further one-shots are dropped.</summary>
    public int MaxVoices { get; set; } = 32;

    public int ActiveVoiceCount => voices.Count;

    /// <summary>Installs the output (the host owns and disposes it).</summary>
    public void SetDevice(IAudioDevice? device) => Device = device;

    /// <summary>
    /// Logs, once per run, that there is no sound device and the game runs silent: a warning when a device was
    /// wanted, an info line when running without one was <paramref name="chosen"/> (a headless run).
    /// </summary>
    public void ReportNoDevice(string reason, bool chosen = false)
    {
        if (reportedSilence) return;
        reportedSilence = true;
        if (chosen) Log.Info($"No sound device ({reason}): the game runs silent.");
        else Log.Warning($"No sound device ({reason}): the game runs silent.");
    }

    internal AudioVoice? StartVoice(AudioSource source, AudioClip clip, float volumeScale, bool oneShot)
    {
        if (voices.Count >= MaxVoices) return null;
        var voice = free.Count > 0 ? free.Pop() : new AudioVoice();
        voice.Source = source;
        voice.Clip = clip;
        voice.Position = 0;
        voice.VolumeScale = volumeScale;
        voice.OneShot = oneShot;
        voice.Paused = false;
        voices.Add(voice);
        return voice;
    }

    internal void StopVoice(AudioVoice voice)
    {
        var index = voices.IndexOf(voice);
        if (index >= 0) Release(index);
    }

    internal void StopOneShots(AudioSource source)
    {
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            if (voices[i].OneShot && ReferenceEquals(voices[i].Source, source)) Release(i);
        }
    }

    /// <summary>Advances every voice by <paramref name="seconds"/> without producing sound (the silent run).</summary>
    public void Advance(float seconds)
    {
        if (seconds <= 0f) return;
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            var voice = voices[i];
            if (voice.Paused) continue;
            var clip = voice.Clip!;
            voice.Position += seconds * clip.SampleRate * voice.Source!.Pitch;
            if (voice.Position < clip.Frames) continue;
            if (!voice.OneShot && voice.Source.Loop) voice.Position %= clip.Frames;
            else Release(i);
        }
    }

    /// <summary>Fills <paramref name="output"/> (interleaved, <paramref name="channels"/> per frame) with the mix of every voice, advancing them.</summary>
    public void Mix(Span<float> output, int channels, int sampleRate)
    {
        output.Clear();
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels));
        var frames = output.Length / channels;
        for (var v = voices.Count - 1; v >= 0; v--)
        {
            var voice = voices[v];
            if (voice.Paused) continue;
            var source = voice.Source!;
            var clip = voice.Clip!;
            var gain = source.Mute ? 0f : source.Volume * voice.VolumeScale * (source.OutputGroup?.EffectiveGain ?? 1f);
            var step = (double)source.Pitch * clip.SampleRate / sampleRate;
            var loop = !voice.OneShot && source.Loop;
            var samples = clip.Samples;
            var clipFrames = clip.Frames;
            var position = voice.Position;
            var ended = false;
            for (var f = 0; f < frames; f++)
            {
                if (position >= clipFrames)
                {
                    if (!loop) { ended = true; break; }
                    position %= clipFrames;
                }
                var i0 = (int)position;
                var i1 = i0 + 1 < clipFrames ? i0 + 1 : loop ? 0 : i0;
                var frac = (float)(position - i0);
                if (clip.Channels == 1)
                {
                    var s = (samples[i0] + (samples[i1] - samples[i0]) * frac) * gain;
                    output[f * channels] += s;
                    if (channels == 2) output[f * 2 + 1] += s;
                }
                else
                {
                    var l = (samples[i0 * 2] + (samples[i1 * 2] - samples[i0 * 2]) * frac) * gain;
                    var r = (samples[i0 * 2 + 1] + (samples[i1 * 2 + 1] - samples[i0 * 2 + 1]) * frac) * gain;
                    if (channels == 2) { output[f * 2] += l; output[f * 2 + 1] += r; }
                    else output[f] += (l + r) * 0.5f;
                }
                position += step;
            }
            voice.Position = position;
            if (ended) Release(v);
        }
        for (var i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
    }

    private void Pump()
    {
        var device = Device;
        if (device is null)
        {
            Advance(runtime.Time.UnscaledDeltaTime);
            return;
        }
        try { device.Pump(this); }
        catch (Exception e)
        {
            Log.Exception(e, "The sound device failed; the game runs silent from now on.");
            Device = null;
        }
    }

    private void Release(int index)
    {
        var voice = voices[index];
        var last = voices.Count - 1;
        voices[index] = voices[last];
        voices.RemoveAt(last);
        voice.Source?.VoiceEnded(voice);
        voice.Reset();
        free.Push(voice);
    }
}
