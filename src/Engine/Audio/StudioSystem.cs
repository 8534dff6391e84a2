using System.Numerics;

namespace Engine.Audio;

/// <summary>
/// The event layer over the mixer: events by path from the package's event file ("Audio/events" in the
/// packaged resources), instances of them, buses by name ("music") and the one listener. Random choices
/// (which clip, what volume and pitch) come from one seeded generator, so a seed replays the same choices.
/// </summary>
public sealed class StudioSystem
{
    /// <summary>The packaged resource the event file is read from.</summary>
    public const string EventFile = "Audio/events";

    private readonly AudioSystem _audio;
    private readonly Dictionary<string, EventDescription> _events = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly List<EventInstance> _playing = new();
    private Random _random = new(1);
    private bool _packageLoaded;

    internal StudioSystem(AudioSystem audio) => _audio = audio;

    public AudioMixer Mixer => _audio.Mixer;

    /// <summary>The listener events are heard from (the last one enabled), or null: then everything sounds centred.</summary>
    public EventListener? Listener { get; internal set; }

    public int EventCount
    {
        get
        {
            EnsurePackage();
            return _events.Count;
        }
    }

    public int PlayingCount => _playing.Count;

    /// <summary>Restarts the random choices from a seed.</summary>
    public void SetSeed(int seed) => _random = new Random(seed);

    /// <summary>
    /// Adds the events (and buses) of an event file's text; events of the same path are replaced. A bad file
    /// changes nothing and reports <see cref="AudioResult.FileBad"/> with the reason in the engine log.
    /// </summary>
    public AudioResult LoadEvents(string json, string source = "events")
    {
        ArgumentNullException.ThrowIfNull(json);
        List<EventDescription> events;
        List<(string Name, string? Parent)> buses;
        try
        {
            (events, buses) = EventDescription.ParseFile(json, source);
            foreach (var (name, parent) in buses)
                if (parent is not null && Mixer.GetBus(parent) is null && !buses.Exists(b => b.Name == parent))
                    throw new InvalidDataException($"The event file '{source}' puts bus '{name}' under '{parent}', which does not exist");
        }
        catch (InvalidDataException e)
        {
            EngineLog.Error("[Audio] " + e.Message);
            return AudioResult.FileBad;
        }
        // Parents may come later in the list: add in passes until all are placed.
        var pending = new List<(string Name, string? Parent)>(buses);
        while (pending.Count > 0)
        {
            var placed = pending.RemoveAll(b =>
            {
                if (b.Parent is not null && Mixer.GetBus(b.Parent) is null) return false;
                Mixer.AddBus(b.Name, b.Parent);
                return true;
            });
            if (placed == 0)
            {
                EngineLog.Error($"[Audio] The event file '{source}' has buses that are their own ancestors");
                break;
            }
        }
        foreach (var e in events) _events[e.Path] = e;
        return AudioResult.Ok;
    }

    /// <summary>An event's description, or null when no event has that path.</summary>
    public EventDescription? GetEventDescription(string path)
    {
        EnsurePackage();
        return _events.GetValueOrDefault(path ?? "");
    }

    /// <summary>A new (stopped) instance of an event, or null when there is no such event.</summary>
    public EventInstance? CreateInstance(string path)
    {
        var d = GetEventDescription(path);
        return d is null ? null : new EventInstance(this, d);
    }

    /// <summary>A bus by name ("master", "music") or by its path of names ("master/music"), or null.</summary>
    public AudioBus? GetBus(string path) => Mixer.GetBus(path ?? "");

    public AudioResult SetBusVolume(string path, float volume)
    {
        var bus = GetBus(path);
        if (bus is null) return AudioResult.BusNotFound;
        if (float.IsNaN(volume) || volume < 0) return AudioResult.InvalidParam;
        bus.Volume = volume;
        return AudioResult.Ok;
    }

    /// <summary>Starts an event once at a world position and lets it go (it frees itself when it ends).</summary>
    public AudioResult PlayDetached(string path, Vector3 position = default) => PlayDetached(path, null, 0f, position);

