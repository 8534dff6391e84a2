using System.Numerics;
using Engine.Drawing;

namespace Engine.UI;

/// <summary>
/// Base of everything drawn in a canvas (images, text labels). A graphic has a colour, an extra tint set
/// by controls (hover, press, disabled) and a raycast-target flag that makes it hit by pointers.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Multiplies <see cref="Color"/>; controls use it for their state colours.</summary>
    [NotSerialized]
    public Color Tint { get; set; } = Color.White;

    /// <summary>Whether pointers hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => SceneObject.RectTransform
        ?? throw new InvalidOperationException($"'{Name}' needs a rectangle transform to hold a {GetType().Name}");

    /// <summary>Colour with tint and the inherited group opacity applied.</summary>
    protected Color FinalColor(float groupAlpha)
    {
        var c = Color * Tint;
        return c with { A = c.A * groupAlpha };
    }

    /// <summary>Adds this graphic's items to the draw list (screen space is this object's world space).</summary>
    public abstract void Populate(DrawList list, float groupAlpha);

    /// <summary>True when a screen point hits the graphic's own shape (the rectangle, by default).</summary>
    public virtual bool HitTest(Vector2 screenPoint) => RectTransform.ContainsWorldPoint(screenPoint);
}
