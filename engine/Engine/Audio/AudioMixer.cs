using Engine.Loop;

namespace Engine.Audio;

/// <summary>
/// Groups of sources with volumes, and snapshots of those volumes. <see cref="TransitionToSnapshots"/> blends the
/// groups towards the weighted mean of several snapshots (volumes mixed in decibels) over a time in real seconds,
/// measured on the running engine's unscaled clock, so a paused game still fades.
/// </summary>
public sealed class AudioMixer : EngineObject
{
    public const float MinimumDecibels = -80f;
    public const float MaximumDecibels = 20f;

    private readonly List<AudioMixerGroup> groups = [];
    private readonly List<AudioMixerSnapshot> snapshots = [];
    private float[] current = new float[4];
    private float[] from = new float[4];
    private float[] to = new float[4];
    private double transitionStart;
    private float transitionSeconds;
    private bool transitioning;

    public AudioMixer(string name = "Mixer")
    {
        Name = name;
        Master = CreateGroupInternal("Master", null);
    }

    /// <summary>The root group; every other group is below it.</summary>
    public AudioMixerGroup Master { get; }

    public IReadOnlyList<AudioMixerGroup> Groups => groups;
    public IReadOnlyList<AudioMixerSnapshot> Snapshots => snapshots;

    /// <summary>True while a snapshot transition runs.</summary>
    public bool IsTransitioning
    {
        get { Advance(); return transitioning; }
    }

    /// <summary>Adds a group below <paramref name="parent"/> (the master when null). Group names are unique within the mixer.</summary>
    public AudioMixerGroup CreateGroup(string name, AudioMixerGroup? parent = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindGroup(name) != null) throw new ArgumentException($"Mixer {Name} already has a group named {name}.", nameof(name));
        if (parent != null && !ReferenceEquals(parent.Mixer, this)) throw new ArgumentException($"Group {parent.Name} belongs to another mixer.", nameof(parent));
        return CreateGroupInternal(name, parent ?? Master);
    }

    public AudioMixerGroup? FindGroup(string name)
    {
        for (var i = 0; i < groups.Count; i++) if (groups[i].Name == name) return groups[i];
        return null;
    }

    /// <summary>Adds a snapshot holding the groups' current volumes.</summary>
    public AudioMixerSnapshot CreateSnapshot(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindSnapshot(name) != null) throw new ArgumentException($"Mixer {Name} already has a snapshot named {name}.", nameof(name));
        Advance();
        var snapshot = new AudioMixerSnapshot(this, name, current.AsSpan(0, groups.Count).ToArray());
        snapshots.Add(snapshot);
        return snapshot;
    }

    public AudioMixerSnapshot? FindSnapshot(string name)
    {
        for (var i = 0; i < snapshots.Count; i++) if (snapshots[i].Name == name) return snapshots[i];
        return null;
    }

    /// <summary>Blends to one snapshot over <paramref name="seconds"/>.</summary>
    public void TransitionTo(AudioMixerSnapshot snapshot, float seconds) => TransitionToSnapshots([snapshot], [1f], seconds);

    /// <summary>
    /// Blends every group towards Σ wᵢ·dBᵢ ÷ Σ wᵢ of the snapshots over <paramref name="seconds"/> (at once when 0 or less).
    /// Negative weights count as 0; when all weights are 0 nothing changes and an error is logged.
    /// </summary>
    public void TransitionToSnapshots(ReadOnlySpan<AudioMixerSnapshot> targets, ReadOnlySpan<float> weights, float seconds)
    {
        if (targets.Length != weights.Length)
            throw new ArgumentException($"{targets.Length} snapshots but {weights.Length} weights.", nameof(weights));
        var total = 0f;
        for (var i = 0; i < targets.Length; i++)
        {
            ArgumentNullException.ThrowIfNull(targets[i], nameof(targets));
            if (!ReferenceEquals(targets[i].Mixer, this)) throw new ArgumentException($"Snapshot {targets[i].Name} belongs to another mixer.", nameof(targets));
            if (weights[i] > 0f && float.IsFinite(weights[i])) total += weights[i];
        }
        if (total <= 0f)
        {
            Logging.Log.Error($"Mixer {Name}: snapshot weights add up to nothing; the mix is unchanged.");
            return;
        }
        Advance();
        for (var g = 0; g < groups.Count; g++)
        {
            var sum = 0f;
            for (var i = 0; i < targets.Length; i++)
            {
                var w = weights[i] > 0f && float.IsFinite(weights[i]) ? weights[i] : 0f;
                sum += w * targets[i].GetDecibels(g);
            }
            to[g] = sum / total;
            from[g] = current[g];
        }
        if (seconds <= 0f || !float.IsFinite(seconds) || Runtime.CurrentOrNull is null)
        {
            Array.Copy(to, current, groups.Count);
            transitioning = false;
            return;
        }
        transitionStart = Now();
        transitionSeconds = seconds;
        transitioning = true;
    }

    public static float DecibelsToLinear(float decibels) =>
        decibels <= MinimumDecibels ? 0f : MathF.Pow(10f, decibels / 20f);

    public static float LinearToDecibels(float linear) =>
        linear <= 0.0001f ? MinimumDecibels : ClampDecibels(20f * MathF.Log10(linear));

    internal static float ClampDecibels(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, MinimumDecibels, MaximumDecibels);

    internal float GetDecibels(int index)
    {
        Advance();
        return current[index];
    }

    /// <summary>Setting a volume directly ends a running transition for that group only.</summary>
    internal void SetDecibels(int index, float value)
    {
        Advance();
        current[index] = ClampDecibels(value);
        from[index] = to[index] = current[index];
    }

    private AudioMixerGroup CreateGroupInternal(string name, AudioMixerGroup? parent)
    {
        var group = new AudioMixerGroup(this, name, parent, groups.Count);
        groups.Add(group);
        if (groups.Count > current.Length)
        {
            Array.Resize(ref current, current.Length * 2);
            Array.Resize(ref from, current.Length);
            Array.Resize(ref to, current.Length);
        }
        current[group.Index] = from[group.Index] = to[group.Index] = 0f;
        return group;
    }

    private void Advance()
    {
        if (!transitioning) return;
        var elapsed = Now() - transitionStart;
        // a clock that went backwards (a new engine run) finishes the transition
        var t = elapsed < 0 ? 1f : (float)Math.Min(1.0, elapsed / transitionSeconds);
        for (var g = 0; g < groups.Count; g++) current[g] = from[g] + (to[g] - from[g]) * t;
        if (t >= 1f) transitioning = false;
    }

    private static double Now() => Runtime.CurrentOrNull?.Time.UnscaledTimeAsDouble ?? 0.0;
}
