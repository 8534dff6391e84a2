using Engine;

/// <summary>
/// Reports each start of the scripts as a session of the release in place, for the publisher's release
/// health: "session_start" at the hand-over, "session_end" with the outcome "clean" (a quit without a script
/// error) or "error" (a quit after one) when the game quits. A start that never reached its end (a crash, a
/// kill) is reported at the next start as "crash", before that start's own "session_start". Both events
/// carry the release's catalogue id ("packaged" for the packaged code) and a new session id per start; the
/// open session is kept in the preferences until its end is queued.
/// </summary>
public sealed class SessionReport : Component
{
    /// <summary>Preference: "catalogue\nsession[\nerror]" of the session in progress.</summary>
    public const string OpenKey = "ReleaseHealthSessionOpen";

    public const string PackagedCatalogue = "packaged";

    private string _catalogue = "";
    private string _session = "";
    private bool _error;
    private bool _ended;

    protected override void OnCreated()
    {
        var prefs = EngineRuntime.Current.Preferences;
        var stored = prefs.GetString(OpenKey);
        if (stored.Length > 0)
        {
            var parts = stored.Split('\n');
            if (parts.Length >= 2 && parts[0].Length > 0 && parts[1].Length > 0)
                Send("session_end", parts[0], parts[1], parts.Length >= 3 && parts[2] == "error" ? "error" : "crash");
        }

        var catalogue = prefs.GetString(CodeUpdater.catalogueFileName);
        _catalogue = catalogue.Length > 0 ? catalogue : PackagedCatalogue;
        _session = Guid.NewGuid().ToString("N");
        prefs.SetString(OpenKey, _catalogue + "\n" + _session);
        prefs.SaveNow();
        Send("session_start", _catalogue, _session, null);
        LuaManager.ScriptErrorRaised += OnScriptError;
    }

    protected override void OnDestroyed()
    {
        LuaManager.ScriptErrorRaised -= OnScriptError;
        if (_ended) return;
        _ended = true;
        Send("session_end", _catalogue, _session, _error ? "error" : "clean");
        var prefs = EngineRuntime.Current.Preferences;
        prefs.DeleteKey(OpenKey);
        prefs.SaveNow();
    }

    private void OnScriptError(Engine.Lua.LuaScriptException e)
    {
        if (_error) return;
        _error = true;
        // Kept at once, so a crash after the error still reports the error.
        var prefs = EngineRuntime.Current.Preferences;
        prefs.SetString(OpenKey, _catalogue + "\n" + _session + "\nerror");
        prefs.SaveNow();
    }

    private static void Send(string name, string catalogue, string session, string? outcome)
    {
        var properties = new Dictionary<string, object?> { ["catalogue"] = catalogue, ["session"] = session };
        if (outcome is not null) properties["outcome"] = outcome;
        AnalyticsHelper.GetInstance().Upload(name, properties);
        EngineLog.Info($"[Session] {name} {session} of release {catalogue}" + (outcome is null ? "" : ": " + outcome));
    }
}
