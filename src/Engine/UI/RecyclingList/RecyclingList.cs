using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A scroll view over a long list of items that keeps only the cells in view. As the content moves, cells
/// that leave the view go back to the <see cref="CellSource"/> and the items that come into view get a cell
/// from it, filled by the <see cref="DataSource"/>. The list places its cells itself (no layout group):
/// one after another along the scroll axis, <see cref="Spacing"/> apart, each keeping its own size, so a
/// cell may size itself while it is filled.
/// </summary>
/// <remarks>
/// Distances below are measured along the scroll axis from the content's leading edge (its top for a
/// vertical list, its left for a horizontal one). The content's extent is exact up to the last cell in
/// view; past it the remaining items are estimated at the mean size of the cells seen so far.
/// </remarks>
public abstract class RecyclingList : ScrollView
{
    private readonly int _axis;
    private readonly List<Cell> _cells = new();
    private bool _updating;
    private float _measuredSum;
    private int _measuredCount;
    private int _totalCount;

    private protected RecyclingList(int axis)
    {
        _axis = axis;
        Horizontal = axis == 0;
        Vertical = axis == 1;
    }

    private struct Cell
    {
        public RectTransform Rect;
        public int Index;
        public float Start;
        public float Size;

        public readonly float End => Start + Size;
    }

    [NotSerialized]
    public IRecyclingCellSource? CellSource { get; set; }

    [NotSerialized]
    public IRecyclingDataSource? DataSource { get; set; }

