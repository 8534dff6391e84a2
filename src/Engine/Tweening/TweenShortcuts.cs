using System.Numerics;
using Engine.UI;

namespace Engine.Tweening;

/// <summary>How a path tween passes through its way points.</summary>
public enum PathType
{
    /// <summary>Straight lines from point to point.</summary>
    Linear,

    /// <summary>A smooth curve through every point (centripetal Catmull-Rom, ends held).</summary>
    CatmullRom,
}

/// <summary>
/// Tweens of component properties started from the component itself:
/// <c>transform:TweenPosition(Vector3(0, 100, 0), 0.5):WithEase(Ease.OutBack)</c>. The component is the
/// tween's target, so <see cref="Tweens.Kill"/> with the component stops its tweens, and a destroyed
/// component's tweens end quietly. The getter and setter are made once per tween; a running tween calls
/// them without allocating.
/// </summary>
public static class TweenShortcuts
{
    public static ValueTween<Vector3> TweenPosition(this Transform transform, Vector3 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tweens.To(() => transform.LocalPosition, v => transform.LocalPosition = v, endValue, duration).WithTarget(transform);
    }

    public static ValueTween<Vector3> TweenScale(this Transform transform, Vector3 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tweens.To(() => transform.LocalScale, v => transform.LocalScale = v, endValue, duration).WithTarget(transform);
    }

    /// <summary>Scales every axis to <paramref name="endValue"/>.</summary>
    public static ValueTween<Vector3> TweenScale(this Transform transform, float endValue, float duration) =>
        TweenScale(transform, new Vector3(endValue), duration);

    /// <summary>Turns the local rotation (degrees) to <paramref name="endDegrees"/>.</summary>
    public static ValueTween<float> TweenRotation(this Transform transform, float endDegrees, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tweens.To(() => transform.LocalRotation, v => transform.LocalRotation = v, endDegrees, duration).WithTarget(transform);
    }

    public static ValueTween<Vector2> TweenAnchoredPosition(this RectTransform rect, Vector2 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, endValue, duration).WithTarget(rect);
    }

    /// <summary>Tweens the size (the size delta against the anchors).</summary>
    public static ValueTween<Vector2> TweenSize(this RectTransform rect, Vector2 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Tweens.To(() => rect.SizeOffset, v => rect.SizeOffset = v, endValue, duration).WithTarget(rect);
    }

    public static ValueTween<Color> TweenColor(this Graphic graphic, Color endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return Tweens.To(() => graphic.Color, v => graphic.Color = v, endValue, duration).WithTarget(graphic);
    }

    /// <summary>Tweens the colour's alpha alone.</summary>
    public static ValueTween<float> TweenFade(this Graphic graphic, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return Tweens.To(() => graphic.Color.A, a => graphic.Color = graphic.Color.WithAlpha(a), endAlpha, duration).WithTarget(graphic);
    }

    public static ValueTween<float> TweenFade(this GroupOpacity group, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        return Tweens.To(() => group.Alpha, a => group.Alpha = a, endAlpha, duration).WithTarget(group);
    }

    /// <summary>
    /// Moves the local position from where it is at the start through <paramref name="wayPoints"/> in
    /// <paramref name="duration"/> seconds, at even speed per segment share of the whole length.
    /// </summary>
    public static ValueTween<float> TweenPath(this Transform transform, Vector3[] wayPoints, float duration, PathType pathType = PathType.Linear)
    {
        ArgumentNullException.ThrowIfNull(transform);
        ArgumentNullException.ThrowIfNull(wayPoints);
        if (wayPoints.Length == 0) throw new ArgumentException("A path needs at least one way point", nameof(wayPoints));
        var path = new PathWalker(wayPoints, pathType);
        var progress = 0f;
        return Tweens.To(() => progress, p =>
            {
                if (!path.HasStart) path.Begin(transform.LocalPosition);
                progress = p;
                transform.LocalPosition = path.At(p);
            }, 1f, duration).WithTarget(transform);
    }

    /// <summary>Way points with the start prepended at the first step, and positions by share of the length.</summary>
    private sealed class PathWalker(Vector3[] wayPoints, PathType type)
    {
        private readonly Vector3[] _points = new Vector3[wayPoints.Length + 1];
        private readonly float[] _lengths = new float[wayPoints.Length + 1];

        public bool HasStart { get; private set; }

        public void Begin(Vector3 start)
        {
            _points[0] = start;
            wayPoints.CopyTo(_points, 1);
            for (var i = 1; i < _points.Length; i++) _lengths[i] = _lengths[i - 1] + Vector3.Distance(_points[i - 1], _points[i]);
            HasStart = true;
        }

        public Vector3 At(float t)
        {
            var total = _lengths[^1];
            if (total <= 0f) return _points[^1];
            var d = Math.Clamp(t, 0f, 1f) * total;
            var seg = 1;
            while (seg < _points.Length - 1 && _lengths[seg] < d) seg++;
            var span = _lengths[seg] - _lengths[seg - 1];
            var u = span > 0f ? (d - _lengths[seg - 1]) / span : 1f;
            var a = _points[seg - 1];
            var b = _points[seg];
            if (type == PathType.Linear) return Vector3.Lerp(a, b, u);
            var before = seg >= 2 ? _points[seg - 2] : a;
            var after = seg + 1 < _points.Length ? _points[seg + 1] : b;
            return CatmullRom(before, a, b, after, u);
        }

        private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
        {
            var u2 = u * u;
            var u3 = u2 * u;
            return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
        }
    }
}
