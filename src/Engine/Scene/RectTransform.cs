using System.Numerics;

namespace Engine;

/// <summary>
/// The transform of a UI element: a rectangle placed inside its parent's rectangle by anchors (fractions
/// of the parent), a pivot (fraction of its own size), a size delta and an anchored position.
/// </summary>
/// <remarks>
/// The element's size is the parent's size times (anchor max − anchor min) plus the size delta. Its pivot
/// sits at the anchor reference point (the parent's rectangle at the anchors, interpolated by the pivot)
/// plus the anchored position; <see cref="Transform.LocalPosition"/> X and Y add a further offset (normally
/// zero) and Z is depth. Local scale and rotation apply about the pivot. Without a rectangle parent (a
/// canvas root) the element is placed by its local position alone.
/// </remarks>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _anchoredPosition;
    private long _rectStamp = -1;
    private UIRect _rect;

    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; Touch(); } } }

    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; Touch(); } } }

    public Vector2 Pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; Touch(); } } }

    public Vector2 SizeOffset { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; Touch(); } } }

    public Vector2 AnchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition != value) { _anchoredPosition = value; Touch(); } } }

    /// <summary>The rectangle in the element's own space (the pivot is the origin).</summary>
    public UIRect Rect
    {
        get
        {
            if (_rectStamp == ChangeStamp) return _rect;
            var size = _sizeDelta;
            if (Parent is RectTransform p) size += p.Rect.Size * (_anchorMax - _anchorMin);
            _rect = new UIRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
            _rectStamp = ChangeStamp;
            return _rect;
        }
    }

    /// <summary>The element's current size (width and height of <see cref="Rect"/>).</summary>
    public Vector2 Size => Rect.Size;

    protected internal override Matrix3x2 LocalMatrix
    {
        get
        {
            var scale = LocalScale;
            var offset = new Vector2(LocalPosition.X, LocalPosition.Y);
            if (Parent is RectTransform p)
            {
                var pr = p.Rect;
                var anchor = Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
                offset += pr.Min + pr.Size * anchor + _anchoredPosition;
            }
            return Matrix3x2.CreateScale(scale.X, scale.Y)
                   * Matrix3x2.CreateRotation(LocalRotation * MathF.PI / 180f)
                   * Matrix3x2.CreateTranslation(offset);
        }
    }

    /// <summary>Sets the size along one axis (0 = width, 1 = height) keeping the anchors.</summary>
    public void SetSize(int axis, float size)
    {
        var parentSize = Parent is RectTransform p ? p.Rect.Size : Vector2.Zero;
        var d = _sizeDelta;
        if (axis == 0) d.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else d.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeOffset = d;
    }

    /// <summary>The four corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetCornersInWorld(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed", nameof(corners));
        var r = Rect;
        var m = LocalToWorld;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
    }

    /// <summary>The axis-aligned bounds of the element in world space (screen pixels for a UI canvas).</summary>
    public UIRect WorldBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetCornersInWorld(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return UIRect.FromMinMax(min, max);
        }
    }

    /// <summary>Converts a world (screen) point into this element's own space; false when the transform is degenerate.</summary>
    public bool WorldToLocal(Vector2 world, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToWorld, out var inv))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(world, inv);
        return true;
    }

    /// <summary>True when a world (screen) point lies inside the element's rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world) => WorldToLocal(world, out var local) && Rect.Contains(local);

    internal override void CopyLocalFrom(Transform other)
    {
        base.CopyLocalFrom(other);
        if (other is not RectTransform r) return;
        _anchorMin = r._anchorMin;
        _anchorMax = r._anchorMax;
        _pivot = r._pivot;
        _sizeDelta = r._sizeDelta;
        _anchoredPosition = r._anchoredPosition;
    }
}
