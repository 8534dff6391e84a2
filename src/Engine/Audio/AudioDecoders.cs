using System.Buffers.Binary;
using NLayer;
using NVorbis;

namespace Engine.Audio;

/// <summary>
/// Reads PCM from an encoded sound: frames of <see cref="Channels"/> interleaved float samples from -1 to 1.
/// One reader serves one playback; streamed clips open one per voice.
/// </summary>
public interface IAudioReader : IDisposable
{
    int Channels { get; }

    int SampleRate { get; }

    /// <summary>Length in frames, or -1 when the format does not tell it up front.</summary>
    long LengthFrames { get; }

    /// <summary>Reads up to <c>buffer.Length / Channels</c> frames; returns the frames read (0 at the end).</summary>
    int Read(Span<float> buffer);

    /// <summary>Moves the read position to a frame from the start.</summary>
    void Seek(long frame);
}

/// <summary>The sound file formats the engine decodes.</summary>
public enum AudioFormat
{
    Wav,
    Ogg,
    Mp3,
}

/// <summary>Opens readers for WAV (PCM 8/16/24/32-bit and 32-bit float), Ogg Vorbis and MPEG layer 3 data.</summary>
public static class AudioDecoder
{
    /// <summary>The format a file's extension names, or null.</summary>
    public static AudioFormat? FormatOf(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".wav" => AudioFormat.Wav,
        ".ogg" => AudioFormat.Ogg,
        ".mp3" => AudioFormat.Mp3,
        _ => null,
    };

    /// <summary>Opens a reader over encoded bytes. Damaged or unsupported data throws <see cref="InvalidDataException"/>.</summary>
    public static IAudioReader Open(byte[] data, AudioFormat format, string source)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!Enum.IsDefined(format)) throw new ArgumentOutOfRangeException(nameof(format));
        try
        {
            IAudioReader reader = format switch
            {
                AudioFormat.Wav => new WavReader(data, source),
                AudioFormat.Ogg => new VorbisAudioReader(new DecoderInput(data), source),
                _ => new MpegAudioReader(new DecoderInput(data), source),
            };
            if (reader.Channels is < 1 or > 8 || reader.SampleRate is < 1000 or > 384000)
            {
                reader.Dispose();
                throw SoundData.Error(source, $"'{source}' has an unusable layout ({reader.Channels} channels at {reader.SampleRate} Hz)");
            }
            return reader;
        }
        // The decoders of other libraries fail on damaged data with whatever exception they meet.
        catch (Exception e) when (!SoundData.IsOwn(e))
        {
            throw SoundData.Error(source, $"'{source}' is not a readable {format} sound: {e.Message}", e);
        }
    }

    /// <summary>
    /// The most samples (all channels) a sound decoded whole may have: some six minutes of stereo at
    /// 44.1 kHz. Longer sounds are streamed; a damaged file that decodes on and on is refused here.
    /// </summary>
    public const int MaxDecodedSamples = 1 << 25;

    /// <summary>Decodes a whole sound into interleaved samples.</summary>
    public static float[] DecodeAll(IAudioReader reader, string source)
    {
        var channels = reader.Channels;
        var known = reader.LengthFrames;
        // The length a file declares is only a hint for the first allocation: the samples decide.
        var list = new List<float>(known > 0 ? (int)Math.Min(known * channels, 1 << 20) : 1 << 16);
        var chunk = new float[4096 * channels];
        try
        {
            while (true)
            {
                var n = reader.Read(chunk);
                if (n <= 0) break;
                if (list.Count + (long)n * channels > MaxDecodedSamples)
                    throw new InvalidDataException($"'{source}' decodes to more than {MaxDecodedSamples} samples");
                for (var i = 0; i < n * channels; i++) list.Add(chunk[i]);
            }
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            throw SoundData.Error(source, $"'{source}' is damaged: {e.Message}", e);
        }
        return list.ToArray();
    }
}

/// <summary>
/// The errors of the engine's own sound checks and readers: <see cref="InvalidDataException"/>s whose
/// message names the sound, marked as such (so that they are passed on as they are, not wrapped again).
/// </summary>
internal static class SoundData
{
    private const string SoundKey = "sound";

    public static InvalidDataException Error(string sound, string message, Exception? inner = null) =>
        new(message, inner) { Data = { [SoundKey] = sound } };

    public static bool IsOwn(Exception e) => e is InvalidDataException && e.Data.Contains(SoundKey);
}

