using System.Numerics;

namespace Engine.Drawing;

/// <summary>How a world renderer reacts to sprite masks.</summary>
public enum MaskInteraction
{
    /// <summary>Masks do not affect it.</summary>
    None,

    /// <summary>Drawn only inside the nearest sprite mask on its object or above it.</summary>
    VisibleInsideMask,
}

/// <summary>
/// Limits the renderers below it in the scene (those with <see cref="MaskInteraction.VisibleInsideMask"/>) to
/// the shape of its sprite as placed by the transform: they show where the sprite's image is at least half
/// opaque. The mask itself is not drawn.
/// </summary>
public sealed class SpriteMask : Component
{
    public Sprite? Sprite { get; set; }

    /// <summary>Adds the start of masking for a world-to-screen mapping; false without a sprite (nothing to show through).</summary>
    internal bool Begin(DrawList list, in Matrix3x2 worldToScreen)
    {
        var s = Sprite;
        if (s is null || ScreenArea(worldToScreen) is not { } bounds) return false;
        var w = s.Rect.Width / s.PixelsPerUnit;
        var h = s.Rect.Height / s.PixelsPerUnit;
        // Screen -> the sprite's local space -> its 0..1 square (y up).
        var toScreen = Transform.LocalToWorld * worldToScreen;
        if (!Matrix3x2.Invert(toScreen, out var toLocal)) return false;
        var toUnit = toLocal * Matrix3x2.CreateTranslation(s.Pivot.X * w, s.Pivot.Y * h) * Matrix3x2.CreateScale(1f / w, 1f / h);
        var uv = s.Uv;
        list.BeginMask(s.Texture, toUnit, new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.W), bounds);
        return true;
    }

    /// <summary>The masked area in screen pixels for a world-to-screen mapping, or null without a sprite.</summary>
    public UIRect? ScreenArea(in Matrix3x2 worldToScreen)
    {
        var s = Sprite;
        if (s is null) return null;
        var w = s.Rect.Width / s.PixelsPerUnit;
        var h = s.Rect.Height / s.PixelsPerUnit;
        var x0 = -s.Pivot.X * w;
        var y0 = -s.Pivot.Y * h;
        var m = Transform.LocalToWorld * worldToScreen;
        var a = Vector2.Transform(new Vector2(x0, y0), m);
        var b = Vector2.Transform(new Vector2(x0, y0 + h), m);
        var c = Vector2.Transform(new Vector2(x0 + w, y0 + h), m);
        var d = Vector2.Transform(new Vector2(x0 + w, y0), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new UIRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>The enabled mask on <paramref name="t"/>'s object or the nearest one above it, or null.</summary>
    internal static SpriteMask? Above(Transform t)
    {
        for (var at = t; at is not null; at = at.Parent)
        {
            var comps = at.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is SpriteMask { IsEnabledInTree: true } m) return m;
        }
        return null;
    }
}