    /// <summary>
    /// Starts an event once with one parameter set (a cascade's "combo", say) and lets it go. Nobody holds a
    /// detached instance, so it is kept when its sound ends and started again by the next detached play of
    /// its event: effects played over and over make no new objects.
    /// </summary>
    public AudioResult PlayDetached(string path, string? parameter, float value, Vector3 position = default)
    {
        var d = GetEventDescription(path);
        if (d is null) return AudioResult.EventNotFound;
        EventInstance instance;
        if (_detached.TryGetValue(d, out var free) && free.Count > 0) instance = free.Pop();
        else instance = new EventInstance(this, d) { Detached = true };
        instance.Reuse();
        instance.Position = position;
        if (parameter is not null)
        {
            var set = instance.SetParameter(parameter, value);
            if (set != AudioResult.Ok)
            {
                Recycle(instance);
                return set;
            }
        }
        var r = instance.Start();
        instance.Release();
        if (r != AudioResult.Ok) Recycle(instance);
        return r;
    }

    private readonly Dictionary<EventDescription, Stack<EventInstance>> _detached = new();

    /// <summary>Keeps a detached instance whose sound has ended for the next detached play of its event.</summary>
    internal void Recycle(EventInstance instance)
    {
        if (!_detached.TryGetValue(instance.Description, out var free)) _detached[instance.Description] = free = new Stack<EventInstance>();
        if (free.Count < 32) free.Push(instance);
    }

    /// <summary>
    /// Loads the sounds of the events at <paramref name="path"/> (one event, or every event below a folder
    /// path ending in "/", such as "board/") ahead of their first start, and has the mixer decode the
    /// streamed ones into memory a piece per frame (<see cref="AudioMixer.Prepare"/>), so that starting them
    /// later costs no loading or decoding. Returns how many sounds were loaded now.
    /// </summary>
    public int Prepare(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        EnsurePackage();
        var loaded = 0;
        foreach (var e in _events.Values)
        {
            if (!(path.EndsWith('/') ? e.Path.StartsWith(path, StringComparison.Ordinal) : e.Path == path)) continue;
            foreach (var clipPath in e.ClipPaths)
            {
                var known = _clips.ContainsKey(clipPath);
                if (Clip(clipPath) is not { } clip) continue;
                if (!known) loaded++;
                Mixer.Prepare(clip);
            }
        }
        return loaded;
    }

    /// <summary>Stops every playing instance.</summary>
    public void StopAll(StopMode mode)
    {
        foreach (var i in _playing.ToArray()) i.Stop(mode);
    }

    internal float NextRange(Vector2 range) => range.Y <= range.X ? range.X : range.X + (float)_random.NextDouble() * (range.Y - range.X);

    internal int NextIndex(int count) => count <= 1 ? 0 : _random.Next(count);

    internal AudioClip? Clip(string path)
    {
        if (_clips.TryGetValue(path, out var clip)) return clip;
        try
        {
            clip = EngineRuntime.Current.Resources.Load<AudioClip>(path);
        }
        catch (InvalidDataException e)
        {
            EngineLog.Error("[Audio] " + e.Message);
            clip = null;
        }
        if (clip is not null) _clips[path] = clip;
        return clip;
    }

    internal void Started(EventInstance i)
    {
        if (!_playing.Contains(i)) _playing.Add(i);
    }

    internal void Ended(EventInstance i) => _playing.Remove(i);

    /// <summary>Places world-positioned events relative to the listener (called once per frame before mixing).</summary>
    internal void Update()
    {
        for (var i = 0; i < _playing.Count; i++) Place(_playing[i]);
    }

    internal void Place(EventInstance instance)
    {
        var heard = Listener is { IsEnabledInTree: true } l;
        instance.Place(heard ? Listener!.Transform.Position : Vector3.Zero, heard);
    }

    private void EnsurePackage()
    {
        if (_packageLoaded) return;
        _packageLoaded = true;
        if (!EngineRuntime.IsRunning) return;
        var file = EngineRuntime.Current.Resources.Load<TextAsset>(EventFile);
        if (file is not null) LoadEvents(file.Text, EventFile);
    }
}

