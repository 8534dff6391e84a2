/*
 * Builds glyph atlases from font files and inspects their rectangles and pixels directly in native
 * memory. A small character set is compared pixel by pixel with the same glyphs in the larger Full
 * set, packing is tested alone with plain box sizes, and damaged or foreign files must give null
 * with an error text. A successful build hands over native memory that needs a matching Release.
 * Temporary font files are deleted in finally blocks, so a failed assertion leaves none behind.
 */
using Engine.Desktop;
using Raylib_cs;

namespace Engine.Tests.UI;

/// <summary>The desktop glyph atlas, built on the CPU (no window): every requested character gets its own pixels.</summary>
public sealed unsafe class GlyphAtlasTests
{
    private static readonly string FontPath = Path.Combine(UITestHost.FindPackageDirectory(), "Resources", "Fonts", "GameUI.ttf");

    /// <summary>
    /// Taken from the backend instead of repeated here, so a change of its size reaches these tests
    /// too.
    /// </summary>
    private const int Size = RaylibBackend.AtlasSize;

    /// <summary>Every printable ASCII character plus the CJK ones the small sets use: the "preloaded" atlas.</summary>
    private static readonly int[] Full = Enumerable.Range(32, 95).Concat(new[] { '关', '中', '錯' }.Select(c => (int)c)).ToArray();

    /// <summary>
    /// The full atlas is the reference: a glyph may sit elsewhere in it, but its rectangle size and
    /// alpha values must be the same. A character added to these rows must also be in Full, because
    /// IndexOf would otherwise give -1 and index a raw pointer, which has no bounds check.
    /// </summary>
    [Theory]
    [InlineData("4")]
    [InlineData("45")]
    [InlineData("456")]
    [InlineData("4567")] // the fourth glyph was left with an unwritten rectangle by the stock builder
    [InlineData("45关")]
    [InlineData("0123456789")]
    [InlineData("关中錯")]
    public void Few_characters_each_get_the_same_pixels_as_in_a_full_atlas(string text)
    {
        var small = text.EnumerateRunes().Select(r => r.Value).ToArray();
        var (font, atlas) = Build(small);
        var (fullFont, fullAtlas) = Build(Full);
        try
        {
            Assert.Equal(small.Length, font.GlyphCount);
            for (var i = 0; i < small.Length; i++)
            {
                // Glyphs keep the order of the request, so the same i addresses small, Glyphs and
                // Recs.
                Assert.Equal(small[i], font.Glyphs[i].Value);
                var r = font.Recs[i];
                Assert.True(r.Width > 0 && r.Height > 0, $"'{char.ConvertFromUtf32(small[i])}' has an empty rectangle");
                // The rectangle covers only the glyph itself. Its padding lies outside, so it must
                // fit between the rectangle and the atlas edge on all four sides.
                Assert.True(r.X >= GlyphAtlas.Padding && r.Y >= GlyphAtlas.Padding
                            && r.X + r.Width + GlyphAtlas.Padding <= atlas.Width && r.Y + r.Height + GlyphAtlas.Padding <= atlas.Height,
                    $"'{char.ConvertFromUtf32(small[i])}' at {r.X},{r.Y} {r.Width}×{r.Height} is not inside the {atlas.Width}×{atlas.Height} atlas with its padding");
                var full = Array.IndexOf(Full, small[i]);
                var fr = fullFont.Recs[full];
                Assert.Equal((fr.Width, fr.Height), (r.Width, r.Height));
                var covered = 0;
                for (var y = 0; y < (int)r.Height; y++)
                for (var x = 0; x < (int)r.Width; x++)
                {
                    // Both reads use the same offset x, y from their own rectangle's corner, which
                    // makes the comparison independent of where each atlas placed the glyph.
                    var a = Alpha(atlas, (int)r.X + x, (int)r.Y + y);
                    Assert.Equal(Alpha(fullAtlas, (int)fr.X + x, (int)fr.Y + y), a);
                    // Equal pixels prove nothing if both atlases are blank, so pixels of more than
                    // half opacity are counted and a minimum is required.
                    if (a > 128) covered++;
                }
                Assert.True(covered > 20, $"'{char.ConvertFromUtf32(small[i])}' is (nearly) blank in the atlas: {covered} covered pixels");
            }
            // Padded boxes never overlap, so no glyph bleeds into another.
            for (var i = 0; i < small.Length; i++)
            for (var j = i + 1; j < small.Length; j++)
            {
                Rectangle a = font.Recs[i], b = font.Recs[j];
                // Each glyph brings its own padding, so the gap must be at least twice Padding.
                // With a padding of 4, say, a glyph ending at x = 30 needs its right neighbour to
                // start at 38 or later. Being apart on one axis is enough.
                var apart = a.X + a.Width + 2 * GlyphAtlas.Padding <= b.X || b.X + b.Width + 2 * GlyphAtlas.Padding <= a.X
                            || a.Y + a.Height + 2 * GlyphAtlas.Padding <= b.Y || b.Y + b.Height + 2 * GlyphAtlas.Padding <= a.Y;
                Assert.True(apart, $"glyphs {i} and {j} overlap");
            }
        }
        finally
        {
            Release(font, atlas);
            Release(fullFont, fullAtlas);
        }
    }

