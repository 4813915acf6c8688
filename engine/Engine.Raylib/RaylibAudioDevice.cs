using System.Runtime.InteropServices;
using Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The sound output through raylib: one stereo float stream fed from the engine's mixer on the main thread.
/// Each of the stream's two buffers holds <see cref="BufferFrames"/> frames (about 46 ms).
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    public const int BufferFrames = 2048;

    private readonly float[] buffer = new float[BufferFrames * 2];
    private AudioStream stream;
    private bool open;

    private RaylibAudioDevice() { }

    public int SampleRate => 44100;
    public int Channels => 2;

    /// <summary>Opens the default sound device; false with a reason when there is none.</summary>
    public static bool TryOpen(out RaylibAudioDevice? device, out string reason)
    {
        device = null;
        QuietAlsa();
        RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady())
        {
            reason = "the audio device could not be opened";
            return false;
        }
        RL.SetAudioStreamBufferSizeDefault(BufferFrames);
        var created = new RaylibAudioDevice { stream = RL.LoadAudioStream(44100, 32, 2) };
        if (!RL.IsAudioStreamValid(created.stream))
        {
            RL.CloseAudioDevice();
            reason = "the audio stream could not be created";
            return false;
        }
        created.open = true;
        RL.PlayAudioStream(created.stream);
        device = created;
        reason = string.Empty;
        return true;
    }

    /// <summary>
    /// Without a sound card libasound prints a screenful of configuration errors while the device is probed; the
    /// missing device is reported once by us instead, so its messages are dropped.
    /// </summary>
    private static unsafe void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
            ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)setHandler)(&IgnoreAlsaMessage);
        // the library stays loaded: the handler must outlive this call
    }

    [UnmanagedCallersOnly]
    private static void IgnoreAlsaMessage(nint file, int line, nint function, int error, nint format) { }

    public unsafe void Pump(AudioSystem audio)
    {
        if (!open) return;
        for (var round = 0; round < 2 && RL.IsAudioStreamProcessed(stream); round++)
        {
            audio.Mix(buffer, Channels, SampleRate);
            fixed (float* p = buffer) RL.UpdateAudioStream(stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        RL.UnloadAudioStream(stream);
        RL.CloseAudioDevice();
    }
}
