namespace Engine.Audio;

/// <summary>
/// The game's sounds made in code: a loopable vacuum hum, a short pop, a two-note coin chime, a low buzz, a button's click, a level-up chime and a music loop. The results are
/// deterministic (the hum's noise uses a fixed seed) and kept within −1…1.
/// </summary>
public static class ClipSynthesizer
{
    public const int SampleRate = 44100;

    /// <summary>A low motor hum with an airy hiss; a whole number of cycles of every partial, so it loops without a click.</summary>
    public static AudioClip VacuumHum(float seconds = 2f)
    {
        var frames = Math.Max(1, (int)(seconds * SampleRate));
        var data = new float[frames];
        var length = (double)frames / SampleRate;
        // partials rounded to whole cycles over the clip
        var f1 = Math.Round(110 * length) / length;
        var f2 = Math.Round(220 * length) / length;
        var f3 = Math.Round(330 * length) / length;
        var wobble = Math.Max(1, Math.Round(3 * length)) / length;
        uint seed = 0x9E3779B9;
        var lowpass = 0f;
        for (var i = 0; i < frames; i++)
        {
            var t = (double)i / SampleRate;
            var hum = 0.45 * Math.Sin(2 * Math.PI * f1 * t) + 0.25 * Math.Sin(2 * Math.PI * f2 * t) + 0.12 * Math.Sin(2 * Math.PI * f3 * t);
            hum *= 0.85 + 0.15 * Math.Sin(2 * Math.PI * wobble * t);
            seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5;
            var noise = (seed >> 8) * (2f / 16777216f) - 1f;
            lowpass += (noise - lowpass) * 0.2f;
            data[i] = (float)(hum * 0.5) + lowpass * 0.25f;
        }
        return new AudioClip("VacuumHum", Normalize(data, 0.6f), 1, SampleRate);
    }

    /// <summary>A short rising blip with a fast decay (an item picked up).</summary>
    public static AudioClip Pop()
    {
        var frames = (int)(0.09f * SampleRate);
        var data = new float[frames];
        var phase = 0.0;
        for (var i = 0; i < frames; i++)
        {
            var t = (double)i / SampleRate;
            var frequency = 380 + 900 * (t / 0.09);
            phase += 2 * Math.PI * frequency / SampleRate;
            var attack = Math.Min(1.0, t / 0.003);
            var decay = Math.Exp(-t * 45);
            data[i] = (float)(Math.Sin(phase) * attack * decay);
        }
        return new AudioClip("Pop", Normalize(data, 0.8f), 1, SampleRate);
    }

    /// <summary>Two bright bell notes, the second a fourth above the first (coins earned).</summary>
    public static AudioClip Coin()
    {
        var frames = (int)(0.45f * SampleRate);
        var data = new float[frames];
        const double first = 987.77, second = 1318.51, switchAt = 0.08;
        for (var i = 0; i < frames; i++)
        {
            var t = (double)i / SampleRate;
            var f = t < switchAt ? first : second;
            var local = t < switchAt ? t : t - switchAt;
            var envelope = Math.Min(1.0, local / 0.002) * Math.Exp(-local * (t < switchAt ? 18 : 7));
            var tone = Math.Sin(2 * Math.PI * f * t) + 0.3 * Math.Sin(2 * Math.PI * f * 2 * t);
            data[i] = (float)(tone * envelope);
        }
        return new AudioClip("Coin", Normalize(data, 0.7f), 1, SampleRate);
    }

    /// <summary>
    /// A rising major arpeggio of four bell notes (C, E, G and the octave, 90 ms apart), each ringing out with its
    /// overtones fading first: a new level reached.
    /// </summary>
    public static AudioClip Chime()
    {
        double[] notes = [523.25, 659.26, 783.99, 1046.5];
        const double step = 0.09, ring = 0.9;
        var frames = (int)((step * (notes.Length - 1) + ring) * SampleRate);
        var data = new float[frames];
        for (var n = 0; n < notes.Length; n++)
        {
            var start = (int)(n * step * SampleRate);
            var f = notes[n];
            for (var i = start; i < frames; i++)
            {
                var local = (double)(i - start) / SampleRate;
                var envelope = Math.Min(1.0, local / 0.003) * Math.Exp(-local * 5.5);
                var tone = Math.Sin(2 * Math.PI * f * local) + 0.35 * Math.Sin(2 * Math.PI * f * 2 * local) * Math.Exp(-local * 6) + 0.12 * Math.Sin(2 * Math.PI * f * 3 * local) * Math.Exp(-local * 12);
                data[i] += (float)(tone * envelope);
            }
        }
        // the last frames fade to nothing, so the clip ends without a click
        var tail = Math.Min(frames, (int)(0.05 * SampleRate));
        for (var i = 0; i < tail; i++) data[frames - 1 - i] *= (float)i / tail;
        return new AudioClip("Chime", Normalize(data, 0.6f), 1, SampleRate);
    }

