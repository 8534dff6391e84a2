using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// The tweening library: delayed calls, tweens of numbers, vectors and colours through getter/setter pairs,
/// sequences, and killing by tween, target or id. Tweens belong to the running engine and advance once per
/// frame in its tween phase. Everything here is called on the main thread.
/// </summary>
public static class Tweens
{
    /// <summary>
    /// Calls <paramref name="callback"/> after <paramref name="seconds"/> of scaled time (unscaled when
    /// <paramref name="ignoreTimeScale"/>). Never inside this call: a delay of 0 fires the next time the
    /// tweens advance.
    /// </summary>
    public static Tween DelayedCall(float seconds, Action callback, bool ignoreTimeScale = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Runner.Add(new DelayedCallTween(seconds, callback) { IgnoreTimeScale = ignoreTimeScale });
    }

    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Runner.Add(new ValueTween<float>(getter, setter, endValue, duration, static (a, b, t) => a + (b - a) * t, static (a, b) => a + b));

    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Runner.Add(new ValueTween<Vector2>(getter, setter, endValue, duration, static (a, b, t) => a + (b - a) * t, static (a, b) => a + b));

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Runner.Add(new ValueTween<Vector3>(getter, setter, endValue, duration, static (a, b, t) => a + (b - a) * t, static (a, b) => a + b));

    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Runner.Add(new ValueTween<Color>(getter, setter, endValue, duration, Color.Lerp,
            static (a, b) => new Color(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A)));

    /// <summary>A new empty sequence, running from the next advance.</summary>
    public static Sequence Sequence() => Runner.Add(new Sequence());

    /// <summary>Kills every running tween whose target or id equals <paramref name="targetOrId"/>; returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        return Current?.Kill(t => Equals(t.Target, targetOrId) || Equals(t.Id, targetOrId), complete) ?? 0;
    }

    /// <summary>Kills every running tween; returns how many.</summary>
    public static int KillAll(bool complete = false) => Current?.Kill(static _ => true, complete) ?? 0;

    /// <summary>True when a running tween has this target or id.</summary>
    public static bool HasTweens(object targetOrId) =>
        Current?.Any(t => Equals(t.Target, targetOrId) || Equals(t.Id, targetOrId)) ?? false;

    /// <summary>
    /// Drops every tween at once, without completion or kill callbacks; with <paramref name="destroyPools"/>
    /// also frees the recycled internal records and list capacity.
    /// </summary>
    public static void ClearAll(bool destroyPools = false) => Current?.Clear(destroyPools);

    /// <summary>True while a running tween will end by itself (endless loops do not count): the scene is still moving towards a rest.</summary>
    public static bool AnyEnding => Current?.Any(static t => t.Loops >= 0) ?? false;

    /// <summary>Running top-level tweens and sequences (members of sequences not counted).</summary>
    public static int ActiveCount => Current?.ActiveCount ?? 0;

    /// <summary>Internal records waiting to be reused.</summary>
    public static int PooledCount => Current?.PooledCount ?? 0;

    private static TweenRunner? Current => EngineRuntime.IsRunning ? EngineRuntime.Current.GetService<TweenRunner>() : null;

    private static TweenRunner Runner => TweenRunner.For(EngineRuntime.Current);
}

/// <summary>Settings of tweens, written as chained calls: <c>Tweens.To(…).WithEase(Ease.OutBack).WithLoops(2)</c>.</summary>
public static class TweenSettings
{
    public static T WithDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.ApplyDelay(seconds);
        return tween;
    }

    public static T WithLoops<T>(this T tween, int loops, LoopMode type = LoopMode.Restart) where T : Tween
    {
        tween.ApplyLoops(loops, type);
        return tween;
    }

    public static T WithEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        return tween;
    }

    public static T WithTimeScaleIgnored<T>(this T tween, bool ignore = true) where T : Tween
    {
        tween.IgnoreTimeScale = ignore;
        return tween;
    }

    /// <summary>The object the tween animates: a destroyed engine object target kills the tween quietly.</summary>
    public static T WithTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    public static T WithId<T>(this T tween, object? id) where T : Tween
    {
        tween.Id = id;
        return tween;
    }

    public static ValueTween<TValue> AsRelative<TValue>(this ValueTween<TValue> tween, bool relative = true) where TValue : struct
    {
        if (tween.HasStarted) throw new InvalidOperationException("A tween's end value is fixed once it has started");
        tween.IsRelative = relative;
        return tween;
    }

    /// <summary>Runs when the tween reaches its end (or is killed with completion); replaces an earlier one.</summary>
    public static T WhenDone<T>(this T tween, Action? callback) where T : Tween
    {
        tween.CompleteCallback = callback;
        return tween;
    }

    /// <summary>Runs after each change of the tween's state.</summary>
    public static T WhenStepped<T>(this T tween, Action? callback) where T : Tween
    {
        tween.UpdateCallback = callback;
        return tween;
    }

    /// <summary>Runs when the tween ends, completed or killed (not on <see cref="Tweens.ClearAll"/>).</summary>
    public static T WhenKilled<T>(this T tween, Action? callback) where T : Tween
    {
        tween.KillCallback = callback;
        return tween;
    }
}
