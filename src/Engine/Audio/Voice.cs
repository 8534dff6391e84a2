namespace Engine.Audio;

/// <summary>Where a voice is in its life.</summary>
public enum PlaybackState
{
    Stopped,
    Playing,
    Paused,

    /// <summary>Fading out before it stops.</summary>
    Stopping,
}

/// <summary>
/// One playing sound inside the mixer: a clip, a read position, volume, pitch, stereo pan, looping and a bus.
/// Created by <see cref="AudioMixer.Play"/>; sources and event instances hold one while they sound.
/// </summary>
public sealed class Voice
{
    private const int StreamChunkFrames = 2048;

    private IAudioReader? _stream;
    private float[] _window = Array.Empty<float>();
    private long _windowStart;
    private int _windowFrames;
    private bool _streamEnded;

    internal Voice(AudioMixer mixer, AudioClip clip, AudioBus bus)
    {
        Mixer = mixer;
        Clip = clip;
        Bus = bus;
    }

    public AudioMixer Mixer { get; }

    public AudioClip Clip { get; private set; }

    public AudioBus Bus { get; set; }

    /// <summary>Kept by the mixer for a later sound once it has ended (its holder promised to drop it).</summary>
    internal bool Recycles;

    /// <summary>Back to a new voice's state for another clip.</summary>
    internal Voice Reuse(AudioClip clip, AudioBus bus)
    {
        Clip = clip;
        Bus = bus;
        Ended = null;
        State = PlaybackState.Playing;
        Position = 0;
        FadeGain = 1f;
        FadeStep = 0;
        StopWhenFaded = false;
        _windowStart = 0;
        _windowFrames = 0;
        _streamEnded = false;
        return this;
    }

    public float Volume { get; set; } = 1f;

    /// <summary>Playback speed (1 = as recorded); it also shifts the pitch.</summary>
    public float Pitch { get; set; } = 1f;

    /// <summary>Stereo position from -1 (left) to 1 (right).</summary>
    public float Pan { get; set; }

    public bool Loop { get; set; }

    public PlaybackState State { get; internal set; } = PlaybackState.Playing;

    /// <summary>Runs once when the voice stops: at the end of its clip, after a fade-out or when stopped.</summary>
    public event Action<Voice>? Ended;

    /// <summary>Read position in source frames.</summary>
    internal double Position;

    internal float FadeGain = 1f;
    internal float FadeStep;
    internal bool StopWhenFaded;

    /// <summary>Playback position in seconds of the clip.</summary>
    public float Time
    {
        get => (float)(Position / Clip.SampleRate);
        set
        {
            var frame = Math.Max(0.0, value * (double)Clip.SampleRate);
            if (Clip.Frames > 0) frame = Math.Min(frame, Clip.PlaybackSamples is null ? Clip.Frames : Clip.PlaybackFrames);
            Position = frame;
            if (_stream is not null)
            {
                _stream.Seek((long)frame);
                _windowStart = (long)frame;
                _windowFrames = 0;
                _streamEnded = false;
            }
        }
    }

    public bool IsPlaying => State is PlaybackState.Playing or PlaybackState.Stopping;

    public void Pause()
    {
        if (State == PlaybackState.Playing) State = PlaybackState.Paused;
    }

    public void Resume()
    {
        if (State == PlaybackState.Paused) State = PlaybackState.Playing;
    }

    /// <summary>Stops at once, or fades out over <paramref name="fadeSeconds"/> of audio time and then stops.</summary>
    public void Stop(float fadeSeconds = 0f)
    {
        if (State == PlaybackState.Stopped) return;
        if (fadeSeconds > 0 && State != PlaybackState.Paused)
        {
            FadeStep = -FadeGain / (fadeSeconds * Mixer.SampleRate);
            StopWhenFaded = true;
            State = PlaybackState.Stopping;
            return;
        }
        Mixer.Finish(this);
    }

    /// <summary>Stops the voice a holder keeps in <paramref name="held"/> at once, without telling the holder's end handler.</summary>
    internal static void StopHeld(ref Voice? held, Action<Voice> endHandler)
    {
        var v = held;
        if (v is null) return;
        held = null;
        v.Ended -= endHandler;
        v.Stop();
    }

    internal void Start()
    {
        // A clip decoded into memory as it plays needs no decoder of the voice's own.
        if (Clip.Streamed && Clip.PlaybackSamples is null && !Clip.DecodesAhead)
        {
            _stream = Clip.OpenStream();
            _window = new float[(StreamChunkFrames + 1) * Clip.Channels];
        }
    }

    private void LeaveStream()
    {
        _stream!.Dispose();
        _stream = null;
        _window = Array.Empty<float>();
        _windowFrames = 0;
        _streamEnded = false;
    }

    internal void Release()
    {
        State = PlaybackState.Stopped;
        _stream?.Dispose();
        _stream = null;
        Ended?.Invoke(this);
    }

