using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Builds a font's glyph atlas on the CPU: rasterises the requested characters and packs them into an image
/// that is always large enough for all of them.
/// </summary>
/// <remarks>
/// Raylib's own atlas builder sizes the image from the glyphs' total area and then refuses to start a second
/// row unless a full font size plus padding still fits below it. For a handful of large glyphs (an atlas
/// of three or four characters at 64 px) the estimate gives one usable row, so the characters past it are
/// dropped: their rectangles are left empty or never written at all, and they draw as dots or boxes of
/// whatever lies at that spot. This builder lays the glyphs out in rows and grows the image until every one fits.
/// </remarks>
public static unsafe class GlyphAtlas
{
    /// <summary>Blank pixels kept around every glyph, so filtering and mipmaps do not bleed neighbours in.</summary>
    public const int Padding = 4;

    /// <summary>
    /// Glyphs start on multiples of this, so the first mipmap levels average each glyph's own pixels the same
    /// way wherever it sits: a glyph looks the same in an atlas of four characters as in one of four hundred.
    /// </summary>
    public const int Align = 8;

    /// <summary>The largest atlas side tried before giving up (a common texture size limit).</summary>
    public const int MaxSide = 8192;

    /// <summary>A glyph's place in the atlas (its pixels, without the padding).</summary>
    public readonly record struct Slot(int X, int Y, int Width, int Height);

    /// <summary>
    /// Lays out glyph boxes of the given sizes in rows, each with <see cref="Padding"/> on every side and starting
    /// on the <see cref="Align"/> grid, in the
    /// smallest power-of-two atlas (width, then height of half or the full width) that holds all of them.
    /// </summary>
    public static (int Width, int Height, Slot[] Slots) Pack(IReadOnlyList<(int Width, int Height)> sizes)
    {
        ArgumentNullException.ThrowIfNull(sizes);
        foreach (var (w, h) in sizes)
            if (w < 0 || h < 0) throw new ArgumentException($"A glyph size cannot be negative ({w} × {h})", nameof(sizes));
        // Taller glyphs first keeps the rows even.
        var order = Enumerable.Range(0, sizes.Count).OrderByDescending(i => sizes[i].Height).ThenBy(i => i).ToArray();
        var slots = new Slot[sizes.Count];
        for (var side = 16; side <= MaxSide; side *= 2)
        {
            if (TryPack(sizes, order, side, side / 2, slots)) return (side, side / 2, slots);
            if (TryPack(sizes, order, side, side, slots)) return (side, side, slots);
        }
        throw new InvalidOperationException($"{sizes.Count} glyphs do not fit in a {MaxSide} × {MaxSide} atlas");
    }

    private static bool TryPack(IReadOnlyList<(int Width, int Height)> sizes, int[] order, int width, int height, Slot[] slots)
    {
        // The cursor is where the previous glyph's trailing padding ends; each glyph starts on the alignment grid after it.
        int x = 0, y = 0, rowEnd = 0;
        foreach (var i in order)
        {
            var (w, h) = sizes[i];
            var gx = AlignUp(x + Padding);
            if (gx + w + Padding > width)
            {
                y = rowEnd;
                x = 0;
                gx = Align;
            }
            var gy = AlignUp(y + Padding);
            if (gx + w + Padding > width || gy + h + Padding > height) return false;
            slots[i] = new Slot(gx, gy, w, h);
            x = gx + w + Padding;
            rowEnd = Math.Max(rowEnd, gy + h + Padding);
        }
        return true;
    }

    private static int AlignUp(int v) => (v + Align - 1) / Align * Align;

    /// <summary>
    /// Rasterises <paramref name="codepoints"/> of the TrueType file at <paramref name="fontSize"/> pixels and
    /// packs them. Returns the font (glyphs and rectangles filled in, no texture yet) and its atlas image
    /// (white with the glyph coverage as alpha); the caller uploads the image and unloads it. Null with an
    /// error message when the file cannot be read or is not a font the rasteriser understands.
    /// </summary>
    public static (Font Font, Image Atlas)? Build(string path, int fontSize, IReadOnlyCollection<int> codepoints, out string? error)
    {
        ArgumentNullException.ThrowIfNull(codepoints);
        error = null;
        if (codepoints.Count == 0)
        {
            error = "no characters were asked for";
            return null;
        }
        if (!File.Exists(path))
        {
            error = "the file does not exist";
            return null;
        }
        var bytes = File.ReadAllBytes(path);
        if (FontFileCheck.Problem(bytes) is { } problem)
        {
            error = problem;
            return null;
        }
        var cps = codepoints.ToArray();
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* cp = cps)
            glyphs = Raylib.LoadFontData(data, bytes.Length, fontSize, cp, cps.Length, FontType.Default);
        if (glyphs == null)
        {
            error = "its outlines could not be read";
            return null;
        }

        var sizes = new (int, int)[cps.Length];
        for (var i = 0; i < cps.Length; i++)
        {
            ref var image = ref glyphs[i].Image;
            if (image.Data == null) image.Width = image.Height = 0;
            else if (image.Format != PixelFormat.UncompressedGrayscale) Raylib.ImageFormat(ref image, PixelFormat.UncompressedGrayscale);
            sizes[i] = (image.Width, image.Height);
        }
        (int Width, int Height, Slot[] Slots) layout;
        try
        {
            layout = Pack(sizes);
        }
        catch (InvalidOperationException e)
        {
            Raylib.UnloadFontData(glyphs, cps.Length);
            error = e.Message;
            return null;
        }

        // Gray stays white everywhere (no dark fringes when sampled between texels); alpha carries the coverage.
        var atlasBytes = layout.Width * layout.Height * 2;
        var pixels = (byte*)Raylib.MemAlloc((uint)atlasBytes);
        var span = new Span<byte>(pixels, atlasBytes);
        for (var k = 0; k < atlasBytes; k += 2)
        {
            span[k] = 255;
            span[k + 1] = 0;
        }
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(cps.Length * sizeof(Rectangle)));
        for (var i = 0; i < cps.Length; i++)
        {
            var slot = layout.Slots[i];
            recs[i] = new Rectangle(slot.X, slot.Y, slot.Width, slot.Height);
            var src = (byte*)glyphs[i].Image.Data;
            if (src == null) continue;
            for (var row = 0; row < slot.Height; row++)
            {
                var dst = pixels + ((slot.Y + row) * layout.Width + slot.X) * 2;
                var from = src + row * slot.Width;
                for (var col = 0; col < slot.Width; col++) dst[col * 2 + 1] = from[col];
            }
        }

        var font = new Font
        {
            BaseSize = fontSize,
            GlyphCount = cps.Length,
            GlyphPadding = Padding,
            Recs = recs,
            Glyphs = glyphs,
        };
        var atlas = new Image
        {
            Data = pixels,
            Width = layout.Width,
            Height = layout.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedGrayAlpha,
        };
        return (font, atlas);
    }
}
