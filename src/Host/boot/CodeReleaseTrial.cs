using Engine;

/// <summary>
/// The trial of a release just switched in. The release proves healthy when its scripts run for
/// <see cref="TrialSeconds"/> seconds of real time from the hand-over without a script error, when the game
/// calls <see cref="MarkHealthy"/> (for example once its first screen is up), or when the game quits
/// cleanly before that without a script error. Until then the release stays on trial: a start that ends
/// otherwise (a script error, a crash, a kill) leaves the trial open, and the next start goes back to the
/// release before it and blocks this one (<see cref="CodeUpdater"/>).
/// </summary>
public sealed class CodeReleaseTrial : Component
{
    public const float TrialSeconds = 10f;

    private static CodeReleaseTrial? _current;
    private float _start;
    private bool _failed;
    private bool _done;

    /// <summary>Ends the trial of the release in place as healthy; nothing when no trial runs. Scripts call it as CLR.CodeReleaseTrial.MarkHealthy().</summary>
    public static void MarkHealthy()
    {
        if (EngineObject.IsAlive(_current)) _current!.Passed("the game reported it healthy");
    }

    protected override void OnCreated()
    {
        _current = this;
        _start = Clock.RealTimeSinceStart;
        LuaManager.ScriptErrorRaised += OnScriptError;
    }

    protected override void OnFrame()
    {
        if (!_failed && !_done && Clock.RealTimeSinceStart - _start >= TrialSeconds)
            Passed($"it ran {TrialSeconds:0} s without a script error");
    }

    protected override void OnDestroyed()
    {
        LuaManager.ScriptErrorRaised -= OnScriptError;
        if (!_failed && !_done) Passed("the game quit cleanly without a script error");
        if (ReferenceEquals(_current, this)) _current = null;
    }

    private void OnScriptError(Engine.Lua.LuaScriptException e)
    {
        if (_done || _failed) return;
        _failed = true;
        var id = EngineRuntime.Current.Preferences.GetString(CodeStaging.TrialKey);
        EngineLog.Error($"[CodeUpdater] The new release {id} raised a script error before it proved healthy; the next start goes back to the release before it");
        AnalyticsHelper.GetInstance().Upload("code_release_failed", new Dictionary<string, object?> { ["catalogue"] = id });
    }

    private void Passed(string why)
    {
        _done = true;
        var prefs = EngineRuntime.Current.Preferences;
        var id = prefs.GetString(CodeStaging.TrialKey);
        prefs.DeleteKey(CodeStaging.TrialKey);
        prefs.Save();
        new CodeStaging(EngineRuntime.Current.Paths.PersistentDataDirectory, prefs).DropBackup();
        EngineLog.Info($"[CodeUpdater] The release {id} is healthy: {why}");
    }
}
