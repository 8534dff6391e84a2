using System.Numerics;
using Engine.Drawing;

namespace Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine parts: corners keep their size, edges and centre stretch (the sprite's border).</summary>
    Sliced,

    /// <summary>Only a part of the sprite, by <see cref="Image.FillAmount"/>, along <see cref="Image.FillMethod"/>.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>Draws a sprite (or a plain colour without one) over its rectangle.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0 to 1: how much of the image a filled image shows.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Horizontal: 0 fills from the left, 1 from the right; vertical: 0 from the bottom, 1 from the top; radial: starts at the top.</summary>
    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    /// <summary>Keep the sprite's aspect ratio inside the rectangle (simple images).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SizeToSprite()
    {
        if (Sprite is null) return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeOffset = new Vector2(Sprite.Rect.Width, Sprite.Rect.Height);
    }

    public override void Populate(DrawList list, float groupAlpha)
    {
        var color = FinalColor(groupAlpha);
        if (color.A <= 0) return;
        var rt = RectTransform;
        var r = rt.Rect;
        var m = rt.LocalToWorld;
        var s = Sprite;
        var uv = s?.Uv ?? new Vector4(0, 0, 1, 1);
        var tex = s?.Texture;
        switch (Type)
        {
            case ImageType.Sliced when s is not null && s.Border != Vector4.Zero:
                PopulateSliced(list, m, r, s, color);
                break;
            case ImageType.Filled:
                PopulateFilled(list, m, r, tex, uv, color);
                break;
            default:
                if (PreserveAspect && s is not null && s.Rect.Height > 0 && r.Height > 0)
                    r = FitAspect(r, s.Rect.Width / s.Rect.Height);
                list.AddRect(tex, m, r.X, r.Y, r.XMax, r.YMax, uv.X, uv.Y, uv.Z, uv.W, color);
                break;
        }
    }

    private static UIRect FitAspect(UIRect r, float aspect)
    {
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return new UIRect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        var h = r.Width / aspect;
        return new UIRect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    private static void PopulateSliced(DrawList list, in Matrix3x2 m, UIRect r, Sprite s, Color color)
    {
        // Border in pixels: left, bottom, right, top. Shrink it when the rectangle is smaller than the corners.
        var b = s.Border;
        var sx = b.X + b.Z > r.Width && b.X + b.Z > 0 ? r.Width / (b.X + b.Z) : 1f;
        var sy = b.Y + b.W > r.Height && b.Y + b.W > 0 ? r.Height / (b.Y + b.W) : 1f;
        Span<float> xs = [r.X, r.X + b.X * sx, r.XMax - b.Z * sx, r.XMax];
        Span<float> ys = [r.Y, r.Y + b.Y * sy, r.YMax - b.W * sy, r.YMax];
        var tw = (float)s.Texture.Width;
        var th = (float)s.Texture.Height;
        var sr = s.Rect;
        Span<float> us = [sr.X / tw, (sr.X + b.X) / tw, (sr.XMax - b.Z) / tw, sr.XMax / tw];
        // v grows downwards in the image: the bottom row of the rectangle maps to the largest v.
        Span<float> vs = [sr.YMax / th, (sr.YMax - b.Y) / th, (sr.Y + b.W) / th, sr.Y / th];
        for (var yi = 0; yi < 3; yi++)
        for (var xi = 0; xi < 3; xi++)
        {
            if (xs[xi + 1] - xs[xi] <= 0 || ys[yi + 1] - ys[yi] <= 0) continue;
            list.AddRect(s.Texture, m, xs[xi], ys[yi], xs[xi + 1], ys[yi + 1], us[xi], vs[yi + 1], us[xi + 1], vs[yi], color);
        }
    }

    private void PopulateFilled(DrawList list, in Matrix3x2 m, UIRect r, Texture? tex, Vector4 uv, Color color)
    {
        var f = _fillAmount;
        if (f <= 0) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                var w = r.Width * f;
                var du = (uv.Z - uv.X) * f;
                if (FillOrigin == 0) list.AddRect(tex, m, r.X, r.Y, r.X + w, r.YMax, uv.X, uv.Y, uv.X + du, uv.W, color);
                else list.AddRect(tex, m, r.XMax - w, r.Y, r.XMax, r.YMax, uv.Z - du, uv.Y, uv.Z, uv.W, color);
                break;
            }
            case FillMethod.Vertical:
            {
                var h = r.Height * f;
                var dv = (uv.W - uv.Y) * f;
                if (FillOrigin == 0) list.AddRect(tex, m, r.X, r.Y, r.XMax, r.Y + h, uv.X, uv.W - dv, uv.Z, uv.W, color);
                else list.AddRect(tex, m, r.X, r.YMax - h, r.XMax, r.YMax, uv.X, uv.Y, uv.Z, uv.Y + dv, color);
                break;
            }
            default:
                PopulateRadial(list, m, r, tex, uv, color, f);
                break;
        }
    }

    private void PopulateRadial(DrawList list, in Matrix3x2 m, UIRect r, Texture? tex, Vector4 uv, Color color, float f)
    {
        // A fan from the centre, starting at the top and sweeping f of a turn; the rim follows the rectangle,
        // so the sweep is split wherever it passes a corner.
        var c = r.Center;
        var cuv = new Vector2((uv.X + uv.Z) * 0.5f, (uv.Y + uv.W) * 0.5f);
        var total = f * MathF.PI * 2f;
        var dir = FillClockwise ? -1f : 1f;
        Span<float> cuts = stackalloc float[6];
        var n = 0;
        cuts[n++] = 0;
        var hx = r.Width * 0.5f;
        var hy = r.Height * 0.5f;
        // Corners as sweep angles from the top, in sweep order.
        var a = MathF.Atan2(hx, hy);
        Span<float> corners = [a, MathF.PI - a, MathF.PI + a, 2 * MathF.PI - a];
        foreach (var k in corners)
            if (k > 0 && k < total) cuts[n++] = k;
        cuts[n++] = total;
        var start = Vector2.Transform(c, m);
        for (var i = 0; i + 1 < n; i++)
        {
            var p0 = EdgePoint(r, c, MathF.PI / 2 + dir * cuts[i]);
            var p1 = EdgePoint(r, c, MathF.PI / 2 + dir * cuts[i + 1]);
            list.AddTriangle(tex, start, Vector2.Transform(p0, m), Vector2.Transform(p1, m), cuv, UvAt(r, uv, p0), UvAt(r, uv, p1), color);
        }
    }

    private static Vector2 EdgePoint(UIRect r, Vector2 c, float angle)
    {
        // The point where a ray from the centre at this angle leaves the rectangle.
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var hx = r.Width * 0.5f;
        var hy = r.Height * 0.5f;
        var tx = MathF.Abs(d.X) > 1e-6f ? hx / MathF.Abs(d.X) : float.MaxValue;
        var ty = MathF.Abs(d.Y) > 1e-6f ? hy / MathF.Abs(d.Y) : float.MaxValue;
        return c + d * MathF.Min(tx, ty);
    }

    private static Vector2 UvAt(UIRect r, Vector4 uv, Vector2 p)
    {
        var fx = (p.X - r.X) / r.Width;
        var fy = (p.Y - r.Y) / r.Height;
        return new Vector2(uv.X + (uv.Z - uv.X) * fx, uv.W - (uv.W - uv.Y) * fy);
    }
}
