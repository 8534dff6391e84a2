using System.Buffers.Binary;
using System.Text;

namespace Engine;

/// <summary>Base of loaded resources (text assets, textures, fonts, templates, data assets).</summary>
public abstract class Asset : EngineObject
{
    /// <summary>The resource path it was loaded from (without extension), or the archive entry name.</summary>
    public string ResourcePath { get; internal init; } = "";
}

/// <summary>A text or binary resource: its bytes, and its text as UTF-8.</summary>
public sealed class TextAsset : Asset
{
    private string? _text;

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    public byte[] Bytes { get; }

    public string Text => _text ??= Encoding.UTF8.GetString(Bytes);
}

/// <summary>An image resource: a PNG file whose size is known without decoding it; the renderer decodes it.</summary>
public sealed class Texture : Asset
{
    public Texture(string name, string filePath, int width, int height)
    {
        Name = name;
        FilePath = filePath;
        Width = width;
        Height = height;
    }

    /// <summary>An image from bytes already in memory (for example from an asset archive).</summary>
    public Texture(string name, byte[] pngBytes)
    {
        Name = name;
        FilePath = "";
        PngBytes = pngBytes;
        (Width, Height) = PngSize(pngBytes, name);
    }

    public string FilePath { get; }

    public byte[]? PngBytes { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Renderer-owned data (the GPU texture of the desktop backend).</summary>
    public object? BackendHandle { get; set; }

    public static Texture FromFile(string name, string path)
    {
        Span<byte> header = stackalloc byte[24];
        using (var fs = File.OpenRead(path))
        {
            if (fs.ReadAtLeast(header, 24, throwOnEndOfStream: false) < 24)
                throw new InvalidDataException($"Texture '{path}' is not a PNG file");
        }
        var (w, h) = PngSize(header, path);
        return new Texture(name, path, w, h);
    }

    private static (int, int) PngSize(ReadOnlySpan<byte> data, string source)
    {
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (data.Length < 24 || !data[..8].SequenceEqual(signature) || !data.Slice(12, 4).SequenceEqual("IHDR"u8))
            throw new InvalidDataException($"Texture '{source}' is not a PNG file");
        return (BinaryPrimitives.ReadInt32BigEndian(data.Slice(16, 4)), BinaryPrimitives.ReadInt32BigEndian(data.Slice(20, 4)));
    }
}

/// <summary>A TrueType font file; the renderer rasterises it at the sizes it needs.</summary>
public sealed class FontAsset : Asset
{
    public FontAsset(string name, string filePath)
    {
        Name = name;
        FilePath = filePath;
    }

    public string FilePath { get; }

    /// <summary>Renderer-owned data (glyph atlases).</summary>
    public object? BackendHandle { get; set; }
}
