using System.Numerics;
using Engine.Loop;
using Engine.Mathematics;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>
/// Simple CPU particles: a burst of <see cref="EmitCount"/> on <see cref="Play"/>, then <see cref="RatePerSecond"/>
/// for <see cref="Duration"/> seconds (again and again when looping). Each particle flies out in a cone around the
/// transform's up axis, falls with <see cref="Gravity"/>, and changes size and colour over its life. The particle
/// store is allocated once with room for <see cref="MaxParticles"/>; nothing is allocated while it runs.
/// </summary>
public class ParticleEffect : Renderer
{
    [Authored] private int emitCount = 12;
    [Authored] private float ratePerSecond;
    [Authored] private float duration = 1f;
    [Authored] private bool looping;
    [Authored] private bool playOnAwake;
    [Authored] private float lifetime = 1f;
    [Authored] private float speed = 2f;
    [Authored] private float spreadAngle = 30f;
    [Authored] private float startSize = 0.2f;
    [Authored] private float endSize = 0.05f;
    [Authored] private Color startColor = Color.White;
    [Authored] private Color endColor = new(1f, 1f, 1f, 0f);
    [Authored] private float gravity = 4f;
    [Authored] private int maxParticles = 256;
    [Authored] private bool useUnscaledTime;

    private Particle[] particles = [];
    private int alive;
    private bool emitting;
    private float emitTime;
    private double emitDebt;
    private uint random;

    public ParticleEffect() => CastShadow = false;

    public int EmitCount { get => emitCount; set => emitCount = Math.Max(0, value); }
    public float RatePerSecond { get => ratePerSecond; set => ratePerSecond = Math.Max(0f, value); }
    public float Duration { get => duration; set => duration = Math.Max(0f, value); }
    public bool Looping { get => looping; set => looping = value; }
    public bool PlayOnAwake { get => playOnAwake; set => playOnAwake = value; }
    public float Lifetime { get => lifetime; set => lifetime = Math.Max(0.001f, value); }
    public float Speed { get => speed; set => speed = value; }

    /// <summary>Half-angle in degrees of the cone particles leave in (0 = straight up the transform's up axis).</summary>
    public float SpreadAngle { get => spreadAngle; set => spreadAngle = Math.Clamp(value, 0f, 180f); }
    public float StartSize { get => startSize; set => startSize = Math.Max(0f, value); }
    public float EndSize { get => endSize; set => endSize = Math.Max(0f, value); }
    public Color StartColor { get => startColor; set => startColor = value; }
    public Color EndColor { get => endColor; set => endColor = value; }

    /// <summary>Downward acceleration in units per second squared.</summary>
    public float Gravity { get => gravity; set => gravity = value; }

    /// <summary>Most particles alive at once; further ones are not emitted.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            maxParticles = Math.Max(1, value);
            if (particles.Length > 0 && particles.Length != maxParticles)
            {
                Array.Resize(ref particles, maxParticles);
                alive = Math.Min(alive, maxParticles);
            }
        }
    }

    public bool UseUnscaledTime { get => useUnscaledTime; set => useUnscaledTime = value; }

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsPlaying => emitting || alive > 0;

    public bool IsEmitting => emitting;

    public int AliveCount => alive;

    /// <summary>The live particles, valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, alive);

    public float SizeAt(in Particle particle) => Mathf.LerpUnclamped(startSize, endSize, particle.NormalizedAge);

    public Color ColorAt(in Particle particle) => Color.LerpUnclamped(startColor, endColor, particle.NormalizedAge);

    protected override void Awake()
    {
        EnsureStore();
        random = (uint)InstanceId * 2654435761u | 1u;
        if (playOnAwake) Play();
    }

    /// <summary>Starts emitting: a burst now, then the rate over the duration.</summary>
    public void Play()
    {
        EnsureStore();
        emitting = true;
        emitTime = 0f;
        emitDebt = 0f;
        Emit(emitCount);
    }

    /// <summary>Stops emitting; live particles finish their life unless <paramref name="clear"/> removes them at once.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear) alive = 0;
    }

    public void Clear() => alive = 0;

    /// <summary>Emits up to <paramref name="count"/> particles now (fewer when the store is full).</summary>
    public void Emit(int count)
    {
        EnsureStore();
        var origin = SceneObjectOrNull != null ? Transform.Position : Vector3.Zero;
        var rotation = SceneObjectOrNull != null ? Transform.Rotation : Quaternion.Identity;
        var cosSpread = MathF.Cos(spreadAngle * Mathf.Deg2Rad);
        for (var n = 0; n < count && alive < particles.Length; n++)
        {
            // a direction uniformly spread over the cone's cap around +Y
            var z = 1f - NextFloat() * (1f - cosSpread);
            var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            var phi = NextFloat() * MathF.PI * 2f;
            var local = new Vector3(r * MathF.Cos(phi), z, r * MathF.Sin(phi));
            ref var p = ref particles[alive++];
            p.Position = origin;
            p.Velocity = Vector3.Transform(local, rotation) * speed;
            p.Age = 0f;
            p.Lifetime = lifetime;
        }
    }

    protected override void LateUpdate()
    {
        var time = Runtime.CurrentOrNull?.Time;
        if (time is null) return;
        Simulate(useUnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime);
    }

    /// <summary>Advances the particles and the emission by <paramref name="deltaTime"/> seconds.</summary>
    public void Simulate(float deltaTime)
    {
        if (deltaTime <= 0f) return;
        var fall = new Vector3(0f, -gravity * deltaTime, 0f);
        for (var i = 0; i < alive;)
        {
            ref var p = ref particles[i];
            p.Age += deltaTime;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--alive];
                continue;
            }
            p.Velocity += fall;
            p.Position += p.Velocity * deltaTime;
            i++;
        }
        if (!emitting) return;
        var step = deltaTime;
        if (!looping && emitTime + step > duration) step = Math.Max(0f, duration - emitTime);
        emitTime += deltaTime;
        emitDebt += ratePerSecond * step;
        // a hair of slack so that rate × time landing on a whole number emits it despite rounding
        var whole = (int)(emitDebt + 1e-4);
        if (whole > 0)
        {
            emitDebt -= whole;
            Emit(whole);
        }
        if (looping)
        {
            if (emitTime >= duration && duration > 0f)
            {
                emitTime -= duration;
                Emit(emitCount);
            }
        }
        else if (emitTime >= duration) emitting = false;
    }

    public override Bounds WorldBounds
    {
        get
        {
            var center = Transform.Position;
            if (alive == 0) return new Bounds(center, Vector3.Zero);
            Vector3 min = particles[0].Position, max = min;
            for (var i = 1; i < alive; i++)
            {
                min = Vector3.Min(min, particles[i].Position);
                max = Vector3.Max(max, particles[i].Position);
            }
            return Bounds.FromMinMax(min, max).Expand(Math.Max(startSize, endSize));
        }
    }

    private void EnsureStore()
    {
        if (particles.Length != maxParticles) Array.Resize(ref particles, maxParticles);
        if (random == 0) random = (uint)InstanceId * 2654435761u | 1u;
    }

    private float NextFloat()
    {
        // xorshift32: deterministic per effect, no shared state
        var x = random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        random = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
