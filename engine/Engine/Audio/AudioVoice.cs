namespace Engine.Audio;

/// <summary>One clip being played by a source (its main clip or a one-shot); pooled by the audio system.</summary>
internal sealed class AudioVoice
{
    public AudioSource? Source;
    public AudioClip? Clip;
    public double Position;
    public float VolumeScale = 1f;
    public bool OneShot;
    public bool Paused;

    public void Reset()
    {
        Source = null;
        Clip = null;
        Position = 0;
        VolumeScale = 1f;
        OneShot = false;
        Paused = false;
    }
}
