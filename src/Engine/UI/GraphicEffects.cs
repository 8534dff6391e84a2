using System.Numerics;
using Engine.Drawing;

namespace Engine.UI;

/// <summary>
/// Changes what the graphics of its object draw: after a graphic has added its items, the effect adds
/// moved, recoloured copies of them and puts those first, so they show behind the graphic.
/// </summary>
public abstract class GraphicEffect : Component
{
    /// <summary>The copies' colour; its alpha is multiplied by each item's own.</summary>
    public Color EffectColor { get; set; } = new(0, 0, 0, 0.5f);

    /// <summary>Offset of the copies in canvas units (x right, y up).</summary>
    public Vector2 EffectDistance { get; set; } = new(1, -1);

    /// <summary>Whether the copies keep the graphic's alpha.</summary>
    public bool UseGraphicAlpha { get; set; } = true;

    /// <summary>The offsets (already in screen pixels) at which copies are drawn.</summary>
    protected abstract int Offsets(Vector2 distance, Span<Vector2> offsets);

    internal void Apply(DrawList list, int first)
    {
        var count = list.Count - first;
        if (count <= 0) return;
        Span<Vector2> offsets = stackalloc Vector2[8];
        var scale = ScreenScale();
        var n = Offsets(EffectDistance * scale, offsets);
        for (var k = 0; k < n; k++)
        for (var i = 0; i < count; i++)
        {
            var item = list[first + i];
            Move(ref item, offsets[k]);
            var a = EffectColor.A * (UseGraphicAlpha ? item.Color.A : 1f);
            item.Color = EffectColor.WithAlpha(a);
            if (a > 0) list.Add(item);
        }

        // The copies go first (behind); the graphic's own items keep their order after them.
        Rotate(list, first, list.Count - first, count);
    }

    private float ScreenScale()
    {
        var m = SceneObject.RectTransform?.LocalToWorld ?? Matrix3x2.Identity;
        return new Vector2(m.M11, m.M12).Length();
    }

    private static void Move(ref DrawItem item, Vector2 d)
    {
        switch (item.Kind)
        {
            case DrawKind.Mesh:
                item.Matrix.Translation += d;
                break;
            default:
                item.P0 += d; item.P1 += d; item.P2 += d; item.P3 += d;
                break;
        }
    }

    /// <summary>Rotates items [start, start + length) left by <paramref name="by"/>.</summary>
    private static void Rotate(DrawList list, int start, int length, int by)
    {
        if (by <= 0 || by >= length) return;
        Reverse(list, start, by);
        Reverse(list, start + by, length - by);
        Reverse(list, start, length);
    }

    private static void Reverse(DrawList list, int start, int length)
    {
        for (int i = start, j = start + length - 1; i < j; i++, j--)
            (list[i], list[j]) = (list[j], list[i]);
    }
}

/// <summary>A copy of the graphic behind it, moved by <see cref="GraphicEffect.EffectDistance"/>.</summary>
public sealed class Shadow : GraphicEffect
{
    protected override int Offsets(Vector2 distance, Span<Vector2> offsets)
    {
        offsets[0] = distance;
        return 1;
    }
}

/// <summary>Four copies around the graphic (±x, ±y by <see cref="GraphicEffect.EffectDistance"/>): an outline.</summary>
public sealed class Outline : GraphicEffect
{
    protected override int Offsets(Vector2 distance, Span<Vector2> offsets)
    {
        var d = new Vector2(MathF.Abs(distance.X), MathF.Abs(distance.Y));
        offsets[0] = new Vector2(d.X, d.Y);
        offsets[1] = new Vector2(-d.X, d.Y);
        offsets[2] = new Vector2(d.X, -d.Y);
        offsets[3] = new Vector2(-d.X, -d.Y);
        return 4;
    }
}