    [Fact]
    public void Packing_grows_the_atlas_until_every_box_fits_and_rejects_what_never_can()
    {
        // Four 40 × 50 boxes: two rows in a 128 × 128 atlas; the stock estimate allowed only one.
        var (w, h, slots) = GlyphAtlas.Pack([(40, 50), (40, 50), (40, 50), (40, 50)]);
        Assert.Equal((128, 128), (w, h));
        Assert.Equal(4, slots.Distinct().Count());
        // A slot starts on a multiple of Align in both directions and leaves Padding free to its
        // right and below it.
        Assert.All(slots, s => Assert.True(s.X % GlyphAtlas.Align == 0 && s.Y % GlyphAtlas.Align == 0
                                           && s.X + s.Width + GlyphAtlas.Padding <= w && s.Y + s.Height + GlyphAtlas.Padding <= h));
        // A space has no pixels but still gets a (zero-size) place.
        Assert.Single(GlyphAtlas.Pack([(0, 0)]).Slots);
        // A box already as wide as MaxSide has no room left for padding, however far the atlas
        // grows. That is an InvalidOperationException, while a negative size is an
        // ArgumentException.
        Assert.Throws<InvalidOperationException>(() => GlyphAtlas.Pack([(GlyphAtlas.MaxSide, 10)]));
        Assert.Throws<ArgumentException>(() => GlyphAtlas.Pack([(-1, 10)]));
    }

    // The native rasteriser follows every offset in the file without a bounds check: each of these made it
    // read outside the buffer (the last one at once, the others now and then, taking the test host down).
    [Theory]
    [InlineData("text", "not a TrueType font")]
    [InlineData("directory past the end", "table directory")]
    [InlineData("cut off", "past the end")]
    [InlineData("table far outside", "past the end")]
    [InlineData("collection", "collection")]
    public void A_damaged_or_foreign_font_file_is_refused_before_the_rasteriser_reads_it(string kind, string reason)
    {
        var font = File.ReadAllBytes(FontPath);
        // The header-only case declares 0x6E20 = 28192 tables in its 12 bytes, so a directory of
        // 16 bytes per table cannot be there. The half file keeps its directory, but the offsets
        // in it lead past the new end. In the last case the offset lies just under the largest
        // int: adding a length of 16 or more in signed 32-bit arithmetic would wrap to a negative
        // number and slip through a plain "end <= size" comparison.
        var bytes = kind switch
        {
            "text" => "plain text, no font at all"u8.ToArray(),
            "directory past the end" => [0, 1, 0, 0, 0x6E, 0x20, 0, 0, 0, 0, 0, 0],
            "cut off" => font[..(font.Length / 2)],
            "collection" => [.. "ttcf"u8, 0, 1, 0, 0, 0, 0, 0, 1, 0, 0, 0, 12],
            _ => WithTableOffset(font, "head", 0x7FFFFFF0),
        };
        var path = Path.Combine(Path.GetTempPath(), "bad-font-" + Guid.NewGuid().ToString("N") + ".ttf");
        File.WriteAllBytes(path, bytes);
        try
        {
            // A refused file gives null, so there is nothing to release. 52 is the code point of
            // '4'.
            Assert.Null(GlyphAtlas.Build(path, Size, [52], out var error));
            Assert.Contains(reason, error);
        }
        finally
        {
            File.Delete(path);
        }
    }

