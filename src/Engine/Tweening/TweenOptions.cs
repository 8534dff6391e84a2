using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// The settings of <see cref="TweenSettings"/> as plain calls on any tween, for callers that cannot name
/// the tween's own type (scripts): <c>tween:WithEase(Ease.OutBack):WithLoops(2, LoopMode.BackAndForth):WhenDone(f)</c>.
/// Each returns the tween itself.
/// </summary>
public static class TweenOptions
{
    public static Tween WithDelay(this Tween tween, float seconds) => TweenSettings.WithDelay(tween, seconds);

    public static Tween WithLoops(this Tween tween, int loops, LoopMode type = LoopMode.Restart) => TweenSettings.WithLoops(tween, loops, type);

    public static Tween WithEase(this Tween tween, Ease ease) => TweenSettings.WithEase(tween, ease);

    public static Tween WithTimeScaleIgnored(this Tween tween, bool ignore = true) => TweenSettings.WithTimeScaleIgnored(tween, ignore);

    public static Tween WithTarget(this Tween tween, object? target) => TweenSettings.WithTarget(tween, target);

    public static Tween WithId(this Tween tween, object? id) => TweenSettings.WithId(tween, id);

    public static Tween WhenDone(this Tween tween, Action? callback) => TweenSettings.WhenDone(tween, callback);

    public static Tween WhenStepped(this Tween tween, Action? callback) => TweenSettings.WhenStepped(tween, callback);

    public static Tween WhenKilled(this Tween tween, Action? callback) => TweenSettings.WhenKilled(tween, callback);

    /// <summary>The end value is a change added to the start value (value tweens only).</summary>
    public static Tween AsRelative(this Tween tween, bool relative = true)
    {
        ArgumentNullException.ThrowIfNull(tween);
        return tween switch
        {
            ValueTween<float> t => t.AsRelative(relative),
            ValueTween<Vector2> t => t.AsRelative(relative),
            ValueTween<Vector3> t => t.AsRelative(relative),
            ValueTween<Color> t => t.AsRelative(relative),
            _ => throw new InvalidOperationException("Only value tweens have a relative end value"),
        };
    }
}
