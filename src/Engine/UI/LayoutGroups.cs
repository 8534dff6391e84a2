using System.Numerics;

namespace Engine.UI;

/// <summary>Size wishes of one element for layout groups; -1 leaves a value to the element's content.</summary>
public sealed class LayoutElement : Component
{
    /// <summary>The element keeps its own placement; groups skip it.</summary>
    public bool IgnoreLayout { get; set; }

    public float MinWidth { get; set; } = -1;

    public float MinHeight { get; set; } = -1;

    public float PreferredWidth { get; set; } = -1;

    public float PreferredHeight { get; set; } = -1;

    /// <summary>Share of the space left over after preferred sizes (0: none).</summary>
    public float FlexibleWidth { get; set; } = -1;

    public float FlexibleHeight { get; set; } = -1;
}

/// <summary>Sizes its own rectangle to the preferred size of its content (a layout group or a text label).</summary>
public sealed class ContentSizeFitter : Component
{
    public bool FitWidth { get; set; }

    public bool FitHeight { get; set; } = true;
}

/// <summary>
/// Base of the layout groups: places the active children (those without <see cref="LayoutElement.IgnoreLayout"/>)
/// inside the rectangle less <see cref="Padding"/> (left, right, top, bottom). Children are anchored to the
/// group's upper-left corner.
/// </summary>
public abstract class LayoutGroup : Component
{
    /// <summary>Left, right, top, bottom.</summary>
    public Vector4 Padding { get; set; }

    public Alignment ChildAlignment { get; set; } = Alignment.UpperLeft;

    internal static bool Participates(Transform child, out LayoutElement? element)
    {
        element = null;
        if (!child.SceneObject.ActiveFlag || child is not RectTransform) return false;
        element = child.SceneObject.GetComponent<LayoutElement>();
        return element is not { IgnoreLayout: true } || !element.IsEnabledInTree;
    }

    /// <summary>The preferred size of the group's content plus padding.</summary>
    public abstract Vector2 PreferredSize();

    /// <summary>Places the children.</summary>
    public abstract void Apply();

    protected RectTransform Rect => SceneObject.RectTransform
        ?? throw new InvalidOperationException($"Layout group '{Name}' needs a rectangle transform");

    protected static void Place(RectTransform child, float x, float yFromTop, float w, float h)
    {
        child.AnchorMin = new Vector2(0, 1);
        child.AnchorMax = new Vector2(0, 1);
        child.SizeOffset = new Vector2(w, h);
        child.AnchoredPosition = new Vector2(x + w * child.Pivot.X, -yFromTop - h * (1 - child.Pivot.Y));
    }
}

