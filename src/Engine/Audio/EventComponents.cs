namespace Engine.Audio;

/// <summary>
/// Plays an event of the event layer on its scene object: the event is heard from the object's position,
/// starts on <see cref="PlayOnStart"/> or <see cref="Play"/>, and stops (letting its fade-out run) when the
/// component is disabled or destroyed.
/// </summary>
public sealed class EventEmitter : Component
{
    private EventInstance? _instance;

    /// <summary>The event's path ("music/map").</summary>
    public string Event { get; set; } = "";

    public bool PlayOnStart { get; set; }

    /// <summary>How the event stops when the component goes away.</summary>
    public StopMode StopModeOnDisable { get; set; } = StopMode.AllowFadeOut;

    /// <summary>The instance last started, or null.</summary>
    public EventInstance? Instance => _instance;

    public bool IsPlaying => _instance is { IsPlaying: true };

    /// <summary>Starts the event from the beginning (a playing instance restarts).</summary>
    public AudioResult Play()
    {
        if (_instance is null || _instance.Description.Path != Event)
        {
            _instance?.Stop(StopMode.Immediate);
            _instance?.Release();
            _instance = AudioSystem.Current.Studio.CreateInstance(Event);
            if (_instance is null)
            {
                EngineLog.Error($"[Audio] '{Name}' plays event '{Event}', which is not in the event file");
                return AudioResult.EventNotFound;
            }
        }
        _instance.Anchor = Transform;
        return _instance.Start();
    }

    public AudioResult Stop(StopMode mode = StopMode.AllowFadeOut) => _instance?.Stop(mode) ?? AudioResult.Ok;

    public AudioResult SetParameter(string name, float value) => _instance?.SetParameter(name, value) ?? AudioResult.InvalidHandle;

    protected internal override void OnStarted()
    {
        if (PlayOnStart && Event.Length > 0) Play();
    }

    protected internal override void OnDisabled() => _instance?.Stop(StopModeOnDisable);

    protected internal override void OnDestroyed()
    {
        _instance?.Release();
        _instance = null;
    }
}

/// <summary>The point events are heard from (usually on the camera). One is used: the one enabled last.</summary>
public sealed class EventListener : Component
{
    protected internal override void OnEnabled()
    {
        var studio = AudioSystem.Current.Studio;
        if (studio.Listener is { IsEnabledInTree: true } other && other != this)
            EngineLog.Warning($"[Audio] more than one event listener is enabled: '{Name}' replaces '{other.Name}'");
        studio.Listener = this;
    }

    protected internal override void OnDisabled()
    {
        if (EngineRuntime.Current.GetService<AudioSystem>() is { } audio && audio.Studio.Listener == this) audio.Studio.Listener = null;
    }
}

/// <summary>Script-friendly entry points to the engine's sound: the event layer, detached plays and buses.</summary>
public static class RuntimeManager
{
    public static StudioSystem StudioSystem => AudioSystem.Current.Studio;

    public static AudioMixer Mixer => AudioSystem.Current.Mixer;

    /// <summary>True when sound goes nowhere (no device).</summary>
    public static bool IsSilent => AudioSystem.Current.Output.IsSilent;

    public static EventInstance? CreateInstance(string path) => StudioSystem.CreateInstance(path);

    public static AudioResult PlayDetached(string path) => StudioSystem.PlayDetached(path);

    /// <summary>Starts an event once with one parameter set, and lets it go.</summary>
    public static AudioResult PlayDetached(string path, string parameter, float value) => StudioSystem.PlayDetached(path, parameter, value);

    /// <summary>Loads (and decodes ahead) the sounds of an event or of every event below a folder path; see <see cref="StudioSystem.Prepare"/>.</summary>
    public static int Prepare(string path) => StudioSystem.Prepare(path);

    public static AudioBus? GetBus(string path) => StudioSystem.GetBus(path);

    /// <summary>Plays a packaged clip once on a bus (by resource path, "Audio/sfx/swap").</summary>
    public static AudioResult PlayClip(string resourcePath, string bus = AudioMixer.EffectsBus, float volume = 1f, float pitch = 1f)
    {
        var clip = StudioSystem.Clip(resourcePath);
        if (clip is null) return AudioResult.ClipNotFound;
        var b = Mixer.GetBus(bus);
        if (b is null) return AudioResult.BusNotFound;
        Mixer.Play(clip, b, volume, pitch);
        return AudioResult.Ok;
    }
}