    /// <summary>
    /// Adds this voice's next <paramref name="frames"/> output frames, scaled by <paramref name="gain"/>, into a
    /// stereo buffer. Returns false when the clip has ended (not looping).
    /// </summary>
    internal bool MixInto(Span<float> stereo, int frames, float gain, int outputRate)
    {
        var clip = Clip;
        var step = clip.SampleRate / (double)outputRate * Math.Max(0.01f, Pitch);
        var angle = (Math.Clamp(Pan, -1f, 1f) + 1f) * (MathF.PI / 4f);
        var gl = gain * Volume * MathF.Cos(angle) * MathF.Sqrt(2f);
        var gr = gain * Volume * MathF.Sin(angle) * MathF.Sqrt(2f);
        // Equal-power pan, normalised so the centre keeps the clip's level.
        gl = Math.Min(gl, gain * Volume);
        gr = Math.Min(gr, gain * Volume);
        var channels = clip.Channels;
        var pos = Position;
        var fade = FadeGain;
        var fadeStep = FadeStep;
        var samples = clip.PlaybackSamples;
        var total = clip.PlaybackFrames;
        if (samples is null && _stream is null)
        {
            // The clip's memory copy, decoded as far as this block reads (and one frame beyond, to blend with).
            if (!clip.DecodeUntil((long)(pos + step * frames) + 2))
            {
                Position = pos;
                return false;
            }
            samples = clip.PlaybackSamples ?? clip.PartialSamples;
            total = clip.PlaybackSamples is not null ? clip.PlaybackFrames : clip.PartialFrames;
        }
        // A streamed clip decoded whole since this voice started plays on from memory.
        if (samples is not null && _stream is not null) LeaveStream();
        for (var i = 0; i < frames; i++)
        {
            var index = (long)pos;
            if (samples is not null)
            {
                if (index >= total)
                {
                    if (!Loop || total == 0) { Position = pos; FadeGain = fade; return false; }
                    pos -= total * Math.Floor(pos / total);
                    index = (long)pos;
                }
            }
            else if (!EnsureWindow(index, out index))
            {
                Position = pos;
                FadeGain = fade;
                return false;
            }
            else
            {
                pos = index + (pos - Math.Floor(pos));
            }
            var frac = (float)(pos - Math.Floor(pos));
            float l, r;
            if (samples is not null)
            {
                var next = index + 1 < total ? index + 1 : index;
                var a = (int)(index * channels);
                var b = (int)(next * channels);
                l = samples[a] + (samples[b] - samples[a]) * frac;
                r = channels > 1 ? samples[a + 1] + (samples[b + 1] - samples[a + 1]) * frac : l;
            }
            else
            {
                var a = (int)(index - _windowStart) * channels;
                var b = a + channels < _windowFrames * channels ? a + channels : a;
                l = _window[a] + (_window[b] - _window[a]) * frac;
                r = channels > 1 ? _window[a + 1] + (_window[b + 1] - _window[a + 1]) * frac : l;
            }
            stereo[2 * i] += l * gl * fade;
            stereo[2 * i + 1] += r * gr * fade;
            if (fadeStep != 0)
            {
                fade += fadeStep;
                if (fade <= 0)
                {
                    fade = 0;
                    fadeStep = 0;
                }
                else if (fade >= 1)
                {
                    fade = 1;
                    fadeStep = 0;
                }
            }
            pos += step;
        }
        Position = pos;
        FadeGain = fade;
        FadeStep = fadeStep;
        // A clip that ran out exactly at the end of this block has ended now, not one block later.
        if (Loop) return true;
        if (samples is not null) return pos < total;
        return !(_streamEnded && pos >= _windowStart + _windowFrames);
    }

    /// <summary>
    /// Makes sure the streamed window holds source frame <paramref name="index"/> and its successor; when the
    /// stream has ended it loops back (returning the wrapped index) or reports the end.
    /// </summary>
    private bool EnsureWindow(long index, out long at)
    {
        at = index;
        while (at + 1 >= _windowStart + _windowFrames)
        {
            if (at < _windowStart + _windowFrames && _streamEnded) return true; // last frame: no successor to blend with
            if (_streamEnded)
            {
                if (!Loop || _windowStart + _windowFrames == 0) return false;
                var length = _windowStart + _windowFrames;
                at -= length * (at / length);
                _stream!.Seek(0);
                _windowStart = 0;
                _windowFrames = 0;
                _streamEnded = false;
                continue;
            }
            // Keep the last frame so interpolation across the chunk border has both neighbours.
            var channels = Clip.Channels;
            var keep = _windowFrames > 0 && at >= _windowStart ? 1 : 0;
            if (keep == 1) Array.Copy(_window, (_windowFrames - 1) * channels, _window, 0, channels);
            var newStart = keep == 1 ? _windowStart + _windowFrames - 1 : _windowStart + _windowFrames;
            var read = _stream!.Read(_window.AsSpan(keep * channels, StreamChunkFrames * channels));
            _windowStart = newStart;
            _windowFrames = keep + read;
            if (read == 0) _streamEnded = true;
        }
        return at >= _windowStart;
    }
}
