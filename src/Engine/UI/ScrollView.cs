/*
 * Moves a content rectangle inside a view by drag, wheel or code, then lets it coast or spring
 * back. Input handlers and the per-frame step share one path: UpdateBounds measures both
 * rectangles in the view's local space, CalculateOffset reads those cached bounds to find the
 * correction that brings the content back to the edges, and SetContentPosition writes the result.
 * Bounds must therefore be refreshed before offsets or normalized positions are computed.
 * OnBeginDrag records the start that OnDrag works from, and OnLateFrame turns drag movement into
 * the velocity that carries the content after release.
 */
using System.Numerics;

namespace Engine.UI;

public enum MovementType
{
    /// <summary>The content can move anywhere.</summary>
    Unrestricted,

    /// <summary>The content can be pulled past its edges and springs back.</summary>
    Elastic,

    /// <summary>The content stays inside the view.</summary>
    Clamped,
}

/// <summary>
/// A scrolling view: dragging (or the mouse wheel) moves <see cref="Content"/> inside <see cref="Viewport"/>
/// (this object's rectangle by default), with inertia after release and elastic or clamped edges. Put a
/// <see cref="RectMask"/> on the viewport to hide what lies outside.
/// </summary>
public class ScrollView : Component, IOnInitializePotentialDrag, IOnBeginDrag, IOnDrag, IOnEndDrag, IOnScroll
{
    /// <summary>
    /// Pointer position in the view's local space when the drag began; OnDrag measures the
    /// pointer's whole travel from here.
    /// </summary>
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStart;
    /// <summary>
    /// Content position at the end of the last late frame, used both to derive drag speed and to
    /// detect a change worth reporting.
    /// </summary>
    private Vector2 _prevPosition;
    private bool _dragging;
    /// <summary>
    /// Both rectangles are in the view's local space, and they are only as fresh as the last
    /// UpdateBounds call.
    /// </summary>
    private UIRect _contentBounds, _viewBounds;

    public RectTransform? Content { get; set; }

    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the content takes to spring back (elastic).</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>
    /// When off, the content stops on release, though an elastic view still springs back from
    /// beyond an edge.
    /// </summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed left after one second.</summary>
    public float SpeedKeptPerSecond { get; set; } = 0.135f;

    public float ScrollSensitivity { get; set; } = 1f;

    [NotSerialized]
    public Vector2 Velocity { get; set; }

    /// <summary>
    /// Raised from OnLateFrame with the content's anchored position, not the normalized one, so
    /// several moves within a frame give one call.
    /// </summary>
    [NotSerialized]
    public UIAction<Vector2> OnValueChanged { get; } = new();

    public bool IsDragging => _dragging;

    private RectTransform ViewRect => Viewport ?? SceneObject.RectTransform
        ?? throw new InvalidOperationException($"Scroll view '{Name}' needs a rectangle transform");