/// <summary>Places children in a row (horizontal) or a column (vertical) with spacing between them.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    /// <summary>The group sets the children's size along the row (else they keep their own).</summary>
    public bool SizeChildrenWidth { get; set; } = true;

    public bool SizeChildrenHeight { get; set; } = true;

    /// <summary>Children share the leftover space (along the row) or fill the cross size.</summary>
    public bool ExpandChildrenWidth { get; set; }

    public bool ExpandChildrenHeight { get; set; }

    protected abstract int MainAxis { get; }

    public override Vector2 PreferredSize()
    {
        var axis = MainAxis;
        float main = 0, cross = 0;
        var n = 0;
        foreach (var c in Transform.Children)
        {
            if (!Participates(c, out var e)) continue;
            var size = LayoutSizes.Preferred((RectTransform)c, e);
            main += axis == 0 ? size.X : size.Y;
            cross = MathF.Max(cross, axis == 0 ? size.Y : size.X);
            n++;
        }
        if (n > 1) main += Spacing * (n - 1);
        var p = Padding;
        return axis == 0 ? new Vector2(main + p.X + p.Y, cross + p.Z + p.W) : new Vector2(cross + p.X + p.Y, main + p.Z + p.W);
    }

    public override void Apply()
    {
        var axis = MainAxis;
        var r = Rect.Rect;
        var p = Padding;
        var innerW = r.Width - p.X - p.Y;
        var innerH = r.Height - p.Z - p.W;
        var innerMain = axis == 0 ? innerW : innerH;
        var innerCross = axis == 0 ? innerH : innerW;
        float total = 0, flexTotal = 0;
        var n = 0;
        foreach (var c in Transform.Children)
        {
            if (!Participates(c, out var e)) continue;
            var size = Along(axis, ChildSize((RectTransform)c, e));
            total += size;
            flexTotal += Flexible(e, axis);
            n++;
        }
        if (n == 0) return;
        total += Spacing * (n - 1);
        var extra = MathF.Max(0, innerMain - total);
        // Children that do not fit shrink together (down to zero) when the group sets their size.
        var controlsMain = axis == 0 ? SizeChildrenWidth : SizeChildrenHeight;
        var shrink = controlsMain && total > innerMain && total - Spacing * (n - 1) > 0
            ? MathF.Max(0, innerMain - Spacing * (n - 1)) / (total - Spacing * (n - 1))
            : 1f;
        var forceMain = axis == 0 ? ExpandChildrenWidth : ExpandChildrenHeight;
        var controlMain = axis == 0 ? SizeChildrenWidth : SizeChildrenHeight;
        var controlCross = axis == 0 ? SizeChildrenHeight : SizeChildrenWidth;
        var forceCross = axis == 0 ? ExpandChildrenHeight : ExpandChildrenWidth;
        if (forceMain && flexTotal == 0) flexTotal = n;
        // Without flexible children the leftover space aligns the row within the group.
        var col = (int)ChildAlignment % 3;
        var row = (int)ChildAlignment / 3;
        var align = axis == 0 ? col * 0.5f : row * 0.5f;
        var crossAlign = axis == 0 ? row * 0.5f : col * 0.5f;
        var pos = (controlMain && flexTotal > 0) ? 0 : extra * align;
        foreach (var c in Transform.Children)
        {
            if (!Participates(c, out var e)) continue;
            var rt = (RectTransform)c;
            var own = ChildSize(rt, e);
            var mainSize = Along(axis, own) * shrink;
            if (controlMain && flexTotal > 0)
            {
                var flex = forceMain && Flexible(e, axis) <= 0 ? 1 : Flexible(e, axis);
                mainSize += extra * flex / flexTotal;
            }
            var crossSize = controlCross && forceCross ? innerCross : MathF.Min(Along(1 - axis, own), innerCross);
            var crossPos = (innerCross - crossSize) * crossAlign;
            if (axis == 0) Place(rt, p.X + pos, p.Z + crossPos, mainSize, crossSize);
            else Place(rt, p.X + crossPos, p.Z + pos, crossSize, mainSize);
            pos += mainSize + Spacing;
        }
    }

    private Vector2 ChildSize(RectTransform rt, LayoutElement? e)
    {
        var preferred = LayoutSizes.Preferred(rt, e);
        var current = rt.Size;
        return new Vector2(SizeChildrenWidth ? preferred.X : current.X, SizeChildrenHeight ? preferred.Y : current.Y);
    }

    private static float Along(int axis, Vector2 v) => axis == 0 ? v.X : v.Y;

    private static float Flexible(LayoutElement? e, int axis)
    {
        if (e is null || !e.IsEnabledInTree) return 0;
        return MathF.Max(0, axis == 0 ? e.FlexibleWidth : e.FlexibleHeight);
    }
}

public sealed class HorizontalLayout : LinearLayoutGroup
{
    protected override int MainAxis => 0;
}

public sealed class VerticalLayout : LinearLayoutGroup
{
    protected override int MainAxis => 1;
}

