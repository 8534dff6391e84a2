/*
 * Turns marked-up text into placed glyphs and draws them with a shadow, an outline and a colour
 * per glyph. Queries, clicks and drawing go through EnsureLayout, which rebuilds the cached
 * glyphs, links and lines when its recorded inputs differ, and reports false while there is no
 * font. A rebuild parses the text into runs, picks and measures a face for each character, then
 * breaks lines and places the glyphs. Positions are in label space with Y pointing up; drawing
 * reads the cached result, so colours can change without a rebuild.
 */
using System.Numerics;
using Engine.Drawing;

namespace Engine.UI;

/// <summary>
/// A font family for rich text: the regular face, optional bold and italic faces, and fallbacks asked in
/// order for characters the faces lack (a CJK font after a Latin one, say). A bold run without a bold face
/// is drawn twice, a pixel apart.
/// </summary>
public sealed class RichFontAsset
{
    public RichFontAsset(FontAsset regular) => Regular = regular ?? throw new ArgumentNullException(nameof(regular));

    public FontAsset Regular { get; }

    public FontAsset? Bold { get; set; }

    public FontAsset? Italic { get; set; }

    public List<FontAsset> Fallbacks { get; } = new();

    /// <summary>The face for a style and character: the style's face, else the regular one, else the first fallback that has it.</summary>
    public FontAsset FaceFor(int codepoint, RichStyle style, out bool syntheticBold)
    {
        // Bold is tested before italic, so a bold italic run takes the Bold face when there is one
        // and the Italic face only when there is not.
        var face = (style & RichStyle.Bold) != 0 && Bold is not null ? Bold
            : (style & RichStyle.Italic) != 0 && Italic is not null ? Italic
            : Regular;
        // Depends on the family alone, not on the face returned below: without a Bold face, a bold
        // run stays doubled even when a fallback supplies the character.
        syntheticBold = (style & RichStyle.Bold) != 0 && Bold is null;
        // Control characters such as a line feed skip the glyph lookup and keep the style's face,
        // whose metrics still count towards their line.
        if (codepoint < 0x20 || TrueTypeMetrics.For(face).HasGlyph(codepoint)) return face;
        if (face != Regular && TrueTypeMetrics.For(Regular).HasGlyph(codepoint)) return Regular;
        foreach (var f in Fallbacks)
            if (TrueTypeMetrics.For(f).HasGlyph(codepoint)) return f;
        // No face has the character; the style's face is returned anyway, so the caller can still
        // measure and place it.
        return face;
    }
}

/// <summary>Named sprites for &lt;sprite name="…"&gt; tags.</summary>
public sealed class RichSpriteAsset
{
    /// <summary>
    /// Ordinal comparison makes the names case-sensitive: "Coin" and "coin" are two entries.
    /// </summary>
    public Dictionary<string, Sprite> Sprites { get; } = new(StringComparer.Ordinal);
}

/// <summary>A colour gradient over a label's text: corner colours, blended by each glyph's place in the text block.</summary>
public sealed class RichColorGradient
{
    public RichColorGradient(Color topLeft, Color topRight, Color bottomLeft, Color bottomRight)
    {
        TopLeft = topLeft;
        TopRight = topRight;
        BottomLeft = bottomLeft;
        BottomRight = bottomRight;
    }

    public Color TopLeft { get; set; }
    public Color TopRight { get; set; }
    public Color BottomLeft { get; set; }
    public Color BottomRight { get; set; }

    /// <summary>The colour at (u, v) in the block: u 0 left to 1 right, v 0 top to 1 bottom.</summary>
    public Color At(float u, float v) =>
        Color.Lerp(Color.Lerp(TopLeft, TopRight, u), Color.Lerp(BottomLeft, BottomRight, u), v);
}

/// <summary>Defaults for rich text labels that set none of their own.</summary>
public static class RichTextSettings
{
    public static RichFontAsset? DefaultFont { get; set; }

    public static RichSpriteAsset? DefaultSprites { get; set; }

    /// <summary>How far the underlay spreads per unit of softness, in canvas units.</summary>
    public static float UnderlaySpread { get; set; } = 3f;
}

