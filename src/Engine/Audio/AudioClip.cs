namespace Engine.Audio;

/// <summary>
/// A sound: either decoded once into memory (short effects) or streamed, decoded a piece at a time while it
/// plays from the encoded bytes it keeps (music). Loaded from packaged resources by path without extension
/// ("Audio/sfx/swap"): the first of NAME.wav, NAME.ogg, NAME.mp3.
/// </summary>
public sealed class AudioClip : Asset
{
    /// <summary>Sounds longer than this are streamed rather than decoded whole when loaded from the package.</summary>
    public const float StreamAboveSeconds = 8f;

    /// <summary>
    /// A streamed clip whose decoded samples fit in this many floats (16 MB) is decoded into memory a piece
    /// at a time while the mixer runs (<see cref="DecodeAhead"/>); once whole, it plays from memory like a
    /// decoded clip. The decoder allocates as it goes, so steady playback from memory allocates nothing.
    /// </summary>
    public const long CacheLimitSamples = 4L << 20;

    private float[]? _cache;
    private IAudioReader? _cacheReader;
    private long _cachedFrames;
    private float[]? _decoded;
    private long _decodedFrames;

    private static readonly string[] Extensions = [".wav", ".ogg", ".mp3"];

    private readonly byte[]? _encoded;
    private readonly AudioFormat _format;

    static AudioClip() => RegisterLoader();

    private AudioClip(string name, int channels, int sampleRate, long frames)
    {
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        Frames = frames;
    }