    /// <summary>A soft, short tick of an interface button: a high note falling a little, gone in 40 ms.</summary>
    public static AudioClip Click()
    {
        var frames = (int)(0.04f * SampleRate);
        var data = new float[frames];
        var phase = 0.0;
        for (var i = 0; i < frames; i++)
        {
            var t = (double)i / SampleRate;
            phase += 2 * Math.PI * (1500 - 500 * (t / 0.04)) / SampleRate;
            var envelope = Math.Min(1.0, t / 0.001) * Math.Exp(-t * 110);
            data[i] = (float)(Math.Sin(phase) * envelope);
        }
        return new AudioClip("Click", Normalize(data, 0.5f), 1, SampleRate);
    }

    /// <summary>
    /// Two short low pulses of a soft square tone (odd partials only, so it rasps without aliasing) with a slight
    /// beat between two detuned voices: something refused (the cargo is full).
    /// </summary>
    public static AudioClip Buzz()
    {
        const double pulse = 0.11, gap = 0.05, low = 146.83, detune = 1.012;
        var frames = (int)((pulse * 2 + gap) * SampleRate);
        var data = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            var t = (double)i / SampleRate;
            var local = t < pulse + gap ? t : t - pulse - gap;
            if (local > pulse) continue;
            // a quick rise and a soft fall within each pulse
            var envelope = Math.Min(1.0, local / 0.006) * Math.Min(1.0, (pulse - local) / 0.03);
            var tone = 0.0;
            for (var k = 1; k <= 9; k += 2)
                tone += (Math.Sin(2 * Math.PI * low * k * t) + Math.Sin(2 * Math.PI * low * detune * k * t)) / k;
            data[i] = (float)(tone * envelope);
        }
        return new AudioClip("Buzz", Normalize(data, 0.55f), 1, SampleRate);
    }

    /// A calm music loop of eight seconds: four chords of two seconds (C major 7, A minor 7, F major 7, G 6), each a
    /// soft pad over its root an octave down with a plucked arpeggio on top. Every chord swells in and out and every
    /// note fades to nothing before the next, so the loop repeats without a click.
    /// </summary>
    public static AudioClip MusicLoop()
    {
        int[][] chords = [[60, 64, 67, 71], [57, 60, 64, 67], [53, 57, 60, 64], [55, 59, 62, 64]];
        const double chordSeconds = 2.0, noteSeconds = 0.5;
        var chordFrames = (int)(chordSeconds * SampleRate);
        var data = new float[chordFrames * chords.Length];
        for (var c = 0; c < chords.Length; c++)
        {
            var chord = chords[c];
            for (var i = 0; i < chordFrames; i++)
            {
                var t = (double)i / SampleRate;
                var swell = Math.Sin(Math.PI * t / chordSeconds);
                var pad = 0.0;
                foreach (var note in chord) pad += Math.Sin(2 * Math.PI * Pitch(note) * t);
                var bass = Math.Sin(2 * Math.PI * Pitch(chord[0] - 12) * t);
                var step = Math.Min((int)(t / noteSeconds), 3);
                var local = t - step * noteSeconds;
                var pluck = Math.Min(1.0, local / 0.005) * Math.Exp(-local * 5) * Math.Clamp((noteSeconds - local) / 0.02, 0.0, 1.0);
                var arpeggio = (Math.Sin(2 * Math.PI * Pitch(chord[step] + 12) * local) + 0.2 * Math.Sin(4 * Math.PI * Pitch(chord[step] + 12) * local)) * pluck;
                data[c * chordFrames + i] = (float)((0.1 * pad + 0.25 * bass) * swell * swell + 0.3 * arpeggio);
            }
        }
        return new AudioClip("Music", Normalize(data, 0.5f), 1, SampleRate);
    }

    /// <summary>The frequency of a MIDI note number (69 is the A at 440 Hz).</summary>
    private static double Pitch(int note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    private static float[] Normalize(float[] data, float peak)
    {
        var max = 0f;
        for (var i = 0; i < data.Length; i++) max = Math.Max(max, Math.Abs(data[i]));
        if (max <= 0f) return data;
        var k = peak / max;
        for (var i = 0; i < data.Length; i++) data[i] *= k;
        return data;
    }
}