/// <summary>
/// One playing (or ready) copy of an event. Each start picks a clip and draws volume and pitch from the
/// event's ranges; parameters move pitch and volume while it plays. Operations report an
/// <see cref="AudioResult"/>; after <see cref="Release"/> and the end of its sound the handle is no longer valid.
/// </summary>
public sealed class EventInstance
{
    private readonly StudioSystem _studio;
    private readonly float[] _parameterValues;
    private Voice? _voice;
    private float _baseVolume = 1f, _basePitch = 1f, _volume = 1f, _pitch = 1f;
    private bool _released;
    private bool _paused;

    /// <summary>Started by a detached play: nobody holds it, and it is kept for the next one when its sound ends.</summary>
    internal bool Detached;

    /// <summary>Back to a new instance's state before a detached play starts it again.</summary>
    internal void Reuse()
    {
        _released = false;
        _paused = false;
        _volume = _pitch = 1f;
        _spatialGain = 1f;
        _position = default;
        Anchor = null;
        LastClip = null;
        var ps = Description.Parameters;
        for (var i = 0; i < _parameterValues.Length; i++) _parameterValues[i] = ps[i].Default;
    }

    internal EventInstance(StudioSystem studio, EventDescription description)
    {
        _studio = studio;
        Description = description;
        _parameterValues = new float[description.Parameters.Count];
        for (var i = 0; i < _parameterValues.Length; i++) _parameterValues[i] = description.Parameters[i].Default;
    }

    public EventDescription Description { get; }

    /// <summary>False once released and silent: every operation then reports <see cref="AudioResult.InvalidHandle"/>.</summary>
    public bool IsValid => !_released || _voice is not null;

    public PlaybackState State => _voice?.State ?? PlaybackState.Stopped;

    public bool IsPlaying => _voice is { IsPlaying: true };

    /// <summary>World position (for spatial events); an emitter keeps it on its object.</summary>
    public Vector3 Position
    {
        get => Anchor is { IsDestroyed: false } a ? a.Position : _position;
        set => _position = value;
    }

    private Vector3 _position;

    /// <summary>The transform a spatial instance follows (an emitter's object).</summary>
    internal Transform? Anchor;

    /// <summary>The clip chosen at the last start.</summary>
    public AudioClip? CurrentClip => _voice?.Clip ?? LastClip;

    internal AudioClip? LastClip;

    /// <summary>The volume drawn at the last start (before parameters and the instance volume).</summary>
    public float DrawnVolume => _baseVolume;

    /// <summary>The pitch drawn at the last start (before parameters and the instance pitch).</summary>
    public float DrawnPitch => _basePitch;

