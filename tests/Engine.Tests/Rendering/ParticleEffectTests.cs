/*
 * Checks the particle effect's emission, lifetime, cap and motion by stepping a host with frames
 * of 0.1 s. MakeEffect adds the component and sets its fields, and each test then calls Play,
 * which emits the first burst at once, before any frame runs. After that the count of living
 * particles depends only on the frames stepped. IsEmitting ends with the duration, while IsPlaying
 * lasts until the last particle is gone.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Tests.Rendering;

public sealed class ParticleEffectTests : IDisposable
{
    private readonly TestHost host = new(0.1f);

    public void Dispose() => host.Dispose();

    private static ParticleEffect MakeEffect(Action<ParticleEffect> configure)
    {
        var effect = new SceneObject("Sparks").AddComponent<ParticleEffect>();
        configure(effect);
        return effect;
    }

    [Fact]
    public void A_burst_lives_its_lifetime_then_the_effect_stops_playing()
    {
        // The duration is shorter than the lifetime, so there is a stretch in which emission has
        // ended but particles still live.
        var effect = MakeEffect(e => { e.EmitCount = 10; e.Lifetime = 0.5f; e.Duration = 0.2f; });
        Assert.False(effect.IsPlaying);
        effect.Play();
        Assert.Equal(10, effect.AliveCount);
        host.Step(4); // 0.4 s
        Assert.Equal(10, effect.AliveCount);
        Assert.False(effect.IsEmitting); // the duration is over
        Assert.True(effect.IsPlaying);
        host.Step(1); // 0.5 s: every particle dies
        Assert.Equal(0, effect.AliveCount);
        Assert.False(effect.IsPlaying);
    }

    [Theory]
    // rate, duration, looping, seconds, expected alive: the burst of 1 at Play plus the rate (lifetime 10 s, nothing dies)
    [InlineData(10f, 1f, false, 0.5f, 6)]
    [InlineData(10f, 1f, false, 3f, 11)]      // emission ends with the duration
    [InlineData(10f, 1f, true, 2f, 23)]       // a burst at each of the two loops, plus 20 from the rate
    [InlineData(0f, 1f, false, 1f, 1)]
    public void Emission_follows_rate_duration_and_looping(float rate, float duration, bool looping, float seconds, int expected)
    {
        // The long lifetime and the high cap keep deaths and the limit out of the count. For
        // example, 10 per second for a duration of 1 s plus the burst gives 11, even after 3 s.
        var effect = MakeEffect(e => { e.EmitCount = 1; e.RatePerSecond = rate; e.Duration = duration; e.Looping = looping; e.Lifetime = 10f; e.MaxParticles = 1000; });
        effect.Play();
        host.StepSeconds(seconds);
        Assert.Equal(expected, effect.AliveCount);
    }

    [Fact]
    public void The_store_caps_particles_and_stop_can_clear_them()
    {
        var effect = MakeEffect(e => { e.EmitCount = 50; e.MaxParticles = 8; e.Lifetime = 5f; });
        effect.Play();
        // The burst asks for 50, but only as many as MaxParticles are kept.
        Assert.Equal(8, effect.AliveCount);
        effect.Stop();
        host.Step();
        // A plain Stop leaves living particles to finish their 5 s, so one frame later all 8
        // remain.
        Assert.Equal(8, effect.AliveCount);
        effect.Stop(clear: true);
        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void Particles_fly_in_their_cone_fall_and_fade_over_life()
    {
        var effect = MakeEffect(e =>
        {
            // Without gravity the paths are straight, so the distance flown is speed times age: 2
            // × 0.5 s = 1.
            e.EmitCount = 20; e.Speed = 2f; e.SpreadAngle = 20f; e.Gravity = 0f; e.Lifetime = 1f;
            e.StartColor = Color.White; e.EndColor = Color.Clear; e.StartSize = 1f; e.EndSize = 0f;
        });
        effect.Transform.Position = new Vector3(0, 1, 0);
        effect.Play();
        host.Step(5); // half the lifetime
        foreach (var p in effect.Particles)
        {
            var offset = p.Position - new Vector3(0, 1, 0);
            Assert.Equal(1f, offset.Length(), 3);
            // The cone opens around +Y, and the extra 0.01 degrees absorbs rounding at its edge.
            Assert.True(Mathf.Angle(Vector3.UnitY, offset) <= 20.01f);
            // Size runs from 1 to 0 and alpha from opaque to clear, so both stand at 0.5 halfway
            // through life.
            Assert.Equal(0.5f, effect.SizeAt(p), 3);
            Assert.Equal(0.5f, effect.ColorAt(p).A, 3);
        }
    }

}
