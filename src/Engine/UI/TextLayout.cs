using System.Numerics;

namespace Engine.UI;

/// <summary>Where content sits inside a rectangle.</summary>
public enum Alignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>One laid-out character: its codepoint, pen position and colour.</summary>
public struct LaidGlyph
{
    public int Codepoint;

    /// <summary>Left edge of the glyph's advance box and top of its line box, in the label's space (y up).</summary>
    public Vector2 Position;

    public Color Color;
}

/// <summary>
/// Lays text out into lines: rich colour tags, explicit line breaks, wrapping at spaces for alphabetic
/// scripts and between characters for Chinese and Japanese (never before closing or after opening
/// punctuation), horizontal and vertical alignment. The storage is kept between layouts.
/// </summary>
public sealed class TextLayout
{
    private struct Line
    {
        public int Start, Count;
        public float Width;
    }

    private int[] _cps = new int[64];
    private Color[] _colors = new Color[64];
    private float[] _advances = new float[64];
    private int _count;
    private LaidGlyph[] _glyphs = new LaidGlyph[64];
    private Line[] _lines = new Line[8];
    private readonly List<Color> _colorStack = new();

    public int GlyphCount { get; private set; }

    public ReadOnlySpan<LaidGlyph> Glyphs => _glyphs.AsSpan(0, GlyphCount);

    public int LineCount { get; private set; }

    /// <summary>The widest line without wrapping.</summary>
    public float PreferredWidth { get; private set; }

    /// <summary>Height of all lines as laid out.</summary>
    public float Height { get; private set; }

    /// <summary>Height of one line.</summary>
    public float LineHeight { get; private set; }

    /// <summary>Characters the font lacks in the last layout (they draw as the font's missing-glyph box).</summary>
    public int MissingGlyphs { get; private set; }

    /// <summary>
    /// Lays out <paramref name="text"/> in a rectangle of the given size whose lower-left corner is at
    /// <paramref name="origin"/> in the label's space.
    /// </summary>
    public void Layout(string text, TrueTypeMetrics font, float size, Vector2 origin, Vector2 rectSize, Alignment alignment,
        bool wrap, bool richText, float lineSpacing, Color baseColor)
    {
        Parse(text, richText, baseColor);
        MissingGlyphs = 0;
        for (var i = 0; i < _count; i++)
        {
            var cp = _cps[i];
            if (cp == '\n') { _advances[i] = 0; continue; }
            if (!font.HasGlyph(cp) && !char.IsWhiteSpace((char)cp)) MissingGlyphs++;
            _advances[i] = font.Advance(cp, size);
        }
        LineHeight = font.LineHeight(size) * lineSpacing;
        BreakLines(wrap ? rectSize.X : float.PositiveInfinity);
        PreferredWidth = 0;
        {
            // Unwrapped width: the widest stretch between explicit breaks.
            float w = 0;
            for (var i = 0; i < _count; i++)
            {
                if (_cps[i] == '\n') { PreferredWidth = MathF.Max(PreferredWidth, w); w = 0; continue; }
                w += _advances[i];
            }
            PreferredWidth = MathF.Max(PreferredWidth, w);
        }
        Height = LineCount * LineHeight;
        Place(origin, rectSize, alignment);
    }

