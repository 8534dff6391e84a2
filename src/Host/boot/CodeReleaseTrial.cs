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

    protected override void OnCreated()
    {
        _current = this;
        _start = Clock.RealTimeSinceStart;
        LuaManager.ScriptErrorRaised += OnScriptError;
        AppDomain.CurrentDomain.UnhandledException += OnCrash;
        _onTrial = CodeReleaseHealth.BeginStart();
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
        CodeReleaseHealth.TrialScriptError();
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

    private void StartFailed(string what)
    {
        if (_startFailed) return;
        _startFailed = CodeReleaseHealth.StartFailed(what);
    }

    private void Passed(string why)
    {
        if (!_onTrial || _trialFailed) return;
        _onTrial = false;
        CodeReleaseHealth.TrialPassed(why);
    }
}