public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Places children in a grid of equal cells, row by row from the upper-left corner.</summary>
public sealed class GridLayout : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);

    public Vector2 Spacing { get; set; }

    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;

    public int ConstraintCount { get; set; } = 2;

    private int Count()
    {
        var n = 0;
        foreach (var c in Transform.Children)
            if (Participates(c, out _)) n++;
        return n;
    }

    private int Columns(int count, float innerWidth)
    {
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                return Math.Max(1, ConstraintCount);
            case GridConstraint.FixedRowCount:
                return Math.Max(1, (count + Math.Max(1, ConstraintCount) - 1) / Math.Max(1, ConstraintCount));
            default:
                var fit = (int)MathF.Floor((innerWidth + Spacing.X + 0.001f) / (CellSize.X + Spacing.X));
                return Math.Max(1, fit);
        }
    }

    public override Vector2 PreferredSize()
    {
        var n = Count();
        var p = Padding;
        var cols = Constraint == GridConstraint.Flexible ? Math.Max(1, Math.Min(n, Columns(n, Rect.Rect.Width - p.X - p.Y))) : Columns(n, 0);
        var rows = n == 0 ? 0 : (n + cols - 1) / cols;
        var w = cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X;
        var h = rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        return new Vector2(w + p.X + p.Y, h + p.Z + p.W);
    }

    public override void Apply()
    {
        var n = Count();
        if (n == 0) return;
        var r = Rect.Rect;
        var p = Padding;
        var cols = Columns(n, r.Width - p.X - p.Y);
        var usedCols = Math.Min(cols, n);
        var rows = (n + cols - 1) / cols;
        var w = usedCols * CellSize.X + (usedCols - 1) * Spacing.X;
        var h = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        var col = (int)ChildAlignment % 3;
        var row = (int)ChildAlignment / 3;
        var x0 = p.X + (r.Width - p.X - p.Y - w) * col * 0.5f;
        var y0 = p.Z + (r.Height - p.Z - p.W - h) * row * 0.5f;
        var i = 0;
        foreach (var c in Transform.Children)
        {
            if (!Participates(c, out _)) continue;
            var cx = i % cols;
            var cy = i / cols;
            Place((RectTransform)c, x0 + cx * (CellSize.X + Spacing.X), y0 + cy * (CellSize.Y + Spacing.Y), CellSize.X, CellSize.Y);
            i++;
        }
    }
}

/// <summary>Preferred sizes of elements for the layout groups.</summary>
public static class LayoutSizes
{
    /// <summary>
    /// The element's preferred size: its layout element's preferred values, else its layout group's or its
    /// text's preference, else zero (a group that sizes its children then shares out its space).
    /// </summary>
    public static Vector2 Preferred(RectTransform rt, LayoutElement? e)
    {
        var size = Vector2.Zero;
        var so = rt.SceneObject;
        var group = so.GetComponent<LayoutGroup>();
        if (group is not null && group.IsEnabledInTree) size = group.PreferredSize();
        else if (so.GetComponent<ILayoutSource>() is { } src)
        {
            var pw = src.PreferredWidth;
            var ph = src.PreferredHeight;
            if (pw >= 0) size.X = pw;
            if (ph >= 0) size.Y = ph;
        }
        if (e is not null && e.IsEnabledInTree)
        {
            if (e.PreferredWidth >= 0) size.X = e.PreferredWidth;
            if (e.PreferredHeight >= 0) size.Y = e.PreferredHeight;
            if (e.MinWidth >= 0) size.X = MathF.Max(size.X, e.MinWidth);
            if (e.MinHeight >= 0) size.Y = MathF.Max(size.Y, e.MinHeight);
        }
        return size;
    }
}

/// <summary>
/// The layout step of a frame: fits canvases to the screen, then walks every canvas top-down, sizing
/// content fitters and placing layout groups' children. Skipped when no transform or text changed since
/// the last pass.
/// </summary>
public sealed class LayoutSystem : IFrameSystem
{
    private long _stamp = -1;
    private int _width, _height;
    private readonly Engine.Drawing.IRenderBackend _backend;

    public LayoutSystem(Engine.Drawing.IRenderBackend backend) => _backend = backend;

    public void RunPhase(FramePhase phase) => Run();

    public void Run()
    {
        var w = _backend.Width;
        var h = _backend.Height;
        foreach (var c in Canvas.Active) c.FitToScreen(w, h);
        if (_stamp == Transform.ChangeStamp && w == _width && h == _height) return;
        // Two passes let a group whose children were just resized settle within the frame.
        for (var pass = 0; pass < 2; pass++)
            foreach (var c in Canvas.Active)
                Walk(c.Transform);
        _stamp = Transform.ChangeStamp;
        _width = w;
        _height = h;
    }

    private static void Walk(Transform t)
    {
        var so = t.SceneObject;
        if (!so.ActiveFlag || so.IsDestroyed) return;
        if (t is RectTransform rt)
        {
            var fitter = so.GetComponent<ContentSizeFitter>();
            if (fitter is not null && fitter.IsEnabledInTree)
            {
                var pref = LayoutSizes.Preferred(rt, null);
                if (fitter.FitWidth) rt.SetSize(0, pref.X);
                if (fitter.FitHeight) rt.SetSize(1, pref.Y);
            }
            var group = so.GetComponent<LayoutGroup>();
            if (group is not null && group.IsEnabledInTree) group.Apply();
        }
        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++) Walk(children[i]);
    }
}