/// <summary>
/// A text label with rich markup (<see cref="RichTextParser"/>): colours, sizes, bold and italic faces,
/// underline, strike-through, inline sprites and links; an outline and an underlay (a soft shadow behind
/// the glyphs) whose colours can change every frame; a colour gradient; a font family with fallbacks.
/// Laid out again only when the text, a setting or the rectangle changes; colour changes only redraw.
/// </summary>
public sealed class RichTextLabel : Graphic, ILayoutSource, IOnPointerClick
{
    /// <summary>
    /// One placed character or sprite. Layout fills all but Position and Line, which BreakAndPlace
    /// writes once the breaks are known. A sprite has no Font and keeps Codepoint 0.
    /// </summary>
    private struct Glyph
    {
        public int Codepoint;
        public FontAsset? Font;
        public Sprite? Sprite;
        public Vector2 Position;      // top-left of the advance box, label space
        public float Size, Advance;
        public Color? Color;
        public RichStyle Style;
        public bool SyntheticBold;
        public int Link;              // index into _links + 1, or 0
        public int Line;
    }

    private string _text = "";
    private readonly List<Glyph> _glyphs = new();
    private readonly List<string> _links = new();
    private readonly List<(float Top, float Height, float Width, float Ascent)> _lines = new();
    /// <summary>
    /// The _laid fields hold the inputs of the last layout, which EnsureLayout compares with the
    /// current ones.
    /// </summary>
    private string? _laidText;
    private UIRect _laidRect;
    private float _laidSize;
    private bool _laidWrap;
    private Alignment _laidAlignment;
    private RichFontAsset? _laidFont;
    private float _blockWidth, _blockHeight, _blockLeft, _blockTop;

