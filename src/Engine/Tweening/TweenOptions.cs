using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// The settings of <see cref="TweenSettings"/> as plain calls on any tween, for callers that cannot name
/// the tween's own type (scripts): <c>tween:SetEase(Ease.OutBack):SetLoops(2, LoopType.Yoyo):OnComplete(f)</c>.
/// Each returns the tween itself.
/// </summary>
public static class TweenOptions
{
    public static Tween SetDelay(this Tween tween, float seconds) => TweenSettings.SetDelay(tween, seconds);

    public static Tween SetLoops(this Tween tween, int loops, LoopType type = LoopType.Restart) => TweenSettings.SetLoops(tween, loops, type);

    public static Tween SetEase(this Tween tween, Ease ease) => TweenSettings.SetEase(tween, ease);

    public static Tween SetIgnoreTimeScale(this Tween tween, bool ignore = true) => TweenSettings.SetIgnoreTimeScale(tween, ignore);

    public static Tween SetTarget(this Tween tween, object? target) => TweenSettings.SetTarget(tween, target);

    public static Tween SetId(this Tween tween, object? id) => TweenSettings.SetId(tween, id);

    public static Tween OnComplete(this Tween tween, Action? callback) => TweenSettings.OnComplete(tween, callback);

    public static Tween OnUpdate(this Tween tween, Action? callback) => TweenSettings.OnUpdate(tween, callback);

    public static Tween OnKill(this Tween tween, Action? callback) => TweenSettings.OnKill(tween, callback);

    /// <summary>The end value is a change added to the start value (value tweens only).</summary>
    public static Tween SetRelative(this Tween tween, bool relative = true)
    {
        ArgumentNullException.ThrowIfNull(tween);
        return tween switch
        {
            Tweener<float> t => t.SetRelative(relative),
            Tweener<Vector2> t => t.SetRelative(relative),
            Tweener<Vector3> t => t.SetRelative(relative),
            Tweener<Color> t => t.SetRelative(relative),
            _ => throw new InvalidOperationException("Only value tweens have a relative end value"),
        };
    }
}
