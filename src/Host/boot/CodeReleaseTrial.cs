using Engine;

/// <summary>
/// Watches one start of a release that is on trial or whose first starts are watched
/// (<see cref="CodeReleaseHealth"/>), from the hand-over to the end of the start.
/// </summary>
/// <remarks>
/// A release on trial proves healthy when its scripts run for <see cref="TrialSeconds"/> seconds of real
/// time from the hand-over without a script error, when the game calls <see cref="MarkHealthy"/> (for
/// example once its first screen is up), or when the game quits cleanly before that without a script error.
/// A script error before then is recorded at once, so the next start takes the release back even when this
/// one is killed right after. From the moment it proved healthy the release is watched: a script error or a
/// crash later in the start marks the start as failed.
/// </remarks>
public sealed class CodeReleaseTrial : Component
{
    public const float TrialSeconds = 10f;

    private static CodeReleaseTrial? _current;
    private float _start;
    private bool _onTrial;
    private bool _trialFailed;
    private bool _startFailed;

    /// <summary>Ends the trial of the release in place as healthy; nothing when no trial runs. Scripts call it as CLR.CodeReleaseTrial.MarkHealthy().</summary>
    public static void MarkHealthy()
    {
        if (EngineObject.IsAlive(_current)) _current!.Passed("the game reported it healthy");
    }

    private static PreferenceStore Prefs => EngineRuntime.Current.Preferences;

    protected override void OnCreated()
    {
        _current = this;
        _start = Clock.RealTimeSinceStart;
        LuaManager.ScriptErrorRaised += OnScriptError;
        AppDomain.CurrentDomain.UnhandledException += OnCrash;
        var trial = CodeReleaseHealth.Get(CodeReleaseHealth.TrialKey);
        if (trial.Length > 0)
        {
            _onTrial = true;
            Prefs.SetString(CodeReleaseHealth.TrialRanKey, "1");
        }
        else
        {
            BeginWatchedStart();
        }
        Prefs.Save();
        if (_onTrial)
            CodeUpdateLog.Info($"The release {trial} is on trial (strikes so far: {CodeReleaseHealth.Count(CodeReleaseHealth.TrialStrikesKey)} of {CodeReleaseHealth.TrialStrikes})");
    }

    protected override void OnFrame()
    {
        if (_onTrial && !_trialFailed && Clock.RealTimeSinceStart - _start >= TrialSeconds)
            Passed($"it ran {TrialSeconds:0} s without a script error");
    }

    protected override void OnDestroyed()
    {
        LuaManager.ScriptErrorRaised -= OnScriptError;
        AppDomain.CurrentDomain.UnhandledException -= OnCrash;
        if (_onTrial && !_trialFailed) Passed("the game quit cleanly without a script error");
        if (ReferenceEquals(_current, this)) _current = null;
    }

    private void OnScriptError(Engine.Lua.LuaScriptException e)
    {
        if (!_onTrial)
        {
            StartFailed("a script error");
            return;
        }
        if (_trialFailed) return;
        _trialFailed = true;
        var id = CodeReleaseHealth.Get(CodeReleaseHealth.TrialKey);
        Prefs.SetString(CodeReleaseHealth.TrialScriptErrorKey, "1");
        Prefs.Save();
        CodeUpdateLog.Error($"The new release {id} raised a script error before it proved healthy; the next start goes back to the release before it");
        AnalyticsHelper.GetInstance().Upload("code_release_failed", new Dictionary<string, object?> { ["catalogue"] = id });
    }

    /// <summary>A crash ends a trial like a kill (a strike); in a watched start it marks the start as failed.</summary>
    private void OnCrash(object sender, UnhandledExceptionEventArgs e)
    {
        try
        {
            if (!_onTrial) StartFailed("a crash");
        }
        catch (Exception)
        {
            // The process is going down; nothing more can be recorded.
        }
    }

    private void BeginWatchedStart()
    {
        if (CodeReleaseHealth.Get(CodeReleaseHealth.WatchedKey).Length == 0) return;
        CodeReleaseHealth.Set(CodeReleaseHealth.WatchedStartsKey, CodeReleaseHealth.Count(CodeReleaseHealth.WatchedStartsKey) + 1);
        Prefs.SetString(CodeReleaseHealth.StartKey, "ran");
    }

    private void StartFailed(string what)
    {
        var id = CodeReleaseHealth.Get(CodeReleaseHealth.WatchedKey);
        if (_startFailed || id.Length == 0) return;
        _startFailed = true;
        Prefs.SetString(CodeReleaseHealth.StartKey, "failed");
        Prefs.Save();
        CodeUpdateLog.Warning($"The release {id} met {what} in one of its first starts; {HostSettings.Current.CodeReleaseLateFailures} such starts in a row take it back");
    }

    private void Passed(string why)
    {
        if (!_onTrial || _trialFailed) return;
        _onTrial = false;
        var id = CodeReleaseHealth.Get(CodeReleaseHealth.TrialKey);
        foreach (var key in CodeReleaseHealth.StateKeys) Prefs.DeleteKey(key);
        // From here its first starts are watched; this start is the first of them. The release before it stays kept.
        Prefs.SetString(CodeReleaseHealth.WatchedKey, id);
        BeginWatchedStart();
        Prefs.Save();
        CodeUpdateLog.Info($"The release {id} is healthy: {why}");
    }
}