    public RichTextLabel() => RaycastTarget = false;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            // An equal string must not replace the stored object, since EnsureLayout takes a new
            // reference for new text.
            if (_text == value) return;
            _text = value;
            Transform.Touch();
        }
    }

    public RichFontAsset? Font { get; set; }

    public RichSpriteAsset? Sprites { get; set; }

    public float FontSize { get; set; } = 32f;

    public Alignment Alignment { get; set; } = Alignment.UpperLeft;

    public bool Wrap { get; set; } = true;

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness in canvas units; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>The underlay's colour; a clear colour (alpha 0) draws none. Animatable: a change only redraws.</summary>
    public Color UnderlayColor { get; set; } = Color.Clear;

    /// <summary>
    /// Y points up, so the default moves the shadow right and down.
    /// </summary>
    public Vector2 UnderlayOffset { get; set; } = new(2, -2);

    /// <summary>0 for a hard copy; up to 1 for a wide soft edge.</summary>
    public float UnderlaySoftness { get; set; } = 0.5f;

    public RichColorGradient? Gradient { get; set; }

    [NotSerialized]
    public UIAction<string> OnLinkClicked { get; } = new();

    /// <summary>
    /// With Wrap on this is the widest line after wrapping at the current rectangle, not the length
    /// of the unbroken text. It is -1 while no font is set here or in the defaults.
    /// </summary>
    public float PreferredWidth => EnsureLayout() ? _blockWidth : -1;

    public float PreferredHeight => EnsureLayout() ? _blockHeight : -1;

    /// <summary>Characters laid out (sprites count as one).</summary>
    public int GlyphCount => EnsureLayout() ? _glyphs.Count : 0;

    /// <summary>
    /// At least 1 once there is a font, since empty text still lays out as one empty line.
    /// </summary>
    public int LineCount => EnsureLayout() ? _lines.Count : 0;

    /// <summary>The link under a screen point, or null.</summary>
    public string? LinkAt(Vector2 screenPoint)
    {
        if (!EnsureLayout() || !RectTransform.WorldToLocal(screenPoint, out var p)) return null;
        foreach (var g in _glyphs)
        {
            if (g.Link == 0) continue;
            var line = _lines[g.Line];
            // The hit box is the glyph's advance by the full height of its line, so spaces inside
            // a link and the room above small letters count as hits.
            if (p.X >= g.Position.X && p.X <= g.Position.X + g.Advance && p.Y <= line.Top && p.Y >= line.Top - line.Height)
                return _links[g.Link - 1];
        }

        return null;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        var link = LinkAt(eventData.Position);
        if (link is not null) OnLinkClicked.Invoke(link);
    }

    private RichFontAsset? FontFamily => Font ?? RichTextSettings.DefaultFont;

    private bool EnsureLayout()
    {
        var family = FontFamily;
        if (family is null) return false;
        var rect = RectTransform.Rect;
        // Colours, gradient, outline and underlay are absent because Populate reads them on each
        // draw. On the first call _laidText is null, which forces a layout even for empty text.
        if (ReferenceEquals(_laidText, _text) && _laidRect == rect && _laidSize == FontSize && _laidWrap == Wrap && _laidAlignment == Alignment && _laidFont == family)
            return true;
        Layout(family, rect);
        _laidText = _text;
        _laidRect = rect;
        _laidSize = FontSize;
        _laidWrap = Wrap;
        _laidAlignment = Alignment;
        _laidFont = family;
        return true;
    }

    private void Layout(RichFontAsset family, UIRect rect)
    {
        _glyphs.Clear();
        _links.Clear();
        _lines.Clear();
        var sprites = Sprites ?? RichTextSettings.DefaultSprites;
        foreach (var run in RichTextParser.Parse(_text))
        {
            // A negative size is a multiple of FontSize, a positive one is absolute: with FontSize
            // 32, -1.5 gives 48 and 20 gives 20.
            var size = run.Size is { } s ? (s < 0 ? -s * FontSize : s) : FontSize;
            var link = 0;
            if (run.Link is not null)
            {
                // Runs with the same link string share one entry, so a link split by other tags is
                // listed once.
                var at = _links.IndexOf(run.Link);
                if (at < 0) { _links.Add(run.Link); at = _links.Count - 1; }
                link = at + 1;
            }

            if (run.IsSprite)
            {
                if (sprites is null || !sprites.Sprites.TryGetValue(run.Sprite!, out var sprite))
                {
                    EngineLog.Warning($"[RichTextLabel] '{Transform.Path}': no sprite named '{run.Sprite}'");
                    continue;
                }

                var lineHeight = TrueTypeMetrics.For(family.Regular).LineHeight(size);
                // The sprite is one line high and keeps its proportions: 64 by 32 at a line height
                // of 40 becomes 80 wide. One of zero height is taken as square.
                var w = sprite.Rect.Height > 0 ? lineHeight * sprite.Rect.Width / sprite.Rect.Height : lineHeight;
                _glyphs.Add(new Glyph { Sprite = sprite, Size = size, Advance = w, Color = run.Color, Style = run.Style, Link = link });
                continue;
            }

            var text = run.Text;
            for (var i = 0; i < text.Length; i++)
            {
                int cp = text[i];
                // A surrogate pair becomes one code point, and ++i steps over its low half. An
                // unpaired surrogate goes on as its own value.
                if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(text[i], text[++i]);
                // Dropped so that a carriage return with a line feed makes one break.
                if (cp == '\r') continue;
                var face = family.FaceFor(cp, run.Style, out var synthetic);
                // The second copy of a synthetic bold glyph sits one unit to the right, so the
                // advance grows by one. A line feed has no width but stays in the list for
                // BreakAndPlace.
                var advance = cp == '\n' ? 0 : TrueTypeMetrics.For(face).Advance(cp, size) + (synthetic ? 1 : 0);
                _glyphs.Add(new Glyph { Codepoint = cp, Font = face, Size = size, Advance = advance, Color = run.Color, Style = run.Style, SyntheticBold = synthetic, Link = link });
            }
        }

        BreakAndPlace(rect);
    }

    /// <summary>
    /// Finds the line starts, measures each line, then places the glyphs. Placing has to wait for
    /// all the measuring, because vertical alignment needs the height of the whole block.
    /// </summary>
    private void BreakAndPlace(UIRect rect)
    {
        var maxWidth = Wrap ? rect.Width : float.PositiveInfinity;
        // The span points into the list's own storage, so Position and Line are written in place;
        // _glyphs must not gain or lose items while it is in use.
        var glyphs = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_glyphs);
        var lineStarts = new List<int> { 0 };
        float x = 0;
        // Index of the last glyph the line may end with; a value before the line's start means
        // there is none.
        var lastBreak = -1;
        for (var i = 0; i < glyphs.Length; i++)
        {
            ref var g = ref glyphs[i];
            if (g.Codepoint == '\n')
            {
                // The line feed belongs to the line it ends. After a final one the next start
                // equals the glyph count, which gives an empty last line.
                lineStarts.Add(i + 1);
                x = 0;
                lastBreak = -1;
                continue;
            }

            // The x > 0 test lets a glyph wider than the label stand alone on a line; without it
            // an empty line would open before that glyph.
            if (x + g.Advance > maxWidth && x > 0)
            {
                // Break after the last space, or before this character when it may start a line (ideographs).
                var start = lastBreak >= lineStarts[^1] ? lastBreak + 1 : i;
                lineStarts.Add(start);
                x = 0;
                // Glyphs carried down count towards the new line. At width 100 and 25 per glyph,
                // "aa bb" overflows at the last b: the new line starts at the first b and x
                // restarts at 25.
                for (var k = start; k < i; k++) x += glyphs[k].Advance;
                lastBreak = -1;
            }

            x += g.Advance;
            // A space may end a line, so the break lies after it; an ideograph may start one, so
            // the break lies before it, at i - 1.
            if (g.Codepoint == ' ' || TextLayout.IsIdeographic(g.Codepoint)) lastBreak = g.Codepoint == ' ' ? i : i - 1;
        }

        _blockWidth = 0;
        _blockHeight = 0;
        var lineMetrics = new List<(int Start, int End, float Width, float Height, float Ascent)>();
        for (var l = 0; l < lineStarts.Count; l++)
        {
            var start = lineStarts[l];
            var end = l + 1 < lineStarts.Count ? lineStarts[l + 1] : glyphs.Length;
            float width = 0, height = 0, ascent = 0;
            for (var i = start; i < end; i++)
            {
                ref var g = ref glyphs[i];
                // A space that ends the line is left out, so the line centres and right-aligns on
                // what is visible.
                if (g.Codepoint != '\n' && !(i == end - 1 && g.Codepoint == ' ')) width += g.Advance;
                var m = TrueTypeMetrics.For(g.Font ?? FontFamily!.Regular);
                height = MathF.Max(height, m.LineHeight(g.Size));
                ascent = MathF.Max(ascent, m.Ascent * m.Scale(g.Size));
            }

            // No glyph gave a height, as with empty text or after a final line feed, so the
            // regular face at FontSize sets it.
            if (height == 0)
            {
                var m = TrueTypeMetrics.For(FontFamily!.Regular);
                height = m.LineHeight(FontSize);
                ascent = m.Ascent * m.Scale(FontSize);
            }

            lineMetrics.Add((start, end, width, height, ascent));
            _blockWidth = MathF.Max(_blockWidth, width);
            _blockHeight += height;
        }

        // Alignment is read as row times 3 plus column from the upper left, so 5 is the middle
        // row, right column. The enum's order must keep to this.
        var column = (int)Alignment % 3;
        var row = (int)Alignment / 3;
        // Lines go downwards from top. In a rectangle from 0 to 100, a block 40 high starts at
        // 100, 70 or 40 for the three rows.
        var top = row switch
        {
            0 => rect.Y + rect.Height,
            1 => rect.Y + (rect.Height + _blockHeight) * 0.5f,
            _ => rect.Y + _blockHeight,
        };
        _blockTop = top;
        _blockLeft = float.MaxValue;
        for (var l = 0; l < lineMetrics.Count; l++)
        {
            var (start, end, width, height, ascent) = lineMetrics[l];
            var left = column switch { 0 => rect.X, 1 => rect.X + (rect.Width - width) * 0.5f, _ => rect.X + rect.Width - width };
            _blockLeft = MathF.Min(_blockLeft, left);
            _lines.Add((top, height, width, ascent));
            var pen = left;
            for (var i = start; i < end; i++)
            {
                ref var g = ref glyphs[i];
                var m = TrueTypeMetrics.For(g.Font ?? FontFamily!.Regular);
                var glyphAscent = g.Sprite is null ? m.Ascent * m.Scale(g.Size) : ascent;
                // Smaller glyphs are lowered onto the shared baseline: in a line of ascent 30, a
                // glyph of ascent 12 starts 18 below the top. A sprite hangs from the top itself.
                g.Position = new Vector2(pen, top - (ascent - glyphAscent));
                g.Line = l;
                pen += g.Advance;
            }

            top -= height;
        }
    }

    public override void Populate(DrawList list, float groupAlpha)
    {
        if (_text.Length == 0 || !EnsureLayout()) return;
        var m = RectTransform.LocalToWorld;
        // AddGlyph gets a transformed position and a plain size, so the matrix's X scale is
        // applied to the size by hand; AddRect takes the matrix itself.
        var scale = new Vector2(m.M11, m.M12).Length();
        var tint = Tint;

        // Behind the glyphs: the underlay (several faint copies for a soft edge), then the outline.
        if (UnderlayColor.A > 0)
        {
            var spread = Math.Clamp(UnderlaySoftness, 0f, 1f) * RichTextSettings.UnderlaySpread;
            var rings = spread > 0 ? 2 : 0;
            var copies = 1 + rings * 4;
            // Overlapping copies add up, so each is made fainter: a soft edge draws 9 copies, and
            // an alpha of 0.9 becomes 0.3 in each.
            var alpha = UnderlayColor.A / MathF.Sqrt(copies);
            DrawCopies(list, m, scale, UnderlayOffset, UnderlayColor.WithAlpha(alpha) * tint, groupAlpha);
            for (var r = 1; r <= rings; r++)
            {
                var d = spread * r / rings;
                foreach (var dir in Directions)
                    DrawCopies(list, m, scale, UnderlayOffset + dir * d, UnderlayColor.WithAlpha(alpha) * tint, groupAlpha);
            }
        }

        // Each copy is a full pass over the glyphs; a soft underlay and an outline bring the total
        // to 14 passes, the main one included.
        if (OutlineWidth > 0 && OutlineColor.A > 0)
            foreach (var dir in Directions)
                DrawCopies(list, m, scale, dir * OutlineWidth, OutlineColor * tint, groupAlpha);

        var glyphs = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_glyphs);
        for (var i = 0; i < glyphs.Length; i++)
        {
            ref var g = ref glyphs[i];
            var c = GlyphColor(g) * tint;
            c = c with { A = c.A * groupAlpha };
            DrawGlyph(list, m, scale, g, Vector2.Zero, c);
            var line = _lines[g.Line];
            // Bars take their height from the line, not the glyph, so they stay level across mixed
            // sizes. At line height 40 the underline starts 3.2 below the baseline and is 2.4
            // thick.
            if ((g.Style & RichStyle.Underline) != 0)
                DrawBar(list, m, g, line.Top - line.Ascent - line.Height * 0.08f, line.Height * 0.06f, c);
            if ((g.Style & RichStyle.Strikethrough) != 0)
                DrawBar(list, m, g, line.Top - line.Ascent * 0.62f, line.Height * 0.06f, c);
        }
    }

    /// <summary>
    /// Diagonals, not unit vectors: an outline of 2 shifts each copy by 2 on both axes.
    /// </summary>
    private static readonly Vector2[] Directions = [new(1, 1), new(-1, 1), new(1, -1), new(-1, -1)];

    private Color GlyphColor(in Glyph g)
    {
        // A colour from the markup replaces both the gradient and the label's Color; Populate
        // still applies the tint.
        if (g.Color is { } own) return own;
        if (Gradient is null || _blockWidth <= 0 || _blockHeight <= 0) return Color;
        // One sample per glyph, at the middle of its advance and of its line: two equal lines get
        // v 0.25 and 0.75.
        var u = Math.Clamp((g.Position.X + g.Advance * 0.5f - _blockLeft) / _blockWidth, 0, 1);
        var line = _lines[g.Line];
        var v = Math.Clamp((_blockTop - (line.Top - line.Height * 0.5f)) / _blockHeight, 0, 1);
        return Gradient.At(u, v) * Color;
    }

    private void DrawCopies(DrawList list, in Matrix3x2 m, float scale, Vector2 offset, Color color, float groupAlpha)
    {
        var glyphs = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_glyphs);
        var c = color with { A = color.A * groupAlpha };
        for (var i = 0; i < glyphs.Length; i++) DrawGlyph(list, m, scale, glyphs[i], offset, c);
    }

    private static void DrawGlyph(DrawList list, in Matrix3x2 m, float scale, in Glyph g, Vector2 offset, Color c)
    {
        if (g.Sprite is { } sprite)
        {
            // Reverses the width calculation in Layout to get the sprite's height back from its
            // advance.
            var h = g.Advance * (sprite.Rect.Width > 0 ? sprite.Rect.Height / sprite.Rect.Width : 1);
            var p = g.Position + offset;
            var uv = sprite.Uv;
            list.AddRect(sprite.Texture, m, p.X, p.Y - h, p.X + g.Advance, p.Y, uv.X, uv.Y, uv.Z, uv.W, c);
            return;
        }

        if (g.Codepoint is ' ' or '\n' || g.Font is null) return;
        var at = Vector2.Transform(g.Position + offset, m);
        list.AddGlyph(g.Font, g.Codepoint, at, g.Size * scale, c);
        if (g.SyntheticBold) list.AddGlyph(g.Font, g.Codepoint, at + new Vector2(scale, 0), g.Size * scale, c);
    }

    private static void DrawBar(DrawList list, in Matrix3x2 m, in Glyph g, float y, float thickness, Color c) =>
        list.AddRect(null, m, g.Position.X, y - thickness, g.Position.X + g.Advance, y, 0, 0, 1, 1, c);
}
