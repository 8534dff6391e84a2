/*
 * Turns raw fuzz input into calls on the content readers. Each target pairs a method, which
 * decodes the bytes as its reader needs them, with a filter for the exceptions that count as a
 * proper refusal. A method that returns normally means the input was accepted; some also check the
 * result and throw BrokenPromiseException, which none of the filters lets through. Scenes run in
 * the harness's shared engine, so that method must leave it as it found it.
 */
using System.Text;
using Engine;
using Engine.Audio;
using Engine.UI;
using Shared;
using Verdo.Test;

namespace Fuzz.Readers;

/// <summary>
/// Files of the package and of downloads that the engine and host read: build settings, recorded UI tests,
/// rich text, scene files, sounds, fonts and JSON text in general.
/// </summary>
internal static class Content
{
    public static IEnumerable<FuzzTarget> All()
    {
        yield return new("json", "JSON text as the boot answers and scripts read it", Json, e => e is JsonFormatException);
        yield return new("settings", "the build settings file", Settings, e => e is SettingsException);
        yield return new("uitest", "a recorded UI test file", UiTest, e => e is InvalidDataException);
        yield return new("richtext", "rich text (tags for style, colour, size, links, sprites)", RichText, FuzzTarget.Nothing);
        yield return new("scene", "a scene file, built into the running scene and run for a frame", Scene, e => e is SceneFileException);
        yield return new("wav", "a WAV sound, decoded whole", input => Sound(input, AudioFormat.Wav), e => e is InvalidDataException);
        yield return new("ogg", "an Ogg Vorbis sound through our decoder wrapper, decoded whole", input => Sound(input, AudioFormat.Ogg), e => e is InvalidDataException);
        yield return new("mp3", "an MP3 sound through our decoder wrapper, decoded whole", input => Sound(input, AudioFormat.Mp3), e => e is InvalidDataException);
        yield return new("font", "a TrueType font's metrics and character map", Font, e => e is InvalidDataException);
    }

    /// <summary>
    /// Covers both entry points, bytes and string. The second runs only on input the first
    /// accepted.
    /// </summary>
    private static void Json(byte[] input)
    {
        JsonText.Parse(input);
        JsonText.TryParseObject(Encoding.UTF8.GetString(input));
    }

    private static void Settings(byte[] input) => BuildSettings.Parse(Encoding.UTF8.GetString(input), "settings.json");

    private static void UiTest(byte[] input) => Verdo_TestAsset.Parse(input, "fuzz.json", "fuzz");

    private static void RichText(byte[] input)
    {
        var text = Encoding.UTF8.GetString(input);
        // A run may have no size at all, but one that is given must be finite and not zero.
        foreach (var run in RichTextParser.Parse(text))
            if (run.Size is { } size && (!float.IsFinite(size) || size == 0))
                throw new BrokenPromiseException($"a run has the size {size}");
        RichTextParser.PlainText(text);
    }

    private static void Scene(byte[] input)
    {
        // Fetched before the scene is loaded, because the first access creates the engine.
        var runtime = Harness.Runtime;
        var built = SceneFile.LoadSceneText(Encoding.UTF8.GetString(input), "fuzz.json");
        // The runtime outlives this input, so the built objects are destroyed even when the frame
        // throws; otherwise they would run during later inputs. The frame may already have
        // destroyed some, hence the check.
        try
        {
            runtime.RunFrame(1f / 60f);
        }
        finally
        {
            foreach (var so in built)
                if (!so.IsDestroyed) EngineObject.DestroyNow(so);
        }
    }

    private static void Sound(byte[] input, AudioFormat format)
    {
        using var reader = AudioDecoder.Open(input, format, "fuzz");
        var samples = AudioDecoder.DecodeAll(reader, "fuzz");
        // Seven samples from a two-channel reader would leave half a frame and fail here.
        if (samples.Length % reader.Channels != 0) throw new BrokenPromiseException($"{samples.Length} samples are not whole frames of {reader.Channels} channels");
        // Seeks back to the middle after the full decode, then reads up to 64 frames, so
        // repositioning is tried as well.
        reader.Seek(reader.LengthFrames / 2);
        reader.Read(new float[64 * reader.Channels]);
    }

    /// <summary>
    /// Code points from several scripts plus the edges: zero, the last 16-bit value, one above it,
    /// the last Unicode code point, and -1 outside the range.
    /// </summary>
    private static readonly int[] Probes = [0, 32, 65, 0x7F, 0xE9, 0x416, 0x4E2D, 0xAC00, 0xFFFF, 0x1F600, 0x10FFFF, -1];

    private static void Font(byte[] input)
    {
        var metrics = new TrueTypeMetrics(input, "fuzz.ttf");
        // Advance is asked for whether or not the glyph exists, so a missing glyph must not throw
        // an unexpected exception either. The returned values are not checked.
        foreach (var cp in Probes)
        {
            metrics.HasGlyph(cp);
            metrics.Advance(cp, 24f);
        }
        metrics.LineHeight(24f);
    }
}