    /// <summary>The number of items. Lowering it drops the cells past the end at the next update.</summary>
    [NotSerialized]
    public int TotalCount
    {
        get => _totalCount;
        set => _totalCount = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"Recycling list '{Name}' cannot hold a negative number of items");
    }

    /// <summary>Gap between two cells.</summary>
    public float Spacing { get; set; }

    /// <summary>Space before the first cell.</summary>
    public float PaddingStart { get; set; }

    /// <summary>Space after the last cell.</summary>
    public float PaddingEnd { get; set; }

    /// <summary>Number of cells currently shown.</summary>
    public int CellCount => _cells.Count;

    /// <summary>Item index of the first cell shown, or -1.</summary>
    public int FirstItem => _cells.Count > 0 ? _cells[0].Index : -1;

    /// <summary>Item index of the last cell shown, or -1.</summary>
    public int LastItem => _cells.Count > 0 ? _cells[^1].Index : -1;

    /// <summary>The cell showing item <paramref name="index"/>, or null when that item is not in view.</summary>
    public RectTransform? GetCell(int index)
    {
        foreach (var c in _cells)
            if (c.Index == index) return c.Rect;
        return null;
    }

    /// <summary>
    /// Gives every cell back, puts the content at offset 0 and fills the view again from item 0. Call it
    /// after the item count or the data changed.
    /// </summary>
    public void RefillCells()
    {
        var content = Content ?? throw new InvalidOperationException($"Recycling list '{Name}' has no content to hold its cells");
        if (_updating) throw new InvalidOperationException($"Recycling list '{Name}' cannot be refilled while it is placing cells");
        Velocity = Vector2.Zero;
        ReturnAll();
        _measuredSum = 0;
        _measuredCount = 0;
        PrepareContent(content);
        content.AnchoredPosition = Vector2.Zero;
        UpdateCells();
    }

    /// <summary>Brings the cells in line with the content's current position.</summary>
    public void UpdateCells()
    {
        var content = Content;
        if (_updating || content is null) return;
        _updating = true;
        try
        {
            while (_cells.Count > 0 && _cells[^1].Index >= TotalCount) ReturnAt(_cells.Count - 1);
            if (TotalCount <= 0 || CellSource is null)
            {
                ReturnAll();
                SetContentExtent(content);
                return;
            }

            ViewRange(content, out var viewStart, out var viewEnd);
            while (_cells.Count > 0 && _cells[0].End <= viewStart) ReturnAt(0);
            while (_cells.Count > 0 && _cells[^1].Start >= viewEnd) ReturnAt(_cells.Count - 1);

            if (_cells.Count == 0)
            {
                var step = MeanSize + Spacing;
                var first = step > 0 ? (int)MathF.Floor((viewStart - PaddingStart) / step) : 0;
                first = Math.Clamp(first, 0, TotalCount - 1);
                AddCell(content, first, PaddingStart + first * step, atEnd: true);
            }

            while (_cells[^1].Index < TotalCount - 1 && _cells[^1].End + Spacing < viewEnd)
                AddCell(content, _cells[^1].Index + 1, _cells[^1].End + Spacing, atEnd: true);
            while (_cells[0].Index > 0 && _cells[0].Start - Spacing > viewStart)
                AddCell(content, _cells[0].Index - 1, _cells[0].Start - Spacing, atEnd: false);

            AlignFirstItem(content);
            SetContentExtent(content);
        }
        finally
        {
            _updating = false;
        }
    }

    public override void OnDrag(PointerEventData eventData)
    {
        base.OnDrag(eventData);
        UpdateCells();
    }

    public override void OnScroll(PointerEventData eventData)
    {
        base.OnScroll(eventData);
        UpdateCells();
    }

    protected internal override void OnLateFrame()
    {
        base.OnLateFrame();
        UpdateCells();
    }

    private float MeanSize => _measuredCount > 0 ? _measuredSum / _measuredCount : 0;

    /// <summary>Anchors the content at the leading edge of the view, stretched across the other axis.</summary>
    private void PrepareContent(RectTransform content)
    {
        if (_axis == 1)
        {
            content.AnchorMin = new Vector2(0, 1);
            content.AnchorMax = new Vector2(1, 1);
            content.Pivot = new Vector2(0.5f, 1);
            content.SizeOffset = content.SizeOffset with { X = 0 };
        }
        else
        {
            content.AnchorMin = new Vector2(0, 0);
            content.AnchorMax = new Vector2(0, 1);
            content.Pivot = new Vector2(0, 0.5f);
            content.SizeOffset = content.SizeOffset with { Y = 0 };
        }
    }

    /// <summary>The part of the content that the view shows, as distances from the content's leading edge.</summary>
    private void ViewRange(RectTransform content, out float start, out float end)
    {
        var view = Viewport ?? SceneObject.RectTransform ?? content;
        Span<Vector2> corners = stackalloc Vector2[4];
        view.GetCornersInWorld(corners);
        Matrix3x2.Invert(content.LocalToWorld, out var toContent);
        var min = float.MaxValue;
        var max = float.MinValue;
        for (var i = 0; i < 4; i++)
        {
            var p = Vector2.Transform(corners[i], toContent);
            var v = _axis == 0 ? p.X : -p.Y;
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
        start = min;
        end = max;
    }

    private void AddCell(RectTransform content, int index, float edge, bool atEnd)
    {
        var source = CellSource!;
        var obj = source.GetObject(index)
                  ?? throw new InvalidOperationException($"The cell source of '{Name}' gave no cell for item {index}");
        var rt = obj.RectTransform
                 ?? throw new InvalidOperationException($"The cell '{obj.Name}' for item {index} of '{Name}' has no rectangle transform");
        foreach (var c in _cells)
            if (c.Rect == rt)
                throw new InvalidOperationException($"The cell source of '{Name}' gave item {index} the cell that shows item {c.Index}");

        rt.SetParent(content, false);
        if (!obj.ActiveFlag) obj.SetActive(true);
        try
        {
            DataSource?.ProvideData(rt, index);
        }
        catch
        {
            source.ReturnObject(rt);
            throw;
        }

        var size = rt.Rect.Size;
        var length = _axis == 0 ? size.X : size.Y;
        var start = atEnd ? edge : edge - length;
        if (_axis == 1)
        {
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1);
            rt.Pivot = new Vector2(0.5f, 1);
            rt.SizeOffset = size;
            rt.AnchoredPosition = new Vector2(0, -start);
        }
        else
        {
            rt.AnchorMin = rt.AnchorMax = new Vector2(0, 0.5f);
            rt.Pivot = new Vector2(0, 0.5f);
            rt.SizeOffset = size;
            rt.AnchoredPosition = new Vector2(start, 0);
        }

        _measuredSum += length;
        _measuredCount++;
        var cell = new Cell { Rect = rt, Index = index, Start = start, Size = length };
        if (atEnd) _cells.Add(cell);
        else _cells.Insert(0, cell);
    }

    /// <summary>
    /// Cells placed backwards from an estimate may not put item 0 at the padding; shift every cell and the
    /// content together so item 0 starts there and nothing moves on screen.
    /// </summary>
    private void AlignFirstItem(RectTransform content)
    {
        if (_cells.Count == 0 || _cells[0].Index != 0) return;
        var shift = PaddingStart - _cells[0].Start;
        if (MathF.Abs(shift) < 0.01f) return;
        for (var i = 0; i < _cells.Count; i++)
        {
            var c = _cells[i];
            c.Start += shift;
            _cells[i] = c;
            c.Rect.AnchoredPosition = _axis == 0 ? new Vector2(c.Start, 0) : new Vector2(0, -c.Start);
        }
        var pos = content.AnchoredPosition;
        content.AnchoredPosition = _axis == 0 ? pos with { X = pos.X - shift } : pos with { Y = pos.Y + shift };
    }

    private void SetContentExtent(RectTransform content)
    {
        var extent = PaddingStart + PaddingEnd;
        if (_cells.Count > 0)
        {
            var last = _cells[^1];
            extent = last.End + (TotalCount - 1 - last.Index) * (MeanSize + Spacing) + PaddingEnd;
        }
        var d = content.SizeOffset;
        content.SizeOffset = _axis == 0 ? d with { X = extent } : d with { Y = extent };
    }

    private void ReturnAt(int i)
    {
        var rt = _cells[i].Rect;
        _cells.RemoveAt(i);
        CellSource?.ReturnObject(rt);
    }

    private void ReturnAll()
    {
        while (_cells.Count > 0) ReturnAt(_cells.Count - 1);
    }
}