    // The check before the rasteriser must let every font the package ships through.
    [Theory]
    [InlineData("GameUI")]
    [InlineData("FangZhengCuYuanJianTi_Adjusted")]
    [InlineData("TaipeiSansTCBeta-Regular")]
    [InlineData("palab_Adjusted")]
    public void Every_packaged_font_passes_the_check(string name)
    {
        var path = Path.Combine(UITestHost.FindPackageDirectory(), "Resources", "Fonts", name + ".ttf");
        // Two letters are enough here, because the question is whether the file is accepted, not
        // how its glyphs look.
        var built = GlyphAtlas.Build(path, Size, [65, 66], out var error);
        Assert.True(built.HasValue, error);
        Release(built.Value.Font, built.Value.Atlas);
    }

    /// <summary>
    /// Returns a copy of the font in which only the directory offset of the named table is changed;
    /// the caller's array stays as it was. The table count is big-endian in bytes 4 and 5.
    /// </summary>
    private static byte[] WithTableOffset(byte[] font, string tag, uint offset)
    {
        var copy = (byte[])font.Clone();
        int tables = copy[4] << 8 | copy[5];
        for (var i = 0; i < tables; i++)
        {
            // The directory follows a 12-byte header with 16 bytes per table: tag at 0, offset at
            // 8. For the third table (i = 2) the entry starts at 44 and its offset field at 52.
            var at = 12 + i * 16;
            if (System.Text.Encoding.ASCII.GetString(copy, at, 4) != tag) continue;
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(at + 8), offset);
            return copy;
        }
        // Stops a test from going on with an undamaged font when the tag is not in the directory.
        throw new InvalidOperationException("no table " + tag);
    }

    [Fact]
    public void A_file_that_is_not_a_font_gives_an_error()
    {
        var path = Path.Combine(Path.GetTempPath(), "not-a-font-" + Guid.NewGuid().ToString("N") + ".ttf");
        File.WriteAllText(path, "plain text");
        try
        {
            Assert.Null(GlyphAtlas.Build(path, Size, [52], out var error));
            Assert.NotNull(error);
            // The path differs from the temporary file's only by its ending, so nothing exists
            // there, and error is overwritten with the second reason.
            Assert.Null(GlyphAtlas.Build(path + ".missing", Size, [52], out error));
            Assert.Contains("does not exist", error);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Fails the test with the builder's own error text when there is no result. The caller owns
    /// the returned font and image and passes both to Release.
    /// </summary>
    private static (Font, Image) Build(int[] codepoints)
    {
        var built = GlyphAtlas.Build(FontPath, Size, codepoints, out var error);
        Assert.True(built.HasValue, error);
        return built.Value;
    }

    /// <summary>
    /// A pixel takes two bytes, the second being alpha, and rows follow each other without gaps. In
    /// an atlas 128 wide, x = 3, y = 2 is byte (2 × 128 + 3) × 2 + 1 = 519. The pointer is not
    /// bounds-checked, so x and y must lie inside the image.
    /// </summary>
    private static byte Alpha(Image image, int x, int y) => ((byte*)image.Data)[(y * image.Width + x) * 2 + 1];

    private static void Release(Font font, Image atlas)
    {
        // No texture was made: free only the CPU parts (unloading the font would ask for the GPU).
        Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
        // The rectangles are an allocation of their own, which UnloadFontData does not free.
        Raylib.MemFree(font.Recs);
        Raylib.UnloadImage(atlas);
    }
}