    /// <summary>0 to 1 on each axis: (0, 0) shows the lower-left end of the content, (0, 1) the top.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            UpdateBounds();
            return new Vector2(Normalized(0), Normalized(1));
        }
        set
        {
            if (Content is null) return;
            UpdateBounds();
            var pos = Content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var hidden = Size(_contentBounds, axis) - Size(_viewBounds, axis);
                // With a view from 0 to 100 and content 300 tall, 200 is hidden: value 1 puts the
                // content's lower edge at -200, so its top meets the view's top.
                var target = Min(_viewBounds, axis) - Get(value, axis) * hidden;
                var delta = target - Min(_contentBounds, axis);
                if (Math.Abs(delta) > 0.001f) pos = With(pos, axis, Get(pos, axis) + delta);
            }
            SetContentPosition(pos);
            // Leftover speed would carry the content away from the position just set.
            Velocity = Vector2.Zero;
        }
    }

    private float Normalized(int axis)
    {
        var hidden = Size(_contentBounds, axis) - Size(_viewBounds, axis);
        if (hidden <= 0) return Min(_viewBounds, axis) > Min(_contentBounds, axis) ? 1 : 0;
        return (Min(_viewBounds, axis) - Min(_contentBounds, axis)) / hidden;
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) Velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || Content is null || !IsEnabledInTree) return;
        UpdateBounds();
        // Dragging starts only once the pointer converts to local space, so OnDrag never works
        // from an old start point.
        if (!ViewRect.WorldToLocal(eventData.Position, out _pointerStartLocal)) return;
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.Button != PointerButton.Left || Content is null || !IsEnabledInTree) return;
        if (!ViewRect.WorldToLocal(eventData.Position, out var local)) return;
        UpdateBounds();
        var delta = ToContentSpace(local - _pointerStartLocal);
        // Computed from the drag's start rather than added up per event, so elastic damping does
        // not accumulate and the content follows the pointer back.
        var pos = _contentStart + delta;
        // The bounds were measured at the content's current position, so the proposed move is
        // passed relative to it.
        var offset = CalculateOffset(pos - Content.AnchoredPosition);
        pos += offset;
        if (MovementType == MovementType.Elastic)
        {
            // The position is at the edge by now; this gives back a damped part of the overshoot.
            // Pulling 100 past the edge of a 200 wide view shows about 43.
            if (offset.X != 0) pos.X -= RubberDelta(offset.X, _viewBounds.Width);
            if (offset.Y != 0) pos.Y -= RubberDelta(offset.Y, _viewBounds.Height);
        }
        SetContentPosition(pos);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) _dragging = false;
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (Content is null || !IsEnabledInTree) return;
        UpdateBounds();
        var d = eventData.ScrollDelta;
        d.Y = -d.Y; // the wheel moves the view, the content moves the other way
        // A view that scrolls on one axis also accepts wheel movement on the other when that is
        // the stronger of the two.
        if (Vertical && !Horizontal && MathF.Abs(d.X) > MathF.Abs(d.Y)) d.Y = d.X;
        if (Horizontal && !Vertical && MathF.Abs(d.Y) > MathF.Abs(d.X)) d.X = d.Y;
        var pos = Content.AnchoredPosition + ToContentSpace(d * ScrollSensitivity * 20f);
        if (MovementType == MovementType.Clamped) pos += CalculateOffset(pos - Content.AnchoredPosition);
        SetContentPosition(pos);
        eventData.Use();
    }

    protected internal override void OnLateFrame()
    {
        if (Content is null) return;
        UpdateBounds();
        var dt = Clock.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        var pos = Content.AnchoredPosition;
        if (!_dragging && (offset != Vector2.Zero || Velocity != Vector2.Zero))
        {
            var v = Velocity;
            for (var axis = 0; axis < 2; axis++)
            {
                var vel = Get(v, axis);
                var off = Get(offset, axis);
                var p = Get(pos, axis);
                if (MovementType == MovementType.Elastic && off != 0)
                {
                    // Updates the speed by reference, so a release past the edge flows into the
                    // spring without a jump.
                    p = SmoothDamp(p, p + off, ref vel, Elasticity, dt);
                    if (MathF.Abs(vel) < 1) vel = 0;
                }
                else if (Inertia)
                {
                    // The power makes decay independent of frame rate: at 0.135, a speed of 1000
                    // falls to 135 after a second, whether in one step or many.
                    vel *= MathF.Pow(SpeedKeptPerSecond, dt);
                    if (MathF.Abs(vel) < 1) vel = 0;
                    p += vel * dt;
                }
                else
                {
                    vel = 0;
                }
                v = With(v, axis, vel);
                pos = With(pos, axis, p);
            }
            Velocity = v;
            if (MovementType == MovementType.Clamped)
            {
                offset = CalculateOffset(pos - Content.AnchoredPosition);
                pos += offset;
            }
            SetContentPosition(pos);
        }
        if (_dragging && Inertia && dt > 0)
        {
            var newVelocity = (Content.AnchoredPosition - _prevPosition) / dt;
            // Blends towards the newest speed, so one uneven frame doesn't decide the release: a
            // 0.02 second frame contributes 20%, and one of 0.1 or longer replaces the old value.
            Velocity = Vector2.Lerp(Velocity, newVelocity, MathF.Min(1, dt * 10));
        }
        if (Content.AnchoredPosition != _prevPosition) OnValueChanged.Invoke(Content.AnchoredPosition);
        _prevPosition = Content.AnchoredPosition;
    }

    /// <summary>
    /// A locked axis keeps its current coordinate, whatever the caller computed for it.
    /// </summary>
    private void SetContentPosition(Vector2 pos)
    {
        if (Content is null) return;
        if (!Horizontal) pos.X = Content.AnchoredPosition.X;
        if (!Vertical) pos.Y = Content.AnchoredPosition.Y;
        Content.AnchoredPosition = pos;
    }

    private Vector2 ToContentSpace(Vector2 viewDelta)
    {
        // The content's anchored position is in its parent's space; the parent is normally the viewport.
        if (Content?.Parent is RectTransform parent && parent != ViewRect)
        {
            // The delta is transformed as a direction, so scale and rotation apply but translation
            // does not.
            var toWorld = ViewRect.LocalToWorld;
            Matrix3x2.Invert(parent.LocalToWorld, out var toParent);
            return Vector2.TransformNormal(Vector2.TransformNormal(viewDelta, toWorld), toParent);
        }
        return viewDelta;
    }

    private void UpdateBounds()
    {
        var view = ViewRect;
        _viewBounds = view.Rect;
        if (Content is null) return;
        Span<Vector2> corners = stackalloc Vector2[4];
        Content.GetCornersInWorld(corners);
        Matrix3x2.Invert(view.LocalToWorld, out var toView);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var p = Vector2.Transform(corners[i], toView);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        // Content smaller than the view behaves as if it filled the view, anchored at its pivot.
        var size = max - min;
        var pivot = Content.Pivot;
        for (var axis = 0; axis < 2; axis++)
        {
            // For content 40 tall in a view of 100 with pivot Y 1, the lower edge drops by 60 and
            // the top stays, which holds short content at the top.
            var extra = Get(_viewBounds.Size, axis) - Get(size, axis);
            if (extra <= 0) continue;
            min = With(min, axis, Get(min, axis) - extra * Get(pivot, axis));
            max = With(max, axis, Get(max, axis) + extra * (1 - Get(pivot, axis)));
        }
        _contentBounds = UIRect.FromMinMax(min, max);
    }

    /// <summary>
    /// Returns what to add after moving by delta so that no gap opens at an edge. With the view at
    /// 0 to 100 and content at 0 to 300, a delta of 30 gives -30 and one of -250 gives 50. Locked
    /// axes stay 0.
    /// </summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted) return offset;
        for (var axis = 0; axis < 2; axis++)
        {
            if (axis == 0 ? !Horizontal : !Vertical) continue;
            var min = Min(_contentBounds, axis) + Get(delta, axis);
            var max = Min(_contentBounds, axis) + Size(_contentBounds, axis) + Get(delta, axis);
            var viewMin = Min(_viewBounds, axis);
            var viewMax = viewMin + Size(_viewBounds, axis);
            if (min > viewMin + 0.001f) offset = With(offset, axis, viewMin - min);
            else if (max < viewMax - 0.001f) offset = With(offset, axis, viewMax - max);
        }
        return offset;
    }

    /// <summary>
    /// Grows ever more slowly with the overstretch and stays below the view's size, keeping the
    /// sign of the pull.
    /// </summary>
    private static float RubberDelta(float overStretch, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretch) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretch);

    /// <summary>
    /// A critically damped spring step, with a polynomial standing in for the exponential so long
    /// frames stay stable. A dt of 0 leaves position and speed unchanged.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // The lower limit keeps an elasticity of 0 from dividing by zero below.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        return target + (change + temp) * exp;
    }

    /// <summary>
    /// Axis 0 is X and anything else is Y, which lets the loops above treat both directions with
    /// the same code.
    /// </summary>
    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };

    private static float Min(UIRect r, int axis) => axis == 0 ? r.X : r.Y;

    private static float Size(UIRect r, int axis) => axis == 0 ? r.Width : r.Height;
}
