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
/// the area of its sprite: the screen rectangle around the sprite as placed by the transform. The mask
/// itself is not drawn. Shapes are masked by their bounding rectangle, so a turned mask clips to the
/// rectangle around it.
/// </summary>
public sealed class SpriteMask : Component
{
    public Sprite? Sprite { get; set; }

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
                if (comps[i] is SpriteMask { IsActiveAndEnabled: true } m) return m;
        }
        return null;
    }
}
