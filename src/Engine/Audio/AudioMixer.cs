namespace Engine.Audio;

/// <summary>
/// Mixes every playing voice into stereo float frames at <see cref="SampleRate"/>, through a tree of named
/// buses: "master" at the top, "music", "effects" and "interface" below it (more can be added). Everything
/// runs on the main thread: the output backend asks for frames once per engine frame, and voices that end
/// report it right after the block that ended them.
/// </summary>
public sealed class AudioMixer
{
    public const string MasterBus = "master", MusicBus = "music", EffectsBus = "effects", InterfaceBus = "interface";

    private readonly Dictionary<string, AudioBus> _buses = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<Voice> _voices = new();
    private readonly List<Voice> _ended = new();
    private readonly List<AudioClip> _decoding = new();
    private float[] _scratch = Array.Empty<float>();

    /// <summary>Samples decoded ahead per engine frame for streamed clips that fit in memory (about a millisecond).</summary>
    public const int DecodeAheadSamplesPerFrame = 8192;

    public AudioMixer(int sampleRate = 48000)
    {
        if (sampleRate < 1000) throw new ArgumentOutOfRangeException(nameof(sampleRate), "The output rate must be at least 1000 Hz");
        SampleRate = sampleRate;
        Master = new AudioBus(MasterBus, null);
        _buses[MasterBus] = Master;
        foreach (var name in new[] { MusicBus, EffectsBus, InterfaceBus }) AddBus(name);
    }

    public int SampleRate { get; }

    public AudioBus Master { get; }

    /// <summary>Output frames mixed so far: the audio clock.</summary>
    public long FramesMixed { get; private set; }

    /// <summary>Seconds of audio mixed so far.</summary>
    public double Time => FramesMixed / (double)SampleRate;

    public int VoiceCount => _voices.Count;

    public IReadOnlyCollection<AudioBus> Buses => _buses.Values;

    /// <summary>Adds a bus below <paramref name="parent"/> (the master bus by default), or returns the one of that name.</summary>
    public AudioBus AddBus(string name, string? parent = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (_buses.TryGetValue(name, out var existing)) return existing;
        var p = parent is null ? Master : GetBus(parent) ?? throw new ArgumentException($"There is no bus '{parent}'", nameof(parent));
        var bus = new AudioBus(name, p);
        _buses[name] = bus;
        return bus;
    }

    /// <summary>
    /// A bus by name ("music"; "master", or the empty name, is the master bus), or by the path of names down to
    /// it ("master/music", where the last name counts); null when there is none.
    /// </summary>
    public AudioBus? GetBus(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length == 0) return Master;
        var slash = name.LastIndexOf('/');
        if (slash >= 0) name = name[(slash + 1)..];
        return _buses.GetValueOrDefault(name);
    }

    /// <summary>Starts a voice for a clip on a bus (the effects bus by default).</summary>
    public Voice Play(AudioClip clip, AudioBus? bus = null, float volume = 1f, float pitch = 1f, float pan = 0f, bool loop = false) =>
        Play(clip, bus, loop, recycle: false, volume, pitch, pan);

    /// <summary>
    /// As <see cref="Play(AudioClip, AudioBus?, float, float, float, bool)"/>; with <paramref name="recycle"/> the
    /// caller promises to drop the voice when it ends (its end handler runs last), and the mixer keeps it for
    /// a later sound instead of making a new one.
    /// </summary>
    internal Voice Play(AudioClip clip, AudioBus? bus, bool loop, bool recycle, float volume = 1f, float pitch = 1f, float pan = 0f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Prepare(clip);
        var target = bus ?? _buses[EffectsBus];
        var voice = recycle && _recycled.Count > 0 ? _recycled.Pop().Reuse(clip, target) : new Voice(this, clip, target);
        voice.Recycles = recycle;
        voice.Volume = volume;
        voice.Pitch = pitch;
        voice.Pan = pan;
        voice.Loop = loop;
        voice.Start();
        _voices.Add(voice);
        return voice;
    }

    /// <summary>
    /// Starts decoding a streamed clip that fits in memory (<see cref="AudioClip.CacheLimitSamples"/>) into memory,
    /// a piece per engine frame, so that it soon plays without decoding; a no-op for other clips. Playing a
    /// clip prepares it too; preparing it earlier (while a menu shows) keeps the work off later frames.
    /// </summary>
    public void Prepare(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.DecodesAhead && !_decoding.Contains(clip)) _decoding.Add(clip);
    }

    /// <summary>Decodes the next piece of the clip first in line to be decoded into memory.</summary>
    internal void DecodeAhead(int maxSamples)
    {
        if (_decoding.Count == 0) return;
        if (!_decoding[0].DecodeAhead(maxSamples)) _decoding.RemoveAt(0);
    }

    /// <summary>Stops every voice at once.</summary>
    public void StopAll()
    {
        foreach (var v in _voices.ToArray()) v.Stop();
    }

    internal void Finish(Voice voice)
    {
        if (!_voices.Remove(voice)) return;
        voice.Release();
        if (voice.Recycles && _recycled.Count < 64) _recycled.Push(voice);
    }

    private readonly Stack<Voice> _recycled = new();

    /// <summary>
    /// While set, the mixer gives silence and holds everything where it is (voices, fades, the audio clock),
    /// so that sound picks up where it stopped once it is cleared.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>
    /// Mixes the next <c>stereo.Length / 2</c> frames into <paramref name="stereo"/> (overwriting it), advances
    /// bus fades and the audio clock, then reports voices that ended. While paused it only gives silence.
    /// </summary>
    public void Mix(Span<float> stereo)
    {
        var frames = stereo.Length / 2;
        stereo.Clear();
        if (frames == 0 || Paused) return;
        var seconds = frames / (float)SampleRate;
        for (var i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (v.State == PlaybackState.Paused) continue;
            var gain = v.Bus.EffectiveVolume;
            if (!v.MixInto(stereo, frames, gain, SampleRate) || (v.StopWhenFaded && v.FadeGain <= 0))
                _ended.Add(v);
        }
        foreach (var bus in _buses.Values) bus.Advance(seconds);
        FramesMixed += frames;
        if (_ended.Count == 0) return;
        foreach (var v in _ended) Finish(v);
        _ended.Clear();
    }

    /// <summary>Mixes <paramref name="frames"/> frames and throws the result away (the silent output).</summary>
    public void Advance(int frames)
    {
        if (frames <= 0) return;
        if (_scratch.Length < frames * 2) _scratch = new float[Math.Max(frames * 2, 2048)];
        Mix(_scratch.AsSpan(0, frames * 2));
    }
}
