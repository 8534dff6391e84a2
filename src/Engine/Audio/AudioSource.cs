namespace Engine.Audio;

/// <summary>
/// Plays clips on its scene object: one main voice (play, pause, stop, loop, time) plus any number of
/// overlapping fire-and-forget sounds (<see cref="PlayDetached"/>). Volume, pitch and pan apply to what is
/// playing as well as to what starts later. Disabling the component stops its sound.
/// </summary>
public sealed class AudioSource : Component
{
    private Voice? _voice;
    private readonly List<Voice> _detached = new();
    private float _volume = 1f, _pitch = 1f, _pan;
    private bool _loop, _mute;

    public AudioClip? Clip { get; set; }

    /// <summary>The mixer bus the source plays on ("effects", "music", "interface", …).</summary>
    public string Bus { get; set; } = AudioMixer.EffectsBus;

    public bool PlayOnStart { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            Apply();
        }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = Math.Clamp(value, 0.01f, 8f);
            Apply();
        }
    }

    /// <summary>Stereo position from -1 (left) to 1 (right).</summary>
    public float StereoPan
    {
        get => _pan;
        set
        {
            _pan = Math.Clamp(value, -1f, 1f);
            Apply();
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice is not null) _voice.Loop = value;
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            Apply();
        }
    }

    /// <summary>True while the main clip plays (not while paused).</summary>
    public bool IsPlaying => _voice is { IsPlaying: true };

    public PlaybackState State => _voice?.State ?? PlaybackState.Stopped;

    /// <summary>Playback position of the main clip in seconds (0 when stopped).</summary>
    public float Time
    {
        get => _voice?.Time ?? 0f;
        set
        {
            if (_voice is not null) _voice.Time = value;
        }
    }

    /// <summary>Fire-and-forget sounds still sounding.</summary>
    public int DetachedCount => _detached.Count;

    /// <summary>Runs when the main clip ends by itself (not when stopped).</summary>
    public event Action? Finished;

    /// <summary>Plays the clip from the start (a playing one restarts).</summary>
    public void Play()
    {
        if (Clip is null) throw new InvalidOperationException($"'{Name}' has no clip to play");
        StopMain();
        var mixer = AudioSystem.Current.Mixer;
        var voice = mixer.Play(Clip, ResolveBus(mixer), Gain, _pitch, _pan, _loop);
        voice.Ended += OnMainEnded;
        _voice = voice;
    }

    public void Pause() => _voice?.Pause();

    /// <summary>Continues a paused clip.</summary>
    public void Resume() => _voice?.Resume();

    /// <summary>Stops the main clip and every fire-and-forget sound.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var v in _detached.ToArray()) v.Stop();
        _detached.Clear();
    }

    /// <summary>Plays a clip over whatever is playing, at this source's settings times <paramref name="volumeScale"/>.</summary>
    public void PlayDetached(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var mixer = AudioSystem.Current.Mixer;
        var voice = mixer.Play(clip, ResolveBus(mixer), Gain * Math.Max(0f, volumeScale), _pitch, _pan);
        voice.Ended += v => _detached.Remove(v);
        _detached.Add(voice);
    }

    private float Gain => _mute ? 0f : _volume;

    private AudioBus ResolveBus(AudioMixer mixer) =>
        mixer.GetBus(Bus) ?? throw new InvalidOperationException($"'{Name}' plays on a bus that does not exist: '{Bus}'");

    private void Apply()
    {
        if (_voice is null) return;
        _voice.Volume = Gain;
        _voice.Pitch = _pitch;
        _voice.Pan = _pan;
    }

    private void StopMain() => Voice.StopHeld(ref _voice, OnMainEnded);

    private void OnMainEnded(Voice v)
    {
        if (_voice != v) return;
        _voice = null;
        Finished?.Invoke();
    }

    protected internal override void OnStarted()
    {
        if (PlayOnStart && Clip is not null) Play();
    }

    protected internal override void OnDisabled() => Stop();
}
