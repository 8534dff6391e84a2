/*
 * Keeps a number within a range and converts between it, a 0 to 1 share of the range and a place
 * on screen. Presses and drags go through UpdateDrag to NormalizedValue, arrow keys go through
 * OnMove to Value, and both arrive in Set, which limits the number, redraws and then tells the
 * listeners. UpdateVisuals goes the other way, from the number to the anchors of the fill and the
 * handle.
 */
using System.Numerics;

namespace Engine.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill rectangle (its anchors
/// stretched to the value) and a handle (its anchors placed at the value). Pressing or dragging inside the
/// handle's area (or the fill's, without a handle) sets the value; arrow keys step it by a tenth.
/// </summary>
public sealed class Slider : Selectable, IOnDrag, IOnInitializePotentialDrag, IOnMove
{
    private float _value;

    public RectTransform? FillRect { get; set; }

    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    public bool IntegersOnly { get; set; }

    [NotSerialized]
    public UIAction<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the value without calling the listeners.</summary>
    public void SetValueSilently(float value) => Set(value, notify: false);

    public float NormalizedValue
    {
        // With a range of 10 to 20, the value 15 gives 0.5; an empty range gives 0 instead of
        // dividing by zero.
        get => MaxValue == MinValue ? 0 : (_value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + (MaxValue - MinValue) * value;
    }

    private int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void Set(float value, bool notify)
    {
        // Math.Clamp throws when its lower bound exceeds the upper one, so the bounds are sorted
        // first, which lets MinValue be the larger.
        var v = Math.Clamp(value, MathF.Min(MinValue, MaxValue), MathF.Max(MinValue, MaxValue));
        if (IntegersOnly) v = MathF.Round(v);
        var changed = v != _value;
        _value = v;
        // Redraws even for an unchanged value, so assigning it again after a change of range or
        // direction moves the visuals.
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        var n = Math.Clamp(NormalizedValue, 0, 1);
        var axis = Axis;
        if (FillRect is not null && !FillRect.IsDestroyed)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // At n = 0.3 the fill spans 0 to 0.3, or 0.7 to 1 when reversed; across the axis it
            // keeps the full 0 to 1.
            if (Reversed) Set(ref min, axis, 1 - n);
            else Set(ref max, axis, n);
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect is not null && !HandleRect.IsDestroyed)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            var at = Reversed ? 1 - n : n;
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }

    private void UpdateDrag(PointerEventData data)
    {
        // The handle's parent takes precedence as the measuring area. In an area 200 long, a
        // pointer 150 from its start gives 0.75, or 0.25 when reversed, and positions beyond the
        // ends are clamped.
        var area = (HandleRect?.Parent ?? FillRect?.Parent) as RectTransform;
        if (area is null || !area.WorldToLocal(data.Position, out var local)) return;
        var r = area.Rect;
        var size = Axis == 0 ? r.Width : r.Height;
        if (size <= 0) return;
        var t = Axis == 0 ? (local.X - r.X) / size : (local.Y - r.Y) / size;
        t = Math.Clamp(t, 0, 1);
        NormalizedValue = Reversed ? 1 - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button == PointerButton.Left && IsInteractable) UpdateDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && IsInteractable) UpdateDrag(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.DragAfterThreshold = false;

    public void OnMove(AxisEventData eventData)
    {
        if (!IsInteractable) return;
        var step = IntegersOnly ? 1f : (MaxValue - MinValue) * 0.1f;
        var v = eventData.MoveVector;
        var along = Axis == 0 ? v.X : v.Y;
        // A move across the slider's axis changes nothing and leaves the event unused.
        if (along == 0) return;
        // The sign flips for reversed directions so that the handle moves the way the arrow
        // points: Right on a RightToLeft slider steps towards MinValue.
        Value = _value + (Reversed ? -along : along) * step;
        eventData.Use();
    }
}