    private void Parse(string text, bool richText, Color baseColor)
    {
        _count = 0;
        _colorStack.Clear();
        var color = baseColor;
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (richText && ch == '<' && TryTag(text, i, ref color, baseColor, out var end))
            {
                i = end;
                continue;
            }
            int cp = ch;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(ch, text[++i]);
            if (cp == '\r') continue;
            Push(cp, color);
        }
    }

    private bool TryTag(string text, int start, ref Color color, Color baseColor, out int end)
    {
        end = text.IndexOf('>', start);
        if (end < 0) return false;
        var tag = text.AsSpan(start + 1, end - start - 1);
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var value = tag[6..].Trim('"');
            if (!TryNamedOrHex(value, baseColor.A, out var c)) return false;
            _colorStack.Add(color);
            color = c;
            return true;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            color = _colorStack.Count > 0 ? _colorStack[^1] : baseColor;
            if (_colorStack.Count > 0) _colorStack.RemoveAt(_colorStack.Count - 1);
            return true;
        }
        // Style tags without a colour are accepted and drawn plain.
        return tag is "b" or "/b" or "i" or "/i" || tag.StartsWith("size=") || tag.Equals("/size", StringComparison.Ordinal);
    }

    private static bool TryNamedOrHex(ReadOnlySpan<char> value, float alpha, out Color c)
    {
        c = default;
        if (value.Length > 0 && value[0] == '#')
        {
            // Colour.TryParseHex wants a string; tags are short and rare, so this only runs on a new layout.
            if (!Color.TryParseHex(value.ToString(), out c)) return false;
            if (value.Length == 7) c = c.WithAlpha(alpha);
            return true;
        }
        c = value switch
        {
            "red" => Color.Red,
            "green" => Color.Green,
            "blue" => Color.Blue,
            "white" => Color.White,
            "black" => Color.Black,
            "yellow" => Color.Yellow,
            "orange" => new Color(1f, 0.65f, 0f),
            "grey" or "gray" => Color.Gray,
            "cyan" => new Color(0f, 1f, 1f),
            "magenta" => new Color(1f, 0f, 1f),
            _ => default,
        };
        if (c == default) return false;
        c = c.WithAlpha(alpha);
        return true;
    }

    private void Push(int cp, Color color)
    {
        if (_count == _cps.Length)
        {
            var n = _cps.Length * 2;
            Array.Resize(ref _cps, n);
            Array.Resize(ref _colors, n);
            Array.Resize(ref _advances, n);
        }
        _cps[_count] = cp;
        _colors[_count] = color;
        _count++;
    }

    /// <summary>Characters written without spaces between words: a line may break before or after each of them.</summary>
    public static bool IsIdeographic(int cp) =>
        cp is >= 0x2E80 and <= 0x2FDF      // radicals
            or >= 0x3000 and <= 0x303F     // CJK punctuation
            or >= 0x3040 and <= 0x30FF     // kana
            or >= 0x31F0 and <= 0x31FF
            or >= 0x3400 and <= 0x4DBF
            or >= 0x4E00 and <= 0x9FFF
            or >= 0xF900 and <= 0xFAFF
            or >= 0xFF00 and <= 0xFFEF     // full-width forms
            or >= 0x20000 and <= 0x2FFFF;

    /// <summary>Punctuation that must not start a line.</summary>
    public static bool NoBreakBefore(int cp) =>
        cp is '，' or '。' or '、' or '！' or '？' or '：' or '；' or '）' or '」' or '』' or '】' or '》' or '〉' or '…'
            or 'ー' or 'ッ' or 'ャ' or 'ュ' or 'ョ' or 'っ' or 'ゃ' or 'ゅ' or 'ょ' or '・'
            or '.' or ',' or '!' or '?' or ':' or ';' or ')' or '%';

    /// <summary>Punctuation that must not end a line.</summary>
    public static bool NoBreakAfter(int cp) => cp is '（' or '「' or '『' or '【' or '《' or '〈' or '(';

    private bool CanBreakBetween(int i)
    {
        // A break between character i-1 and character i.
        var a = _cps[i - 1];
        var b = _cps[i];
        if (NoBreakBefore(b) || NoBreakAfter(a)) return false;
        if (a == ' ') return true;
        return IsIdeographic(a) || IsIdeographic(b);
    }

    private void BreakLines(float maxWidth)
    {
        LineCount = 0;
        var lineStart = 0;
        float width = 0;
        var lastBreak = -1; // index of the first character of the next line when breaking at the last opportunity
        for (var i = 0; i < _count; i++)
        {
            var cp = _cps[i];
            if (cp == '\n')
            {
                AddLine(lineStart, i - lineStart);
                lineStart = i + 1;
                width = 0;
                lastBreak = -1;
                continue;
            }
            if (i > lineStart && CanBreakBetween(i)) lastBreak = i;
            if (width + _advances[i] > maxWidth + 0.01f && i > lineStart && cp != ' ')
            {
                var next = lastBreak > lineStart ? lastBreak : i;
                AddLine(lineStart, next - lineStart);
                lineStart = next;
                while (lineStart < _count && _cps[lineStart] == ' ') lineStart++;
                width = 0;
                for (var j = lineStart; j < i; j++) width += _advances[j];
                lastBreak = -1;
                if (lineStart > i)
                {
                    i = lineStart - 1;
                    continue;
                }
            }
            width += _advances[i];
        }
        AddLine(lineStart, _count - lineStart);
    }

    private void AddLine(int start, int count)
    {
        // Spaces at the end of a line take no room.
        while (count > 0 && _cps[start + count - 1] == ' ') count--;
        float w = 0;
        for (var i = start; i < start + count; i++) w += _advances[i];
        if (LineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        _lines[LineCount++] = new Line { Start = start, Count = count, Width = w };
    }

    private void Place(Vector2 origin, Vector2 rectSize, Alignment alignment)
    {
        var col = (int)alignment % 3;
        var row = (int)alignment / 3;
        var top = row switch
        {
            0 => origin.Y + rectSize.Y,
            1 => origin.Y + (rectSize.Y + Height) * 0.5f,
            _ => origin.Y + Height,
        };
        GlyphCount = 0;
        if (_glyphs.Length < _count) Array.Resize(ref _glyphs, Math.Max(_count, _glyphs.Length * 2));
        for (var l = 0; l < LineCount; l++)
        {
            ref var line = ref _lines[l];
            var x = col switch
            {
                0 => origin.X,
                1 => origin.X + (rectSize.X - line.Width) * 0.5f,
                _ => origin.X + rectSize.X - line.Width,
            };
            var y = top - l * LineHeight;
            for (var i = line.Start; i < line.Start + line.Count; i++)
            {
                var cp = _cps[i];
                if (cp != ' ' && cp != '\t')
                {
                    ref var g = ref _glyphs[GlyphCount++];
                    g.Codepoint = cp;
                    g.Position = new Vector2(x, y);
                    g.Color = _colors[i];
                }
                x += _advances[i];
            }
        }
    }

    /// <summary>The text of each line, for tests and diagnostics.</summary>
    public string[] LineTexts()
    {
        var result = new string[LineCount];
        for (var l = 0; l < LineCount; l++)
        {
            var sb = new System.Text.StringBuilder();
            for (var i = _lines[l].Start; i < _lines[l].Start + _lines[l].Count; i++) sb.Append(char.ConvertFromUtf32(_cps[i]));
            result[l] = sb.ToString();
        }
        return result;
    }
}
