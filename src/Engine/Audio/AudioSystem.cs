namespace Engine.Audio;

/// <summary>Where mixed sound goes: a sound device, or nowhere.</summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>A short description for the log ("sound device 48000 Hz", "silent").</summary>
    string Description { get; }

    bool IsSilent { get; }

    /// <summary>Called once per engine frame on the main thread: pulls as many frames from the mixer as the output needs.</summary>
    void Pump(AudioMixer mixer, float unscaledDeltaSeconds);
}

/// <summary>
/// The output for machines without a sound device: each frame it mixes exactly as many frames as the frame
/// lasted and throws them away, so playback positions, states, fades and end callbacks run as with sound.
/// </summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private double _owed;

    public string Description => "silent";

    public bool IsSilent => true;

    public void Pump(AudioMixer mixer, float unscaledDeltaSeconds)
    {
        _owed += Math.Max(0f, unscaledDeltaSeconds) * (double)mixer.SampleRate;
        var frames = (int)Math.Floor(_owed + 1e-6);
        _owed -= frames;
        // A long stall is mixed in pieces so the scratch buffer stays small.
        while (frames > 0)
        {
            var n = Math.Min(frames, 4800);
            mixer.Advance(n);
            frames -= n;
        }
    }

    public void Dispose() { }
}

/// <summary>
/// The engine's sound: the mixer, its output and the event layer, pumped once per frame after the updates
/// and routines. Installed by the window (with its sound device) or, on first use, silent.
/// </summary>
public sealed class AudioSystem : IFrameSystem, IDisposable
{
    private StudioSystem? _studio;
    private readonly EngineRuntime _runtime;

    private AudioSystem(EngineRuntime runtime, IAudioOutput output, int sampleRate)
    {
        _runtime = runtime;
        Output = output;
        Mixer = new AudioMixer(sampleRate);
    }

    public AudioMixer Mixer { get; }

    public IAudioOutput Output { get; }

    /// <summary>
    /// Whether all sound holds while the app is paused (its window lost focus or was minimised), as players
    /// expect of a game in the background; on by default.
    /// </summary>
    public bool PausesWithApp { get; set; } = true;

    /// <summary>The event layer, loading the package's event file on first use.</summary>
    public StudioSystem Studio => _studio ??= new StudioSystem(this);

    /// <summary>Installs sound into an engine with the given output (replacing none: a second install throws).</summary>
    public static AudioSystem Install(EngineRuntime runtime, IAudioOutput output, int sampleRate = 48000, string? silentReason = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(output);
        if (runtime.GetService<AudioSystem>() is not null) throw new InvalidOperationException("Sound is already installed");
        AudioClip.RegisterLoader();
        var system = new AudioSystem(runtime, output, sampleRate);
        runtime.SetService(system);
        runtime.AddSystem(FramePhase.AfterRoutines, system);
        if (output.IsSilent)
            EngineLog.Info("[Audio] no sound device" + (silentReason is null ? "" : " (" + silentReason + ")") +
                           ": sound runs silent (playback time, states and callbacks as usual)");
        else
            EngineLog.Info("[Audio] output: " + output.Description);
        return system;
    }

    /// <summary>
    /// The current engine's sound, installed on first use with the output of the engine's platform
    /// (<see cref="UseOutput"/>), or silent when the engine has none.
    /// </summary>
    public static AudioSystem Current
    {
        get
        {
            var runtime = EngineRuntime.Current;
            var installed = runtime.GetService<AudioSystem>();
            if (installed is not null) return installed;
            if (runtime.GetService<OutputSource>() is { } source)
            {
                var (output, reason) = source.Open();
                return Install(runtime, output, silentReason: reason);
            }
            return Install(runtime, new SilentAudioOutput());
        }
    }

    /// <summary>Where an engine's sound goes once it is first needed: the platform gives it at start.</summary>
    public static void UseOutput(EngineRuntime runtime, Func<(IAudioOutput Output, string? SilentReason)> open)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(open);
        runtime.SetService(new OutputSource(open));
    }

    private sealed record OutputSource(Func<(IAudioOutput Output, string? SilentReason)> Open);

    public void RunPhase(FramePhase phase)
    {
        _studio?.Update();
        Mixer.DecodeAhead(AudioMixer.DecodeAheadSamplesPerFrame);
        Mixer.Paused = PausesWithApp && _runtime.IsPaused;
        Output.Pump(Mixer, Clock.UnscaledDeltaTime);
    }

    public void Dispose()
    {
        Mixer.StopAll();
        Output.Dispose();
    }
}