/// <summary>RIFF/WAVE reader for PCM (8, 16, 24, 32 bit) and IEEE float (32 bit) data.</summary>
internal sealed class WavReader : IAudioReader
{
    private readonly byte[] _data;
    private readonly int _dataStart;
    private readonly int _dataLength;
    private readonly int _bytesPerSample;
    private readonly bool _float;
    /// <summary>
    /// Byte offset from _dataStart, not a frame number.
    /// </summary>
    private int _pos;

    public WavReader(byte[] data, string source)
    {
        _data = data;
        var d = data.AsSpan();
        if (d.Length < 12 || !d[..4].SequenceEqual("RIFF"u8) || !d.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw SoundData.Error(source, $"'{source}' is not a WAV file (no RIFF/WAVE header)");
        var offset = 12;
        var haveFormat = false;
        var bits = 0;
        int format = 0;
        while (offset + 8 <= d.Length)
        {
            var id = d.Slice(offset, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(d.Slice(offset + 4, 4));
            var body = offset + 8;
            if (size < 0) throw SoundData.Error(source, $"'{source}' has a chunk of negative size");
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > d.Length) throw SoundData.Error(source, $"'{source}' has a short format chunk");
                format = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body, 2));
                Channels = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body + 2, 2));
                SampleRate = BinaryPrimitives.ReadInt32LittleEndian(d.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body + 14, 2));
                // The extensible format carries the real one in its sub-format GUID.
                if (format == 0xFFFE && size >= 40 && body + 26 <= d.Length)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body + 24, 2));
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw SoundData.Error(source, $"'{source}' has its data before its format");
                _dataStart = body;
                // A truncated file plays what it holds.
                _dataLength = Math.Min(size, d.Length - body);
                break;
            }
            var next = (long)body + size + (size & 1);
            if (next + 8 > d.Length) break;
            offset = (int)next;
        }
        if (!haveFormat) throw SoundData.Error(source, $"'{source}' has no format chunk");
        if (_dataStart == 0) throw SoundData.Error(source, $"'{source}' has no data chunk");
        _float = format == 3;
        if (!(format == 1 && bits is 8 or 16 or 24 or 32) && !(format == 3 && bits == 32))
            throw SoundData.Error(source, $"'{source}' uses an unsupported WAV encoding (format {format}, {bits} bits)");
        if (Channels == 0) throw SoundData.Error(source, $"'{source}' has no channels");
        _bytesPerSample = bits / 8;
        _dataLength -= _dataLength % (_bytesPerSample * Channels);
    }

    public int Channels { get; }

    public int SampleRate { get; }

    public long LengthFrames => _dataLength / (_bytesPerSample * Channels);

    public int Read(Span<float> buffer)
    {
        // Takes the smaller of the room in the buffer and the frames left, so it yields 0 at the
        // end of the data.
        var frames = Math.Min(buffer.Length / Channels, (_dataLength - _pos) / (_bytesPerSample * Channels));
        var samples = frames * Channels;
        var src = _data.AsSpan(_dataStart + _pos, samples * _bytesPerSample);
        for (var i = 0; i < samples; i++)
        {
            var s = src.Slice(i * _bytesPerSample, _bytesPerSample);
            // Integers are divided by half their range. 8-bit samples are unsigned around 128, so
            // 0 gives -1 and 128 gives 0. 24-bit bytes are placed in the top of an int and shifted
            // back down, which extends the sign: FF FF FF becomes -1, not 16777215. Float samples
            // pass through without clamping.
            buffer[i] = _bytesPerSample switch
            {
                1 => (s[0] - 128) / 128f,
                2 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                3 => ((s[0] << 8 | s[1] << 16 | s[2] << 24) >> 8) / 8388608f,
                _ => _float ? BinaryPrimitives.ReadSingleLittleEndian(s) : BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        _pos += samples * _bytesPerSample;
        return frames;
    }

    /// <summary>
    /// A frame past the end lands on the end, so the next Read returns 0.
    /// </summary>
    public void Seek(long frame) => _pos = (int)Math.Clamp(frame * _bytesPerSample * Channels, 0, _dataLength);

    public void Dispose() { }
}

internal sealed class VorbisAudioReader : IAudioReader
{
    private readonly VorbisReader _reader;
    private readonly DecoderInput _input;
    private readonly string _source;
    private float[] _scratch = Array.Empty<float>();

    public VorbisAudioReader(DecoderInput input, string source)
    {
        _input = input;
        _source = source;
        _reader = new VorbisReader(input, closeOnDispose: true);
        LengthFrames = DecoderInput.Guard(input, source, () => _reader.TotalSamples);
    }

    public int Channels => _reader.Channels;

    public int SampleRate => _reader.SampleRate;

    public long LengthFrames { get; }

    public int Read(Span<float> buffer)
    {
        var want = buffer.Length / Channels * Channels;
        if (_scratch.Length < want) _scratch = new float[want];
        var n = DecoderInput.Guard(_input, _source, () => _reader.ReadSamples(_scratch, 0, want));
        _scratch.AsSpan(0, n).CopyTo(buffer);
        return n / Channels;
    }

    public void Seek(long frame) =>
        DecoderInput.Guard(_input, _source, () => _reader.SamplePosition = Math.Clamp(frame, 0, Math.Max(0, LengthFrames)));

    public void Dispose() => _reader.Dispose();
}

internal sealed class MpegAudioReader : IAudioReader
{
    private readonly MpegFile _file;
    private readonly DecoderInput _input;
    private readonly string _source;
    private float[] _scratch = Array.Empty<float>();

    public MpegAudioReader(DecoderInput input, string source)
    {
        _input = input;
        _source = source;
        _file = new MpegFile(input);
        // NLayer reads lazily: make sure there is a frame to decode before calling this a sound.
        if (_file.SampleRate <= 0 || _file.Channels <= 0)
            throw SoundData.Error(source, $"'{source}' holds no MPEG audio frames");
        LengthFrames = DecoderInput.Guard(input, source, () => _file.Length / (sizeof(float) * Channels));
    }

    public int Channels => _file.Channels;

    public int SampleRate => _file.SampleRate;

    public long LengthFrames { get; }

    public int Read(Span<float> buffer)
    {
        var want = buffer.Length / Channels * Channels;
        if (_scratch.Length < want) _scratch = new float[want];
        var n = DecoderInput.Guard(_input, _source, () => _file.ReadSamples(_scratch, 0, want));
        _scratch.AsSpan(0, n).CopyTo(buffer);
        return n / Channels;
    }

    public void Seek(long frame) => DecoderInput.Guard(_input, _source, () => _file.Position = Math.Max(0, frame) * sizeof(float) * Channels);

    public void Dispose() => _file.Dispose();
}

/// <summary>
/// The encoded bytes as the decoders of other libraries read them, with a read budget: one call into a
/// decoder (open, read a chunk, seek) may read the data at most <see cref="PassesPerCall"/> times over.
/// A damaged file that sends a decoder round in circles then fails with <see cref="InvalidDataException"/>
/// instead of hanging the game. <see cref="Guard"/> runs such a call and turns whatever the decoder throws
/// on damaged data into <see cref="InvalidDataException"/>.
/// </summary>
internal sealed class DecoderInput : MemoryStream
{
    private const int PassesPerCall = 16;
    private readonly long _budgetPerCall;
    private long _left;

    public DecoderInput(byte[] data) : base(data, writable: false)
    {
        _budgetPerCall = PassesPerCall * (long)Math.Max(data.Length, 64 * 1024);
        _left = _budgetPerCall;
    }

    public static T Guard<T>(DecoderInput input, string source, Func<T> call)
    {
        input._left = input._budgetPerCall;
        try
        {
            return call();
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            throw SoundData.Error(source, $"'{source}' is damaged: {e.Message}", e);
        }
    }

    public override int Read(byte[] buffer, int offset, int count) => Count(base.Read(buffer, offset, count));

    public override int Read(Span<byte> buffer) => Count(base.Read(buffer));

    public override int ReadByte()
    {
        Count(1);
        return base.ReadByte();
    }

    public override long Seek(long offset, SeekOrigin loc)
    {
        Count(0);
        return base.Seek(offset, loc);
    }

    public override long Position
    {
        get => base.Position;
        set
        {
            Count(0);
            base.Position = value;
        }
    }

    // Every call costs at least a small read's worth: a decoder that reads nothing at the end again and
    // again, seeks back and forth or reads a byte at a time runs out of budget too, and soon (a damaged file
    // found by the fuzzer took two seconds of one-byte calls to spend a budget counted in bytes).
    private const int LeastCallCost = 64;

    private int Count(int n)
    {
        _left -= Math.Max(n, LeastCallCost);
        if (_left < 0) throw new InvalidDataException("the decoder reads the data over and over (damaged data)");
        return n;
    }
}
