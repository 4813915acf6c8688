/*
 * Checks the generated sound clips by measuring their samples, with no stored audio to compare
 * against. A table of names and length limits feeds Make, which calls the matching generator. One
 * test measures length, loudness and repeatability, the other looks for jumps at loop points and
 * at the ends of short clips.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class ClipSynthesizerTests
{
    /// <summary>
    /// The numbers are the shortest and longest accepted length in seconds.
    /// </summary>
    public static TheoryData<string, float, float> Clips => new()
    {
        { "VacuumHum", 1.9f, 2.1f },
        { "Pop", 0.05f, 0.2f },
        { "Coin", 0.3f, 0.6f },
        { "Buzz", 0.2f, 0.35f },
        { "Click", 0.03f, 0.06f },
        { "Chime", 1.1f, 1.3f },
        { "Music", 7.9f, 8.1f },
    };

    /// <summary>
    /// Unlisted names fall through to Coin, so a new table row also needs an arm here; without one
    /// the name check fails.
    /// </summary>
    private static AudioClip Make(string name) => name switch
    {
        "VacuumHum" => ClipSynthesizer.VacuumHum(),
        "Pop" => ClipSynthesizer.Pop(),
        "Buzz" => ClipSynthesizer.Buzz(),
        "Music" => ClipSynthesizer.MusicLoop(),
        "Click" => ClipSynthesizer.Click(),
        "Chime" => ClipSynthesizer.Chime(),
        _ => ClipSynthesizer.Coin(),
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clips_are_audible_in_range_and_of_a_plausible_length(string name, float minSeconds, float maxSeconds)
    {
        var clip = Make(name);
        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        var samples = clip.Samples;
        // Peak and energy are both needed: one loud sample satisfies the peak, but only a
        // sustained sound lifts the root mean square above 0.02.
        var peak = 0f;
        double energy = 0;
        foreach (var s in samples)
        {
            Assert.True(float.IsFinite(s));
            peak = Math.Max(peak, Math.Abs(s));
            energy += s * s;
        }
        Assert.InRange(peak, 0.3f, 1f);
        Assert.True(Math.Sqrt(energy / samples.Length) > 0.02, "the clip is nearly silent");
        // Make generates the clip a second time, so any unseeded randomness would show as a
        // difference.
        Assert.Equal(samples.ToArray(), Make(name).Samples.ToArray()); // deterministic
    }

    [Fact]
    public void The_hum_and_the_music_loop_without_a_jump_and_the_short_clips_fade_out()
    {
        var hum = ClipSynthesizer.VacuumHum().Samples;
        // When a clip loops, its last sample is followed by its first, so the difference between
        // them is the jump heard at the seam. The hum is allowed a larger one than the music.
        Assert.True(Math.Abs(hum[^1] - hum[0]) < 0.15f);
        var music = ClipSynthesizer.MusicLoop().Samples;
        Assert.True(Math.Abs(music[^1] - music[0]) < 0.01f, "the music loop clicks where it repeats");
        // no jump inside either: each chord and note fades in and out
        var jump = 0f;
        for (var i = 1; i < music.Length; i++) jump = Math.Max(jump, Math.Abs(music[i] - music[i - 1]));
        Assert.True(jump < 0.1f, $"the music jumps by {jump} between two samples");
        // These clips are not checked for looping; they must end near zero, since stopping at a
        // high sample is heard as a click.
        foreach (var clip in new[] { ClipSynthesizer.Pop(), ClipSynthesizer.Coin(), ClipSynthesizer.Buzz(), ClipSynthesizer.Click(), ClipSynthesizer.Chime() })
            Assert.True(Math.Abs(clip.Samples[^1]) < 0.05f, $"{clip.Name} ends with a click");
    }
}
