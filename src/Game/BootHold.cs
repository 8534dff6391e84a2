using Engine;

namespace Game;

/// <summary>
/// Holds the boot screen for a while (for a look at it, or a screenshot): once the code update is ready to
/// download, the downloads and the hand-over wait the given seconds of game time; then the boot goes on.
/// </summary>
internal sealed class BootHold(float seconds) : IFrameSystem
{
    private float? _heldSince;
    private bool _released;

    public void RunPhase(FramePhase phase)
    {
        if (_released) return;
        var updater = CodeUpdater.Instance;
        if (updater is null) return;
        if (_heldSince is null)
        {
            if (!updater.DownloadsReady) return;
            _heldSince = Clock.UnscaledTime;
            EngineLog.Notice($"Holding the boot screen for {seconds:0.#} s (--hold-boot)");
        }
        if (Clock.UnscaledTime - _heldSince.Value < seconds)
        {
            updater.HoldDownloads = true;
            return;
        }
        updater.HoldDownloads = false;
        _released = true;
    }
}
