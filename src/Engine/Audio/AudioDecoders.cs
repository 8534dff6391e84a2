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
        try
        {
            IAudioReader reader = format switch
            {
                AudioFormat.Wav => new WavReader(data, source),
                AudioFormat.Ogg => new VorbisAudioReader(new MemoryStream(data, writable: false)),
                AudioFormat.Mp3 => new MpegAudioReader(new MemoryStream(data, writable: false), source),
                _ => throw new ArgumentOutOfRangeException(nameof(format)),
            };
            if (reader.Channels is < 1 or > 8 || reader.SampleRate is < 1000 or > 384000)
            {
                reader.Dispose();
                throw SoundData.Error(source, $"'{source}' has an unusable layout ({reader.Channels} channels at {reader.SampleRate} Hz)");
            }
            return reader;
        }
        catch (Exception e) when (e is not ArgumentOutOfRangeException && !SoundData.IsOwn(e))
        {
            throw SoundData.Error(source, $"'{source}' is not a readable {format} sound: {e.Message}", e);
        }
    }

    /// <summary>Decodes a whole sound into interleaved samples.</summary>
    public static float[] DecodeAll(IAudioReader reader, string source)
    {
        var channels = reader.Channels;
        var known = reader.LengthFrames;
        var list = new List<float>(known > 0 ? (int)Math.Min(known * channels, int.MaxValue / 2) : 1 << 16);
        var chunk = new float[4096 * channels];
        try
        {
            while (true)
            {
                var n = reader.Read(chunk);
                if (n <= 0) break;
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
            offset = body + size + (size & 1);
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
        var frames = Math.Min(buffer.Length / Channels, (_dataLength - _pos) / (_bytesPerSample * Channels));
        var samples = frames * Channels;
        var src = _data.AsSpan(_dataStart + _pos, samples * _bytesPerSample);
        for (var i = 0; i < samples; i++)
        {
            var s = src.Slice(i * _bytesPerSample, _bytesPerSample);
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

    public void Seek(long frame) => _pos = (int)Math.Clamp(frame * _bytesPerSample * Channels, 0, _dataLength);

    public void Dispose() { }
}

internal sealed class VorbisAudioReader : IAudioReader
{
    private readonly VorbisReader _reader;

    public VorbisAudioReader(Stream stream) => _reader = new VorbisReader(stream, closeOnDispose: true);

    public int Channels => _reader.Channels;

    public int SampleRate => _reader.SampleRate;

    public long LengthFrames => _reader.TotalSamples;

    public int Read(Span<float> buffer)
    {
        var n = _reader.ReadSamples(buffer[..(buffer.Length / Channels * Channels)]);
        return n / Channels;
    }

    public void Seek(long frame) => _reader.SamplePosition = Math.Clamp(frame, 0, Math.Max(0, _reader.TotalSamples));

    public void Dispose() => _reader.Dispose();
}

internal sealed class MpegAudioReader : IAudioReader
{
    private readonly MpegFile _file;
    private float[] _scratch = Array.Empty<float>();

    public MpegAudioReader(Stream stream, string source)
    {
        _file = new MpegFile(stream);
        // NLayer reads lazily: make sure there is a frame to decode before calling this a sound.
        if (_file.SampleRate <= 0 || _file.Channels <= 0)
            throw SoundData.Error(source, $"'{source}' holds no MPEG audio frames");
    }

    public int Channels => _file.Channels;

    public int SampleRate => _file.SampleRate;

    public long LengthFrames => _file.Length / (sizeof(float) * Channels);

    public int Read(Span<float> buffer)
    {
        var want = buffer.Length / Channels * Channels;
        if (_scratch.Length < want) _scratch = new float[want];
        var n = _file.ReadSamples(_scratch, 0, want);
        _scratch.AsSpan(0, n).CopyTo(buffer);
        return n / Channels;
    }

    public void Seek(long frame) => _file.Position = Math.Max(0, frame) * sizeof(float) * Channels;

    public void Dispose() => _file.Dispose();
}
