namespace Engine.Tweening;

/// <summary>
/// What becomes of an error thrown by a tween's setter or one of its callbacks. The tween has ended by then
/// (it would fail again on every frame); the others go on. A <see cref="Handler"/> that takes the error
/// (returns true) reports it its own way, as the script host does with a script's error; any other error
/// is logged.
/// </summary>
public static class TweenFailures
{
    public static Func<Tween, Exception, bool>? Handler { get; set; }

    internal static void Report(Tween tween, Exception error)
    {
        var handler = Handler;
        bool taken;
        try
        {
            taken = handler is not null && handler(tween, error);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
            taken = false;
        }
        if (!taken) EngineLog.Exception(error);
    }
}