    /// <summary>A decoded clip from interleaved samples.</summary>
    public AudioClip(string name, float[] samples, int channels, int sampleRate)
        : this(name, channels, sampleRate, channels > 0 ? samples.Length / channels : 0)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels), "A clip needs at least one channel");
        if (sampleRate < 1) throw new ArgumentOutOfRangeException(nameof(sampleRate), "The sample rate must be positive");
        Samples = samples;
    }

    private AudioClip(string name, byte[] encoded, AudioFormat format, IAudioReader probe)
        : this(name, probe.Channels, probe.SampleRate, probe.LengthFrames)
    {
        _encoded = encoded;
        _format = format;
    }

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Length in frames (for a streamed clip, as its header tells; -1 when unknown).</summary>
    public long Frames { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Frames < 0 ? 0f : (float)Frames / SampleRate;

    /// <summary>True when the clip is decoded while it plays.</summary>
    public bool Streamed => _encoded is not null;

    /// <summary>The decoded interleaved samples (null for a streamed clip).</summary>
    internal float[]? Samples { get; }

    /// <summary>What plays from memory: the samples of a decoded clip, or of a streamed one decoded whole since.</summary>
    internal float[]? PlaybackSamples => Samples ?? _decoded;

    /// <summary>Frames in <see cref="PlaybackSamples"/>.</summary>
    internal long PlaybackFrames => Samples is not null ? Frames : _decodedFrames;

    /// <summary>
    /// True for a streamed clip that fits in memory and is not yet decoded whole: its voices play from its
    /// memory copy as it fills (<see cref="DecodeUntil"/>), with one decoder for the clip instead of one a voice.
    /// </summary>
    internal bool DecodesAhead => Streamed && _decoded is null && !_abandoned && Frames > 0 && Frames * Channels <= CacheLimitSamples;

    /// <summary>The memory copy as far as it is decoded (see <see cref="DecodesAhead"/>), and its frames.</summary>
    internal float[]? PartialSamples => _cache;

    internal long PartialFrames => _cachedFrames;

    private bool _abandoned;

    /// <summary>
    /// Decodes up to <paramref name="maxSamples"/> more samples of a streamed clip into its memory copy; returns
    /// true while there is more to decode. When the stream ends the copy takes over playback.
    /// </summary>
    internal bool DecodeAhead(int maxSamples) => DecodeStep(maxSamples);

    /// <summary>
    /// Decodes until source frame <paramref name="frame"/> is in the memory copy or the stream has ended (then
    /// the clip is whole in memory); false when decoding failed and the clip can only be streamed.
    /// </summary>
    internal bool DecodeUntil(long frame)
    {
        while (_decoded is null && _cachedFrames <= frame)
            if (!DecodeStep(4096) && _decoded is null) return false;
        return true;
    }

    private bool DecodeStep(int maxSamples)
    {
        if (!DecodesAhead) return false;
        try
        {
            if (_cache is null)
            {
                _cacheReader ??= OpenStream();
                // Room for a few frames beyond the header's length, which may be off by a little.
                _cache = new float[(Frames + 4096) * Channels];
            }
            var reader = _cacheReader!;
            var room = _cache.Length - _cachedFrames * Channels;
            var want = (int)Math.Min(Math.Max(Channels, maxSamples / Channels * Channels), room);
            var read = want <= 0 ? 0 : reader.Read(_cache.AsSpan((int)(_cachedFrames * Channels), want));
            _cachedFrames += read;
            if (read > 0 && want > 0) return true;
            // The stream ended (or the copy is full and nothing more follows): the copy is the clip.
            if (want > 0 || reader.Read(stackalloc float[Channels]) == 0) Complete();
            else Abandon("it holds more than its header says");
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or InvalidOperationException)
        {
            Abandon(e.Message);
        }
        return false;
    }

    private void Complete()
    {
        _cacheReader?.Dispose();
        _cacheReader = null;
        _decoded = _cache;
        _decodedFrames = _cachedFrames;
    }

    private void Abandon(string reason)
    {
        EngineLog.Warning($"[Audio] '{Name}' is streamed from now on: decoding it into memory failed: {reason}");
        _cacheReader?.Dispose();
        _cacheReader = null;
        _cache = null;
        _cachedFrames = 0;
        _abandoned = true;
    }

    /// <summary>A new reader over a streamed clip's encoded bytes.</summary>
    internal IAudioReader OpenStream() =>
        AudioDecoder.Open(_encoded ?? throw new InvalidOperationException("The clip is not streamed"), _format, Name);

    /// <summary>
    /// Makes a clip from encoded bytes: decoded at once, or kept encoded and streamed when <paramref name="stream"/>
    /// is true. Bad data throws <see cref="InvalidDataException"/>.
    /// </summary>
    public static AudioClip FromBytes(string name, byte[] data, AudioFormat format, bool stream) =>
        Create(name, data, format, stream, "");

    /// <summary>Loads a sound file; it is streamed when it is longer than <see cref="StreamAboveSeconds"/>.</summary>
    public static AudioClip FromFile(string path, string? name = null) =>
        CreateFromFile(path, name ?? Path.GetFileNameWithoutExtension(path), "");

    private static AudioClip CreateFromFile(string path, string name, string resourcePath)
    {
        var format = AudioDecoder.FormatOf(path) ?? throw new InvalidDataException($"'{path}' is not a WAV, OGG or MP3 file");
        return Create(name, File.ReadAllBytes(path), format, null, resourcePath);
    }

    private static AudioClip Create(string name, byte[] data, AudioFormat format, bool? stream, string resourcePath)
    {
        IAudioReader? reader = AudioDecoder.Open(data, format, name);
        try
        {
            var streamed = stream ?? (reader.LengthFrames < 0 || reader.LengthFrames > StreamAboveSeconds * reader.SampleRate);
            if (streamed)
            {
                var clip = new AudioClip(name, data, format, reader) { ResourcePath = resourcePath };
                // The reader that read the header decodes the memory copy: no second start of the decoder.
                if (clip.DecodesAhead)
                {
                    clip._cacheReader = reader;
                    reader = null;
                }
                return clip;
            }
            return new AudioClip(name, AudioDecoder.DecodeAll(reader, name), reader.Channels, reader.SampleRate) { ResourcePath = resourcePath };
        }
        finally
        {
            reader?.Dispose();
        }
    }

    internal static void RegisterLoader() => PackagedResources.ResourceLoaders[typeof(AudioClip)] = Load;

    private static AudioClip? Load(PackagedResources resources, string path)
    {
        var file = resources.Locate(path, Extensions);
        return file is null ? null : CreateFromFile(file, path.Contains('/') ? path[(path.LastIndexOf('/') + 1)..] : path, path);
    }
}
