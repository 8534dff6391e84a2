using Engine;

namespace Game;

/// <summary>
/// Tells the console, in one line, what the boot's code update brought (the boot's own lines go to the
/// log file), and knows whether the scripts have started yet.
/// </summary>
internal sealed class UpdateSummary : IDisposable
{
    private CodeUpdateResult? _result;

    public UpdateSummary()
    {
        CodeUpdater.Finished += OnUpdateFinished;
        ScriptFailures.Started += OnStarted;
    }

    /// <summary>The scripts have started once (the boot is over).</summary>
    public bool ScriptsStarted { get; private set; }

    private void OnUpdateFinished(CodeUpdateResult result)
    {
        // Only the boot's update; later ones (live reload) tell of themselves.
        if (!ScriptsStarted) _result = result;
    }

    private void OnStarted()
    {
        if (ScriptsStarted) return;
        ScriptsStarted = true;
        if (GameCoreConfig.IsOfflineMode)
        {
            EngineLog.Notice(GameCoreConfig.IsIgnoreCdnCode
                ? "Scripts started from the packaged copies only (no code update)"
                : "Scripts started without a code update (offline)");
            return;
        }
        EngineLog.Notice(_result switch
        {
            { Outcome: CodeUpdateOutcome.Updated, Downloaded.Count: > 0 } r =>
                "Scripts started; the code update downloaded " + r.Downloaded.Count + " script(s): " + string.Join(", ", r.Downloaded),
            { Outcome: CodeUpdateOutcome.Updated } => "Scripts started; the code update went back to packaged copies of some scripts",
            { Outcome: CodeUpdateOutcome.KeptInPlace } => "Scripts started with the code in place; the code update did not bring the new release in (see the log)",
            _ => "Scripts started; the code update found nothing new",
        });
    }

    public void Dispose()
    {
        CodeUpdater.Finished -= OnUpdateFinished;
        ScriptFailures.Started -= OnStarted;
    }
}
