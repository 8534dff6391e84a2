namespace Engine.Audio;

/// <summary>
/// A mixer bus: a volume, a mute switch and a parent. A voice on a bus is heard at its own volume times the
/// volume of its bus and of every bus above it; a muted bus silences everything below it. Volume changes can
/// fade over time; fades run on the mixer's clock (audio time), so they end exactly where the sound is.
/// </summary>
public sealed class AudioBus
{
    private float _volume = 1f;
    private float _fadeFrom, _fadeTo, _fadeSeconds, _fadeElapsed;

    internal AudioBus(string name, AudioBus? parent)
    {
        Name = name;
        Parent = parent;
    }

    public string Name { get; }

    public AudioBus? Parent { get; }

    /// <summary>The bus's own volume, from 0 up (1 leaves the sound as it is). Setting it ends a running fade.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "A volume must be a number");
            _volume = Math.Max(0f, value);
            _fadeSeconds = 0;
        }
    }

    public bool Mute { get; set; }

    /// <summary>True while a fade runs.</summary>
    public bool IsFading => _fadeSeconds > 0;

    /// <summary>Moves the volume linearly to <paramref name="target"/> over <paramref name="seconds"/> of audio time (at once when 0 or less).</summary>
    public void FadeTo(float target, float seconds)
    {
        if (float.IsNaN(target) || float.IsNaN(seconds)) throw new ArgumentOutOfRangeException(nameof(target), "Fade values must be numbers");
        target = Math.Max(0f, target);
        if (seconds <= 0)
        {
            Volume = target;
            return;
        }
        _fadeFrom = _volume;
        _fadeTo = target;
        _fadeSeconds = seconds;
        _fadeElapsed = 0;
    }

    /// <summary>What a voice on this bus is multiplied by: the volumes down the chain, or 0 when any bus in it is muted.</summary>
    public float EffectiveVolume
    {
        get
        {
            var v = 1f;
            for (var b = this; b is not null; b = b.Parent)
            {
                if (b.Mute) return 0f;
                v *= b._volume;
            }
            return v;
        }
    }

    internal void Advance(float seconds)
    {
        if (_fadeSeconds <= 0) return;
        _fadeElapsed += seconds;
        if (_fadeElapsed >= _fadeSeconds)
        {
            _volume = _fadeTo;
            _fadeSeconds = 0;
            return;
        }
        _volume = _fadeFrom + (_fadeTo - _fadeFrom) * (_fadeElapsed / _fadeSeconds);
    }
}
