namespace Engine.Audio;

/// <summary>A saved set of group volumes of a mixer that the mixer can blend to.</summary>
public sealed class AudioMixerSnapshot : EngineObject
{
    private float[] decibels;

    internal AudioMixerSnapshot(AudioMixer mixer, string name, float[] decibels)
    {
        Mixer = mixer;
        Name = name;
        this.decibels = decibels;
    }

    public AudioMixer Mixer { get; }

    /// <summary>The group's volume in this snapshot (0 dB for groups added after the snapshot was made).</summary>
    public float GetVolumeDecibels(AudioMixerGroup group)
    {
        ArgumentNullException.ThrowIfNull(group);
        return group.Index < decibels.Length ? decibels[group.Index] : 0f;
    }

    public void SetVolumeDecibels(AudioMixerGroup group, float value)
    {
        ArgumentNullException.ThrowIfNull(group);
        if (!ReferenceEquals(group.Mixer, Mixer)) throw new ArgumentException($"Group {group.Name} belongs to another mixer than snapshot {Name}.", nameof(group));
        if (group.Index >= decibels.Length)
        {
            var old = decibels.Length;
            Array.Resize(ref decibels, group.Index + 1);
            // groups unknown to the snapshot so far keep their neutral volume
            for (var i = old; i < decibels.Length; i++) decibels[i] = 0f;
        }
        decibels[group.Index] = AudioMixer.ClampDecibels(value);
    }

    internal float GetDecibels(int index) => index < decibels.Length ? decibels[index] : 0f;
}