    /// <summary>Runs when the sound stops (at its end, after a fade-out, or at once).</summary>
    public event Action<EventInstance>? Stopped;

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Max(0f, value);
            Apply();
        }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = Math.Max(0.01f, value);
            Apply();
        }
    }

    public AudioResult Start()
    {
        if (!IsValid) return AudioResult.InvalidHandle;
        var d = Description;
        var path = d.ClipPaths[_studio.NextIndex(d.ClipPaths.Count)];
        var clip = _studio.Clip(path);
        if (clip is null)
        {
            EngineLog.Error($"[Audio] event '{d.Path}' names clip '{path}', which is not in the package");
            return AudioResult.ClipNotFound;
        }
        var bus = _studio.Mixer.GetBus(d.Bus);
        if (bus is null)
        {
            EngineLog.Error($"[Audio] event '{d.Path}' plays on bus '{d.Bus}', which does not exist");
            return AudioResult.BusNotFound;
        }
        _baseVolume = _studio.NextRange(d.VolumeRange);
        _basePitch = _studio.NextRange(d.PitchRange);
        StopVoice();
        LastClip = clip;
        // The instance's voice is its own (never handed out): the mixer may keep it for a later sound.
        var voice = _studio.Mixer.Play(clip, bus, loop: d.Loop, recycle: true);
        voice.Ended += _onVoiceEnded ??= OnVoiceEnded;
        _voice = voice;
        _paused = false;
        Apply();
        _studio.Place(this);
        _studio.Started(this);
        return AudioResult.Ok;
    }

    public AudioResult Stop(StopMode mode)
    {
        if (!IsValid) return AudioResult.InvalidHandle;
        if (_voice is null) return AudioResult.Ok;
        _voice.Stop(mode == StopMode.AllowFadeOut ? Description.FadeOutSeconds : 0f);
        return AudioResult.Ok;
    }

    public AudioResult SetPaused(bool paused)
    {
        if (!IsValid) return AudioResult.InvalidHandle;
        _paused = paused;
        if (paused) _voice?.Pause();
        else _voice?.Resume();
        return AudioResult.Ok;
    }

    public bool Paused => _paused;

    /// <summary>Sets a parameter (clamped to its range); it takes effect on the sound at once.</summary>
    public AudioResult SetParameter(string name, float value)
    {
        if (!IsValid) return AudioResult.InvalidHandle;
        if (float.IsNaN(value)) return AudioResult.InvalidParam;
        var i = IndexOf(name);
        if (i < 0) return AudioResult.ParameterNotFound;
        var p = Description.Parameters[i];
        _parameterValues[i] = Math.Clamp(value, p.Min, p.Max);
        Apply();
        return AudioResult.Ok;
    }

    public AudioResult GetParameter(string name, out float value)
    {
        value = 0;
        if (!IsValid) return AudioResult.InvalidHandle;
        var i = IndexOf(name);
        if (i < 0) return AudioResult.ParameterNotFound;
        value = _parameterValues[i];
        return AudioResult.Ok;
    }

    /// <summary>A parameter's value, or NaN when the event has no parameter of that name.</summary>
    public float GetParameterValue(string name) => GetParameter(name, out var v) == AudioResult.Ok ? v : float.NaN;

    /// <summary>Frees the instance once its sound has ended (at once when it is silent).</summary>
    public AudioResult Release()
    {
        if (!IsValid) return AudioResult.InvalidHandle;
        _released = true;
        return AudioResult.Ok;
    }

    private int IndexOf(string name)
    {
        var ps = Description.Parameters;
        for (var i = 0; i < ps.Count; i++)
            if (string.Equals(ps[i].Name, name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    private float _spatialGain = 1f;

    internal void Place(Vector3 ears, bool haveListener)
    {
        if (_voice is null) return;
        if (!Description.Spatial || !haveListener)
        {
            _spatialGain = 1f;
            _voice.Pan = 0;
        }
        else
        {
            var d = Description;
            var offset = new Vector2(Position.X - ears.X, Position.Y - ears.Y);
            var distance = offset.Length();
            _spatialGain = distance <= d.MinDistance ? 1f : distance >= d.MaxDistance ? 0f : 1f - (distance - d.MinDistance) / (d.MaxDistance - d.MinDistance);
            _voice.Pan = Math.Clamp(offset.X / d.MaxDistance, -1f, 1f);
        }
        Apply();
    }

    private void Apply()
    {
        if (_voice is null) return;
        float pv = 1f, pp = 1f;
        var ps = Description.Parameters;
        for (var i = 0; i < ps.Count; i++)
        {
            pv *= ps[i].VolumeAt(_parameterValues[i]);
            pp *= ps[i].PitchAt(_parameterValues[i]);
        }
        _voice.Volume = _baseVolume * _volume * pv * _spatialGain;
        _voice.Pitch = _basePitch * _pitch * pp;
    }

    private void StopVoice() => Voice.StopHeld(ref _voice, _onVoiceEnded ??= OnVoiceEnded);

    // One handler for every start, so that a start makes no new delegate.
    private Action<Voice>? _onVoiceEnded;

    private void OnVoiceEnded(Voice v)
    {
        if (_voice != v) return;
        _voice = null;
        _studio.Ended(this);
        Stopped?.Invoke(this);
        if (Detached && _released && _voice is null) _studio.Recycle(this);
    }
}
