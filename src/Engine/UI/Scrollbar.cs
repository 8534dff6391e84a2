/*
 * Scrolls a view through a draggable handle and keeps that handle in step with the view. Pointer
 * input goes through ValueAt to the Value setter, where Set writes the view's position and then
 * tells the listeners. Moves of the view come back through FollowView, which writes _value and
 * _size directly and so raises no OnValueChanged. Both paths end in UpdateVisuals, which turns the
 * two fields into handle anchors. OnPointerDown has to run before OnDrag, because it records the
 * grab offset that dragging subtracts.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A bar with a handle: <see cref="Value"/> (0 to 1) places the handle, <see cref="HandleSize"/> its share of
/// the bar. Linked to a <see cref="ScrollView"/> it follows the view's position and shows the visible share
/// of the content, and dragging it scrolls the view.
/// </summary>
public sealed class Scrollbar : Selectable, IOnDrag, IOnInitializePotentialDrag, IOnBeginDrag
{
    private float _value, _size = 0.2f;
    private ScrollView? _view;
    private Action<Vector2>? _viewListener;
    /// <summary>
    /// Distance from the handle's start to the pointer in the parent's local units, taken at the
    /// press and reused for the whole drag.
    /// </summary>
    private Vector2 _grabOffset;

    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.BottomToTop;

    [NotSerialized]
    public UIAction<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The handle's share of the bar, 0 to 1.</summary>
    public float HandleSize
    {
        get => _size;
        set
        {
            _size = Math.Clamp(value, 0f, 1f);
            UpdateVisuals();
        }
    }

    private int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>The scroll view this bar drives and follows (on its axis).</summary>
    public ScrollView? ScrollView
    {
        get => _view;
        set
        {
            if (_view == value) return;
            // Removal needs the same delegate instance that was added, hence the cached field.
            // Assigning null, as OnDestroyed does, only unlinks.
            if (_view is not null && _viewListener is not null) _view.OnValueChanged.RemoveListener(_viewListener);
            _view = value;
            if (_view is null) return;
            _viewListener ??= _ => FollowView();
            _view.OnValueChanged.AddListener(_viewListener);
            FollowView();
        }
    }

    private void Set(float value, bool notify)
    {
        var v = Math.Clamp(value, 0f, 1f);
        // A drag held against an end of the bar stops here, without repeated writes to the view or
        // calls.
        if (v == _value) return;
        _value = v;
        UpdateVisuals();
        if (!notify) return;
        if (_view is not null)
        {
            var p = _view.NormalizedPosition;
            _view.NormalizedPosition = Axis == 0 ? p with { X = v } : p with { Y = v };
        }

        OnValueChanged.Invoke(v);
    }

    private void FollowView()
    {
        if (_view is null || _view.Content is null) return;
        var viewRect = (_view.Viewport ?? _view.SceneObject.RectTransform)?.Rect;
        var content = _view.Content.Rect;
        if (viewRect is { } vr)
        {
            var seen = Axis == 0 ? vr.Width : vr.Height;
            var whole = Axis == 0 ? content.Width : content.Height;
            // A view 250 high over 1000 of content gives 0.25; content shorter than the view
            // clamps to 1, and empty content gives 1 instead of a division by zero.
            _size = whole <= 0 ? 1f : Math.Clamp(seen / whole, 0f, 1f);
        }

        var p = _view.NormalizedPosition;
        // Going through Set here would write the position back to the view and raise
        // OnValueChanged.
        _value = Math.Clamp(Axis == 0 ? p.X : p.Y, 0f, 1f);
        UpdateVisuals();
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        if (_view is not null) FollowView();
        else UpdateVisuals();
    }

    protected internal override void OnDestroyed() => ScrollView = null;

    // The view reports its moves as it makes them; a position set from code shows by the next frame at the latest.
    protected internal override void OnLateFrame()
    {
        base.OnLateFrame();
        if (_view is not null && !_view.IsDestroyed) FollowView();
    }

    private void UpdateVisuals()
    {
        if (HandleRect is null || HandleRect.IsDestroyed) return;
        var at = Reversed ? 1 - _value : _value;
        // The handle travels only the part of the bar it doesn't cover: value 0.5 with size 0.2
        // starts it at 0.5 * 0.8 = 0.4 and ends it at 0.6.
        var start = at * (1 - _size);
        var min = Vector2.Zero;
        var max = Vector2.One;
        if (Axis == 0) { min.X = start; max.X = start + _size; }
        else { min.Y = start; max.Y = start + _size; }
        HandleRect.AnchorMin = min;
        HandleRect.AnchorMax = max;
    }

    /// <summary>
    /// Inverts the placement done by UpdateVisuals. On a bar 200 long with size 0.2 the travel is
    /// 160, so a pointer at 120 with offset 20 gives 100 / 160 = 0.625, or 0.375 when reversed.
    /// With no travel left, or no local point, the current value stays.
    /// </summary>
    private float ValueAt(Vector2 screen, Vector2 offset)
    {
        var area = HandleRect?.Parent as RectTransform;
        if (area is null || !area.WorldToLocal(screen, out var local)) return _value;
        var r = area.Rect;
        var length = (Axis == 0 ? r.Width : r.Height) * (1 - _size);
        if (length <= 0) return _value;
        var handleStart = (Axis == 0 ? local.X - r.X : local.Y - r.Y) - (Axis == 0 ? offset.X : offset.Y);
        var t = Math.Clamp(handleStart / length, 0f, 1f);
        return Reversed ? 1 - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button != PointerButton.Left || !IsInteractable || HandleRect is null) return;
        // Grabbing the handle keeps the grab point under the pointer; a press beside it centres the handle there.
        var area = HandleRect.Parent as RectTransform;
        if (HandleRect.ContainsWorldPoint(eventData.Position) && area is not null && area.WorldToLocal(eventData.Position, out var local))
        {
            var h = HandleRect.WorldBounds;
            area.WorldToLocal(h.Min, out var handleMin);
            _grabOffset = local - handleMin;
        }
        else
        {
            var r = area?.Rect ?? default;
            // Half the handle's length, 20 for a bar of 200 with size 0.2.
            var half = (Axis == 0 ? r.Width : r.Height) * _size * 0.5f;
            _grabOffset = Axis == 0 ? new Vector2(half, 0) : new Vector2(0, half);
            Value = ValueAt(eventData.Position, _grabOffset);
        }
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.DragAfterThreshold = false;

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && IsInteractable) Value = ValueAt(eventData.Position, _grabOffset);
    }
}
