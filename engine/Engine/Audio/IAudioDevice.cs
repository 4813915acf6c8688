namespace Engine.Audio;

/// <summary>
/// A sound output. Once per frame, on the main thread, the audio system calls <see cref="Pump"/>; the device asks
/// <see cref="AudioSystem.Mix"/> for as many interleaved samples as it needs to stay ahead of playback.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Output frames per second.</summary>
    int SampleRate { get; }

    /// <summary>Interleaved output channels (1 or 2).</summary>
    int Channels { get; }

    void Pump(AudioSystem audio);
}
