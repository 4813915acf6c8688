namespace Engine.Audio;

/// <summary>A bus of a mixer: sources routed to it are scaled by its volume and by its parents' volumes.</summary>
public sealed class AudioMixerGroup : EngineObject
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, int index)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        Index = index;
    }

    public AudioMixer Mixer { get; }
    public AudioMixerGroup? Parent { get; }
    internal int Index { get; }

    /// <summary>This group's own volume in decibels (0 = unchanged, <see cref="AudioMixer.MinimumDecibels"/> = silent), including a running snapshot transition.</summary>
    public float VolumeDecibels
    {
        get => Mixer.GetDecibels(Index);
        set => Mixer.SetDecibels(Index, value);
    }

    /// <summary>This group's own volume as a linear gain in 0…1.</summary>
    public float Volume
    {
        get => AudioMixer.DecibelsToLinear(VolumeDecibels);
        set => VolumeDecibels = AudioMixer.LinearToDecibels(value);
    }

    /// <summary>The linear gain applied to sources in this group: its own volume times its parents'.</summary>
    public float EffectiveGain
    {
        get
        {
            var gain = 1f;
            for (var g = this; g != null; g = g.Parent) gain *= g.Volume;
            return gain;
        }
    }
}
