using Engine.Audio;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Sound through the window library's audio device: one 32-bit float stereo stream, refilled from the mixer
/// on the main thread whenever the device has played one of its buffers.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    /// <summary>Frames per device buffer (the device holds two): about 43 ms at 48 kHz.</summary>
    public const int BufferFrames = 2048;

    private readonly AudioStream _stream;
    private readonly float[] _buffer = new float[BufferFrames * 2];
    private readonly int _sampleRate;
    private bool _disposed;

    private RaylibAudioOutput(AudioStream stream, int sampleRate)
    {
        _stream = stream;
        _sampleRate = sampleRate;
    }

    public string Description => $"sound device, {_sampleRate} Hz stereo, {BufferFrames}-frame buffers";

    public bool IsSilent => false;

    /// <summary>
    /// Opens the sound device, or returns null (with the reason) when there is none. On Linux a machine with
    /// neither a sound card nor a sound server is known to have none before the device layer is asked (it
    /// would print pages of errors); <paramref name="lookForHardware"/> false skips that look and asks anyway
    /// (for configured software devices).
    /// </summary>
    public static RaylibAudioOutput? TryOpen(int sampleRate, out string reason, bool lookForHardware = true)
    {
        reason = "";
        if (lookForHardware && OperatingSystem.IsLinux() && !HasLinuxSoundDevice())
        {
            reason = "no sound card or sound server";
            return null;
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            reason = "the sound device could not be opened";
            return null;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        var stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            reason = "the sound device refused a float stereo stream";
            return null;
        }
        Raylib.PlayAudioStream(stream);
        return new RaylibAudioOutput(stream, sampleRate);
    }

    /// <summary>
    /// A Linux machine can play sound when it has an ALSA card or a sound server's socket; without either the
    /// device layer would fall back to a null device that plays nothing, so the engine says so and runs silent.
    /// </summary>
    private static bool HasLinuxSoundDevice()
    {
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFiles("/dev/snd", "pcm*").Any()) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (runtime is not null && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        return Environment.GetEnvironmentVariable("PULSE_SERVER") is not null;
    }

    public void Pump(AudioMixer mixer, float unscaledDeltaSeconds)
    {
        if (_disposed) return;
        // The device plays what was mixed before; each processed buffer is mixed anew from the voices' current state.
        var guard = 0;
        while (Raylib.IsAudioStreamProcessed(_stream) && guard++ < 4)
        {
            mixer.Mix(_buffer);
            fixed (float* p = _buffer) Raylib.UpdateAudioStream(_stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
