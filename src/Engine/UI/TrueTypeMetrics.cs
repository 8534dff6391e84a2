using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace Engine.UI;

/// <summary>
/// Glyph metrics read straight from a TrueType file (character map, horizontal metrics, vertical extents),
/// so text can be measured and laid out without a GPU or a rasteriser. Sizes follow the renderer's rule:
/// a font of pixel size S maps the font's ascent-to-descent height onto S pixels.
/// </summary>
public sealed class TrueTypeMetrics
{
    /// <summary>
    /// Keys are held weakly, so an entry does not keep its font alive and can go once the font is
    /// collected.
    /// </summary>
    private static readonly ConditionalWeakTable<FontAsset, TrueTypeMetrics> ByFont = new();

    private readonly byte[] _data;
    private readonly int _hmtx;
    private readonly int _numHMetrics;
    private readonly int _numGlyphs;

    // Character map: either segments of a format 4 table or groups of a format 12 table.
    private readonly int _cmap;
    private readonly int _cmapFormat;
    /// <summary>
    /// Holds font units, not pixels, so one entry per codepoint serves every pixel size.
    /// </summary>
    private readonly Dictionary<int, float> _advanceCache = new();

    public TrueTypeMetrics(byte[] data, string source)
    {
        _data = data;
        Source = source;
        if (data.Length < 12) throw Bad("the file is too short");
        var tag = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (tag == 0x74746366) throw Bad("it is a font collection (.ttc); extract one face first");
        if (tag == 0x4F54544F) throw Bad("it has CFF (PostScript) outlines; only TrueType outlines are supported");
        if (tag != 0x00010000 && tag != 0x74727565) throw Bad("it is not a TrueType font");
        var numTables = U16(4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1, maxp = -1, glyf = -1, loca = -1;
        for (var i = 0; i < numTables; i++)
        {
            var rec = 12 + i * 16;
            if (rec + 16 > data.Length) throw Bad("the table directory is cut off");
            var t = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec));
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 8));
            if (offset < 0 || offset > data.Length) throw Bad("a table lies outside the file");
            switch (t)
            {
                case 0x68656164: head = offset; break; // head
                case 0x68686561: hhea = offset; break; // hhea
                case 0x686D7478: hmtx = offset; break; // hmtx
                case 0x636D6170: cmap = offset; break; // cmap
                case 0x6D617870: maxp = offset; break; // maxp
                case 0x676C7966: glyf = offset; break; // glyf
                case 0x6C6F6361: loca = offset; break; // loca
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0 || maxp < 0) throw Bad("a required table (head, hhea, hmtx, cmap, maxp) is missing");
        if (glyf < 0 || loca < 0) throw Bad("it has no TrueType outlines (glyf and loca tables)");
        UnitsPerEm = U16(head + 18);
        Ascent = (short)U16(hhea + 4);
        Descent = (short)U16(hhea + 6);
        LineGap = (short)U16(hhea + 8);
        _numHMetrics = U16(hhea + 34);
        _numGlyphs = U16(maxp + 4);
        _hmtx = hmtx;
        if (Ascent - Descent <= 0 || _numHMetrics == 0) throw Bad("its vertical metrics are empty");
        if ((long)hmtx + _numHMetrics * 4L > data.Length) throw Bad("the horizontal metrics are cut off");
        (_cmap, _cmapFormat) = FindCharacterMap(cmap);
        if (_cmap < 0) throw Bad("it has no Unicode character map");
        // The look-ups read the chosen character map without further checks: all of it must be in the file.
        long mapEnd;
        if (_cmapFormat == 12)
        {
            // A group count above int.MaxValue reads as negative: refused like any count the file cannot hold.
            var groups = U32(_cmap + 12);
            mapEnd = groups < 0 ? long.MaxValue : _cmap + 16L + groups * 12L;
        }
        else
        {
            mapEnd = _cmap + 16L + U16(_cmap + 6) * 4L;
        }
        if (mapEnd > data.Length) throw Bad("the character map is cut off");
    }

    public string Source { get; }

    public int UnitsPerEm { get; }

    /// <summary>Ascent, descent (negative) and line gap in font units.</summary>
    public int Ascent { get; }

    public int Descent { get; }

    public int LineGap { get; }

    public int GlyphCount => _numGlyphs;

    /// <summary>Metrics of a packaged font, read once and kept with the font.</summary>
    public static TrueTypeMetrics For(FontAsset font)
    {
        if (ByFont.TryGetValue(font, out var m)) return m;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(font.FilePath);
        }
        catch (IOException e)
        {
            throw new InvalidDataException($"Font '{font.FilePath}' cannot be read: {e.Message}", e);
        }
        m = new TrueTypeMetrics(bytes, font.FilePath);
        // Reached only after a successful read and parse, so a font that failed is tried again on
        // the next call.
        ByFont.AddOrUpdate(font, m);
        return m;
    }

    /// <summary>Pixels per font unit at a pixel size.</summary>
    public float Scale(float pixelSize) => pixelSize / (Ascent - Descent);

    /// <summary>Line advance at a pixel size (ascent to descent plus the line gap).</summary>
    public float LineHeight(float pixelSize) => (Ascent - Descent + LineGap) * Scale(pixelSize);

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>Horizontal advance of a character at a pixel size (the missing-glyph box's advance when absent).</summary>
    public float Advance(int codepoint, float pixelSize)
    {
        if (!_advanceCache.TryGetValue(codepoint, out var units))
        {
            var g = GlyphIndex(codepoint);
            // Glyphs past the last full record share its advance: with 3 records, glyph 7 reads
            // record 2. Records are 4 bytes long, with the advance first.
            var i = g < _numHMetrics ? g : _numHMetrics - 1;
            units = U16(_hmtx + i * 4);
            _advanceCache[codepoint] = units;
        }
        // With ascent 800, descent -200 and size 20 the scale is 0.02, so 500 units give 10
        // pixels.
        return units * Scale(pixelSize);
    }

    /// <summary>The glyph index of a character (0: the font lacks it).</summary>
    public int GlyphIndex(int codepoint)
    {
        if (codepoint < 0) return 0;
        var g = _cmapFormat == 12 ? LookupFormat12(codepoint) : LookupFormat4(codepoint);
        // A map that names a glyph the font does not have maps to the missing glyph.
        return g >= 0 && g < _numGlyphs ? g : 0;
    }

    private (int, int) FindCharacterMap(int cmap)
    {
        var count = U16(cmap + 2);
        int best = -1, bestFormat = 0;
        for (var i = 0; i < count; i++)
        {
            var rec = cmap + 4 + i * 8;
            var platform = U16(rec);
            var encoding = U16(rec + 2);
            var sub = cmap + U32(rec + 4);
            if (sub < 0 || sub + 2 > _data.Length) continue;
            var format = U16(sub);
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            if (format == 12) return (sub, 12);
            if (format == 4 && best < 0) { best = sub; bestFormat = 4; }
        }
        return (best, bestFormat);
    }

    private int LookupFormat4(int cp)
    {
        if (cp > 0xFFFF) return 0;
        var t = _cmap;
        // Twice the segment count, which is also the byte length of each of the four parallel
        // arrays that follow.
        var segX2 = U16(t + 6);
        var ends = t + 14;
        // The extra 2 skips a padding field between the end and start arrays.
        var starts = ends + segX2 + 2;
        var deltas = starts + segX2;
        var ranges = deltas + segX2;
        int lo = 0, hi = segX2 / 2 - 1;
        // Binary search for the first segment whose end reaches cp; it relies on segments sorted
        // by end code. A cp in a gap between segments yields 0.
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            var end = U16(ends + mid * 2);
            if (end < cp) { lo = mid + 1; continue; }
            var start = U16(starts + mid * 2);
            if (start > cp) { hi = mid - 1; continue; }
            var delta = (short)U16(deltas + mid * 2);
            var rangeOffset = U16(ranges + mid * 2);
            // Glyph arithmetic is modulo 65536: cp 66 with delta -36 gives 30, and cp 40000 with
            // delta 30000 gives 4464.
            if (rangeOffset == 0) return (cp + delta) & 0xFFFF;
            // The range offset is counted in bytes from its own entry's position, so that position
            // is part of the sum.
            var at = ranges + mid * 2 + rangeOffset + (cp - start) * 2;
            if (at + 2 > _data.Length) return 0;
            var g = U16(at);
            // A stored 0 means missing and must stay 0, so delta is not added to it.
            return g == 0 ? 0 : (g + delta) & 0xFFFF;
        }
        return 0;
    }

    private int LookupFormat12(int cp)
    {
        var t = _cmap;
        var groups = (int)BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(t + 12));
        int lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            // Groups follow a 16-byte header, 12 bytes each: first codepoint, last codepoint,
            // first glyph. They must be sorted for the search. A group starting at 0x4E00 with
            // glyph 100 maps 0x4E05 to 105.
            var g = t + 16 + mid * 12;
            var start = (int)BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(g));
            var end = (int)BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(g + 4));
            if (cp < start) hi = mid - 1;
            else if (cp > end) lo = mid + 1;
            else return (int)BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(g + 8)) + (cp - start);
        }
        return 0;
    }

    /// <summary>An unsigned 32-bit field; values above int.MaxValue come back negative, which every caller refuses.</summary>
    private int U32(int offset)
    {
        if (offset < 0 || offset + 4 > _data.Length) throw Bad("a table is cut off");
        return (int)BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(offset));
    }

    private int U16(int offset)
    {
        // Turns a read past the end into the font error that names the source, instead of a span
        // range exception.
        if (offset < 0 || offset + 2 > _data.Length) throw Bad("a table is cut off");
        return BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(offset));
    }

    /// <summary>
    /// Builds the exception without throwing it, so callers write throw themselves and the compiler
    /// sees that the path ends there.
    /// </summary>
    private InvalidDataException Bad(string why) => new($"Font '{Source}' cannot be used: {why}");
}
