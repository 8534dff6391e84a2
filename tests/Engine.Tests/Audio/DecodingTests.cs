/*
 * Checks that WAV, OGG and MP3 data becomes clips with the right format, length and samples, and
 * that bad data ends in InvalidDataException. Most tests generate a tone in memory, pass it
 * through the clip factory and compare the result with what was written. Others load files through
 * the package resources, or open the decoder directly to reach seeking and chunk parsing. Damaged
 * inputs are made by cutting or patching a good WAV, or come from stored fuzzer findings.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class DecodingTests
{
    /// <summary>
    /// Bits of -32 stand for 32-bit float samples; positive values are integer PCM.
    /// </summary>
    [Theory]
    [InlineData(8, 1, 22050)]
    [InlineData(16, 1, 44100)]
    [InlineData(16, 2, 48000)]
    [InlineData(24, 2, 44100)]
    [InlineData(32, 1, 32000)]
    [InlineData(-32, 2, 48000)]
    public void Wav_encodings_decode_to_the_written_tone(int bits, int channels, int rate)
    {
        var tone = AudioFixtures.Tone(440, 0.25f, rate, channels);
        var clip = AudioClip.FromBytes("tone", AudioFixtures.Wav(tone, channels, rate, bits), AudioFormat.Wav, stream: false);

        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.SampleRate);
        Assert.Equal(tone.Length / channels, clip.Frames);
        // The tolerance follows the sample resolution: an 8-bit step is about 1/127, just under
        // 1/100, and a 16-bit step of 1/32767 is under 1/20000. The finer encodings share the
        // 16-bit limit.
        var tolerance = bits == 8 ? 1 / 100f : 1 / 20000f;
        var samples = clip.Samples!;
        // The odd stride makes interleaved stereo checks alternate between left and right; an even
        // one would test only the left channel.
        for (var i = 0; i < tone.Length; i += 97) Assert.InRange(samples[i] - tone[i], -tolerance, tolerance);
    }

    [EncoderFact]
    public void Ogg_and_mp3_decode_to_the_encoded_tone_whole_and_streamed()
    {
        const int rate = 44100;
        var wav = AudioFixtures.Wav(AudioFixtures.Tone(440, 0.5f, rate, 2), 2, rate, 16);
        foreach (var format in new[] { AudioFormat.Ogg, AudioFormat.Mp3 })
        {
            var bytes = AudioFixtures.Encode(wav, format);
            var clip = AudioClip.FromBytes("tone", bytes, format, stream: false);
            Assert.Equal(2, clip.Channels);
            Assert.Equal(rate, clip.SampleRate);
            // MP3 frames pad the start and the end; the tone itself must be there.
            Assert.InRange(clip.Length, 0.49f, 0.6f);
            // Lossy coding changes the samples and may shift them, so the pitch is compared
            // instead of single values.
            Assert.InRange(AudioFixtures.Frequency(clip.Samples!, 2, rate), 435f, 445f);

            // A streamed clip keeps no decoded samples, yet must still know its length.
            var streamed = AudioClip.FromBytes("tone", bytes, format, stream: true);
            Assert.True(streamed.Streamed);
            Assert.Null(streamed.Samples);
            Assert.InRange(streamed.Length, 0.49f, 0.6f);
        }
    }

    [Fact]
    public void Damaged_and_foreign_data_is_refused_with_a_reason()
    {
        var good = AudioFixtures.Wav(AudioFixtures.Tone(440, 0.1f, 8000, 1), 1, 8000, 16);
        // The first 36 bytes are the 12-byte RIFF header and the 24-byte format chunk, so the file
        // ends just before its data chunk.
        var noData = good[..36];
        // A copy, because the undamaged bytes are used again below as the WAV passed off as OGG.
        var adpcm = (byte[])good.Clone();
        adpcm[20] = 2; // format tag 2: an encoding the reader does not speak
        // Wrapped: the decoder's own complaint comes inside one that names the sound; the engine's own
        // readers name it themselves and are passed on as they are.
        var cases = new (string Name, byte[] Bytes, AudioFormat Format, bool Wrapped)[]
        {
            ("empty", [], AudioFormat.Wav, false),
            ("text", "not a sound"u8.ToArray(), AudioFormat.Wav, false),
            ("no data chunk", noData, AudioFormat.Wav, false),
            ("compressed wav", adpcm, AudioFormat.Wav, false),
            ("wav as ogg", good, AudioFormat.Ogg, true),
            ("garbage as mp3", new byte[4096], AudioFormat.Mp3, true),
        };
        foreach (var (name, bytes, format, wrapped) in cases)
        {
            var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromBytes(name, bytes, format, stream: false));
            Assert.StartsWith("'" + name + "' ", e.Message);
            Assert.True(wrapped == e.Message.StartsWith($"'{name}' is not a readable {format} sound: ", StringComparison.Ordinal), e.Message);
            // "is not null" binds tighter than "==", so this compares wrapped with whether an
            // inner exception exists.
            Assert.True(wrapped == e.InnerException is not null, e.Message);
        }
    }

    [Fact]
    public void A_truncated_wav_plays_what_it_holds()
    {
        var wav = AudioFixtures.Wav(AudioFixtures.Tone(440, 0.1f, 8000, 1), 1, 8000, 16);
        // The file has 44 header bytes and 800 two-byte samples. Cutting 401 bytes leaves 1199
        // bytes of data, which is 599 whole samples; the odd byte is dropped, though the header
        // still claims 1600.
        var clip = AudioClip.FromBytes("cut", wav[..(wav.Length - 401)], AudioFormat.Wav, stream: false);
        Assert.Equal(800 - 201, clip.Frames);
    }

    [Fact]
    public void Packaged_clips_load_by_path_and_long_ones_stream()
    {
        using var f = new EngineFixture();
        var dir = Path.Combine(f.PackageDir, "Resources", "Audio");
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "blip.wav"), AudioFixtures.Wav(AudioFixtures.Tone(880, 0.2f, 8000, 1), 1, 8000, 16));
        // Nine seconds of silence: only the length matters here, as it decides whether a packaged
        // clip is streamed.
        File.WriteAllBytes(Path.Combine(dir, "loop.wav"), AudioFixtures.Wav(new float[8000 * 9], 1, 8000, 16));

        var blip = f.Runtime.Resources.Load<AudioClip>("Audio/blip")!;
        var loop = f.Runtime.Resources.Load<AudioClip>("Audio/loop")!;

        Assert.False(blip.Streamed);
        Assert.Equal("Audio/blip", blip.ResourcePath);
        Assert.True(loop.Streamed);
        Assert.Equal(9f, loop.Length, 3);
        // A path with no file gives null, not an exception.
        Assert.Null(f.Runtime.Resources.Load<AudioClip>("Audio/missing"));
    }

    // Found by the fuzzer: damaged sounds failed with the decoders' own exceptions (index and argument
    // errors, a read past the end from a length query) instead of InvalidDataException, a WAV chunk size
    // near 2 GiB overflowed the chunk walk, and one damaged Ogg file kept the decoder looping for ever.
    public static TheoryData<string, string> FuzzedSounds()
    {
        var data = new TheoryData<string, string>();
        foreach (var format in new[] { "wav", "ogg", "mp3" })
            foreach (var name in FuzzedInputs.Names(format))
                data.Add(format, name);
        return data;
    }

    [Theory]
    [MemberData(nameof(FuzzedSounds))]
    public void Sounds_found_by_the_fuzzer_fail_as_damaged_and_in_time(string format, string name)
    {
        var bytes = FuzzedInputs.Read(format, name);
        var kind = Enum.Parse<AudioFormat>(format, ignoreCase: true);
        // Started after the input is read, so only the decoding is timed.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The inputs may fail at different stages, so opening, full decoding, seeking to the
        // middle and reading again all run inside the one check.
        Assert.Throws<InvalidDataException>(() =>
        {
            using var reader = AudioDecoder.Open(bytes, kind, "fuzzed");
            AudioDecoder.DecodeAll(reader, "fuzzed");
            reader.Seek(reader.LengthFrames / 2);
            reader.Read(new float[64 * reader.Channels]);
        });
        Assert.InRange(clock.Elapsed.TotalSeconds, 0, 10);
    }

    [Fact]
    public void A_wav_chunk_of_nearly_two_gigabytes_ends_the_chunk_walk()
    {
        var wav = AudioFixtures.Wav(AudioFixtures.Tone(440, 0.01f, 8000, 1), 1, 8000, 16);
        // A chunk before the format chunk that claims 0x7FFFFFF0 bytes.
        var big = new byte[wav.Length + 8];
        wav.AsSpan(0, 12).CopyTo(big);
        "LIST"u8.CopyTo(big.AsSpan(12));
        // The chunk's content starts at byte 20, and 20 + 0x7FFFFFF0 exceeds the largest 32-bit
        // signed integer, so a walk adding in int would wrap to a negative position.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(big.AsSpan(16), 0x7FFFFFF0);
        wav.AsSpan(12).CopyTo(big.AsSpan(20));
        var e = Assert.Throws<InvalidDataException>(() => AudioDecoder.Open(big, AudioFormat.Wav, "big.wav"));
        // The real format chunk lies inside the range the oversized chunk claims, so the walk
        // passes over it and reports it missing.
        Assert.Contains("'big.wav' has no format chunk", e.Message);
    }
}
