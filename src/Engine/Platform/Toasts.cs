namespace Engine.Platform;

/// <summary>One short message on screen, shown until <see cref="ExpiresAt"/> (real time since start).</summary>
public readonly record struct Toast(string Text, float ShownAt, float ExpiresAt);

/// <summary>
/// The toasts on screen: short messages that stay a few seconds and then go away by themselves. The first
/// toast puts a <see cref="ToastOverlay"/> on screen, which draws the newest one; every toast is also
/// written to the engine log, so it is seen without a window too. One queue per engine runtime.
/// </summary>
public sealed class ToastQueue
{
    public const float DefaultSeconds = 2.5f;

    private readonly List<Toast> _toasts = new();

    public static ToastQueue Current => PlatformServices.Of(_ => new ToastQueue());

    public void Show(string text, float seconds = DefaultSeconds)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!(seconds > 0)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A toast must stay a positive number of seconds");
        var now = Clock.RealTimeSinceStart;
        _toasts.Add(new Toast(text, now, now + seconds));
        EngineLog.Info("[Toast] " + text);
        ToastOverlay.Ensure().Refresh();
    }

    /// <summary>The toasts still on screen now, oldest first.</summary>
    public IReadOnlyList<Toast> Visible
    {
        get
        {
            // Read every frame by the overlay: drop expired toasts without allocating a closure.
            var now = Clock.RealTimeSinceStart;
            for (var i = _toasts.Count - 1; i >= 0; i--)
                if (_toasts[i].ExpiresAt <= now) _toasts.RemoveAt(i);
            return _toasts;
        }
    }
}
