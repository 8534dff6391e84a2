using Engine;

/// <summary>
/// Brings running scripts up to date the way a boot does: a new code updater runs the update sequence
/// against the CDN (the changed files are downloaded, checked and stored), and at its hand-over the script
/// host restarts the scripts (<see cref="LuaManager.Restart"/>) instead of handing over from the boot screen.
/// </summary>
public static class ScriptReload
{
    /// <summary>
    /// Marks the development run (the embedded publisher with live reload): its releases are never put on
    /// trial, rolled back or blocked. Set before the host starts.
    /// </summary>
    public static bool DevelopmentRun
    {
        get => CodeReleaseHealth.DevelopmentRun;
        set => CodeReleaseHealth.DevelopmentRun = value;
    }

    /// <summary>True while an update started here has not reached its hand-over.</summary>
    public static bool Running => CodeUpdater.Instance is { HandOverOverride: not null };

    /// <summary>
    /// Starts the update; <paramref name="beforeRestart"/> runs at the hand-over, just before the restart
    /// is asked for. Returns false (and starts nothing) while another update is still under way.
    /// </summary>
    public static bool Start(Action? beforeRestart = null)
    {
        if (CodeUpdater.Instance is not null) return false;
        var manager = LuaManager.Instance;
        var updater = manager.SceneObject.AddComponent<CodeUpdater>();
        updater.HandOverOverride = () =>
        {
            beforeRestart?.Invoke();
            manager.Restart();
        };
        updater.ActiveDownload();
        return true;
    }
}
