using System.Diagnostics;
using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>Small sound fixtures: tones and constant levels written as WAV, and encoded to OGG and MP3 with the command-line encoders.</summary>
internal static class AudioFixtures
{
    public static float[] Tone(float hz, float seconds, int rate, int channels, float level = 0.5f)
    {
        var frames = (int)(seconds * rate);
        var s = new float[frames * channels];
        for (var i = 0; i < frames; i++)
            for (var c = 0; c < channels; c++)
                s[i * channels + c] = level * MathF.Sin(2 * MathF.PI * hz * i / rate);
        return s;
    }

    /// <summary>A clip whose every sample is <paramref name="level"/>: what the mixer makes of it is pure gain.</summary>
    public static AudioClip Constant(float level, float seconds, int rate = 48000, string name = "dc") =>
        new(name, Enumerable.Repeat(level, (int)(seconds * rate)).ToArray(), 1, rate);

    /// <summary>A WAV file of the samples; bits 8, 16, 24 or 32 (PCM) or -32 (float).</summary>
    public static byte[] Wav(float[] samples, int channels, int rate, int bits)
    {
        var bytesPer = Math.Abs(bits) / 8;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(36 + samples.Length * bytesPer);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)(bits < 0 ? 3 : 1));
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * bytesPer);
        w.Write((short)(channels * bytesPer));
        w.Write((short)Math.Abs(bits));
        w.Write("data"u8);
        w.Write(samples.Length * bytesPer);
        foreach (var f in samples)
        {
            var v = Math.Clamp(f, -1f, 1f);
            switch (bits)
            {
                case 8: w.Write((byte)Math.Clamp((int)MathF.Round(v * 127f) + 128, 0, 255)); break;
                case 16: w.Write((short)MathF.Round(v * 32767f)); break;
                case 24:
                    var i24 = (int)MathF.Round(v * 8388607f);
                    w.Write((byte)i24); w.Write((byte)(i24 >> 8)); w.Write((byte)(i24 >> 16));
                    break;
                case 32: w.Write((int)Math.Round(v * 2147483647.0)); break;
                default: w.Write(v); break;
            }
        }
        w.Flush();
        return ms.ToArray();
    }

    public static bool HaveEncoders => OnPath("oggenc") && OnPath("lame");

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool)));

    /// <summary>Encodes a WAV file to OGG or MP3 with the system's encoder and returns the encoded bytes.</summary>
    public static byte[] Encode(byte[] wav, AudioFormat format)
    {
        var dir = Directory.CreateTempSubdirectory("audio-fixture-").FullName;
        try
        {
            var input = Path.Combine(dir, "in.wav");
            File.WriteAllBytes(input, wav);
            var output = Path.Combine(dir, format == AudioFormat.Ogg ? "out.ogg" : "out.mp3");
            var info = format == AudioFormat.Ogg
                ? new ProcessStartInfo("oggenc", ["-Q", "-q", "4", "-o", output, input])
                : new ProcessStartInfo("lame", ["--quiet", "-b", "128", input, output]);
            info.RedirectStandardError = true;
            using var p = Process.Start(info)!;
            var err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0) throw new InvalidOperationException($"{info.FileName} failed: {err}");
            return File.ReadAllBytes(output);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Frequency of a channel from its rising crossings of zero, counted with a little hysteresis so that
    /// the near-silent padding some encoders add does not count.
    /// </summary>
    public static float Frequency(float[] samples, int channels, int rate, int channel = 0)
    {
        int first = -1, last = -1, count = 0;
        var low = false;
        var frames = samples.Length / channels;
        for (var i = 0; i < frames; i++)
        {
            var v = samples[i * channels + channel];
            if (v < -0.1f) low = true;
            else if (v > 0.1f && low)
            {
                low = false;
                if (first < 0) first = i;
                else count++;
                last = i;
            }
        }
        return count == 0 ? 0 : count * rate / (float)(last - first);
    }
}

/// <summary>A test that needs the OGG and MP3 encoders (vorbis-tools and lame) to make its fixtures.</summary>
public sealed class EncoderFactAttribute : FactAttribute
{
    public EncoderFactAttribute()
    {
        if (!AudioFixtures.HaveEncoders) Skip = "Needs oggenc and lame to make OGG and MP3 fixtures (apt-get install vorbis-tools lame)";
    }
}
