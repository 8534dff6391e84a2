using System.Numerics;
using Engine.Drawing;

namespace Engine.UI;

/// <summary>Something that tells layout groups how big it would like to be.</summary>
public interface ILayoutSource
{
    /// <summary>Preferred width, or a negative number for "no preference".</summary>
    float PreferredWidth { get; }

    /// <summary>Preferred height at the element's current width, or a negative number for "no preference".</summary>
    float PreferredHeight { get; }
}

/// <summary>
/// A text label: TrueType font, size in canvas units, colour, alignment, wrapping, line spacing and rich
/// colour tags (&lt;color=#RRGGBB&gt;…&lt;/color&gt; or colour names). The layout is redone only when the text,
/// its settings or its rectangle change.
/// </summary>
public sealed class TextLabel : Graphic, ILayoutSource
{
    private string _text = "";
    private readonly TextLayout _layout = new();
    private bool _layoutValid;
    private string? _laidText;
    private FontAsset? _laidFont;
    private float _laidSize, _laidSpacing;
    private UIRect _laidRect;
    private Alignment _laidAlignment;
    private bool _laidWrap, _laidRich;
    private Color _laidColor;
    private FontAsset? _failedFont;
    private bool _warnedNoFont;

    /// <summary>Used by labels without a font of their own.</summary>
    public static FontAsset? DefaultFont { get; set; }

    public TextLabel() => RaycastTarget = false;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (ReferenceEquals(_text, value) || _text == value) return;
            _text = value;
            Transform.Touch(); // layout groups may need to resize
        }
    }

    public FontAsset? Font { get; set; }

    public float FontSize { get; set; } = 32f;

    public Alignment Alignment { get; set; } = Alignment.UpperLeft;

    /// <summary>Wrap lines at the rectangle's width; otherwise lines run past it.</summary>
    public bool Wrap { get; set; } = true;

    public bool RichText { get; set; } = true;

    public float LineSpacing { get; set; } = 1f;

    /// <summary>The current layout (updated on demand).</summary>
    public TextLayout Layout
    {
        get
        {
            EnsureLayout();
            return _layout;
        }
    }

    public float PreferredWidth => EnsureLayout() ? _layout.PreferredWidth : -1;

    public float PreferredHeight => EnsureLayout() ? _layout.Height : -1;

    private bool EnsureLayout()
    {
        var font = Font ?? DefaultFont;
        if (font is null)
        {
            if (!_warnedNoFont && _text.Length > 0) EngineLog.Warning($"[TextLabel] '{Transform.Path}' has no font (and no default font is set): its text is not drawn");
            _warnedNoFont = true;
            return false;
        }
        var rect = RectTransform.Rect;
        if (_layoutValid && ReferenceEquals(_laidText, _text) && _laidFont == font && _laidSize == FontSize && _laidRect == rect
            && _laidAlignment == Alignment && _laidWrap == Wrap && _laidRich == RichText && _laidSpacing == LineSpacing && _laidColor == Color)
            return true;
        TrueTypeMetrics metrics;
        try
        {
            metrics = TrueTypeMetrics.For(font);
        }
        catch (InvalidDataException e)
        {
            if (_failedFont != font) EngineLog.Error($"[TextLabel] '{Transform.Path}': {e.Message}");
            _failedFont = font;
            return false;
        }
        _layout.Layout(_text, metrics, FontSize, rect.Min, rect.Size, Alignment, Wrap, RichText, LineSpacing, Color);
        _laidText = _text;
        _laidFont = font;
        _laidSize = FontSize;
        _laidRect = rect;
        _laidAlignment = Alignment;
        _laidWrap = Wrap;
        _laidRich = RichText;
        _laidSpacing = LineSpacing;
        _laidColor = Color;
        _layoutValid = true;
        return true;
    }

    public override void Populate(DrawList list, float groupAlpha)
    {
        if (_text.Length == 0 || !EnsureLayout()) return;
        var font = Font ?? DefaultFont!;
        var m = RectTransform.LocalToWorld;
        var scale = new Vector2(m.M11, m.M12).Length();
        var pixelSize = FontSize * scale;
        var tint = Tint;
        var glyphs = _layout.Glyphs;
        for (var i = 0; i < glyphs.Length; i++)
        {
            ref readonly var g = ref glyphs[i];
            var c = g.Color * tint;
            list.AddGlyph(font, g.Codepoint, Vector2.Transform(g.Position, m), pixelSize, c with { A = c.A * groupAlpha });
        }
    }
}
