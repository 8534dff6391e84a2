using Engine;

/// <summary>
/// What the game knows about the health of the release in place, kept in the preferences so it survives
/// any end of a start, and what the next start makes of it (<see cref="ReviewLastStart"/>, before the code
/// update runs).
/// </summary>
/// <remarks>
/// <para>
/// A release switched in starts on trial (<see cref="TrialKey"/>). A script error during the trial means
/// the release goes back at the next start. A start that ends otherwise during the trial (a kill, a crash,
/// a power loss) is a strike: the next start tries the same release again, and a second such end in a row
/// takes it back. The trial itself is watched by <see cref="CodeReleaseTrial"/>.
/// </para>
/// <para>
/// A release that proved healthy stays watched for its first starts (the setting
/// <c>codeReleaseWatchedStarts</c>, 5 unless set): when a script error or a crash ends or mars
/// <c>codeReleaseLateFailures</c> of them in a row (3 unless set), it is taken back and blocked the same way.
/// The release before it is kept in the backup folder until the watch ends.
/// </para>
/// <para>
/// Every key holds text; an empty value counts as absent (a switch's journal can only set values). The
/// keys of the first trial form (<see cref="TrialKey"/>, <see cref="BlockedKey"/>) keep their meaning, so a
/// data directory from an older build boots: a trial it left open is run again, without a strike (that
/// build did not record whether the trial ran).
/// </para>
/// </remarks>
internal static class CodeReleaseHealth
{
    /// <summary>The catalogue id of a release switched in that has not yet proved healthy.</summary>
    public const string TrialKey = "CodeReleaseOnTrial";

    /// <summary>The catalogue id of a release that was taken back; it is not taken again.</summary>
    public const string BlockedKey = "CodeReleaseBlocked";

    /// <summary>How many starts of the release on trial ended without a script error before it proved healthy.</summary>
    public const string TrialStrikesKey = "CodeReleaseTrialStrikes";

    /// <summary>"1" once the trial ran in a start (set at the hand-over; the next start reads and clears it).</summary>
    public const string TrialRanKey = "CodeReleaseTrialRan";

    /// <summary>"1" when a script error ended the trial.</summary>
    public const string TrialScriptErrorKey = "CodeReleaseTrialScriptError";

    /// <summary>The catalogue id of a release that proved healthy and whose first starts are watched.</summary>
    public const string WatchedKey = "CodeReleaseWatched";

    /// <summary>How many starts of the watched release reached the hand-over.</summary>
    public const string WatchedStartsKey = "CodeReleaseWatchedStarts";

    /// <summary>How many starts of the watched release in a row, up to the last finished one, failed.</summary>
    public const string FailedStartsKey = "CodeReleaseFailedStarts";

    /// <summary>The latest start of the watched release: "ran" from its hand-over, "failed" after a script error or a crash.</summary>
    public const string StartKey = "CodeReleaseStart";

    /// <summary>A trial ends for good after this many starts in a row that end without a script error.</summary>
    public const int TrialStrikes = 2;

    /// <summary>Every key of the trial and the watch; a switch or a rollback starts them afresh.</summary>
    public static readonly string[] StateKeys =
        [TrialKey, TrialStrikesKey, TrialRanKey, TrialScriptErrorKey, WatchedKey, WatchedStartsKey, FailedStartsKey, StartKey];

    /// <summary>
    /// Set for the development run (the embedded publisher and live reload): its releases are never put on
    /// trial, rolled back or blocked, and a release blocked by an earlier run is taken.
    /// </summary>
    public static bool DevelopmentRun { get; set; }

    private static PreferenceStore Prefs => EngineRuntime.Current.Preferences;

    public static string Get(string key) => Prefs.GetString(key);

    public static int Count(string key) =>
        int.TryParse(Prefs.GetString(key), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0;

    public static void Set(string key, int value) => Prefs.SetString(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>True when a start should be watched from its hand-over (a trial or a watch runs).</summary>
    public static bool Watching => !DevelopmentRun && (Get(TrialKey).Length > 0 || Get(WatchedKey).Length > 0);

    /// <summary>The release the next update must not take, or "" (none, or the development run).</summary>
    public static string Blocked => DevelopmentRun ? "" : Get(BlockedKey);

    /// <summary>
    /// At start, before the code update: judges the last start of a release on trial or under watch, and
    /// takes the release back when it failed. True when a release was taken back.
    /// </summary>
    public static bool ReviewLastStart(CodeStaging staging)
    {
        if (DevelopmentRun) return false;
        var prefs = Prefs;
        var trial = Get(TrialKey);
        if (trial.Length > 0)
        {
            if (Get(TrialScriptErrorKey) == "1") return TakeBack(staging, trial, "script_error");
            if (Get(TrialRanKey) == "1")
            {
                var strikes = Count(TrialStrikesKey) + 1;
                if (strikes >= TrialStrikes)
                {
                    CodeUpdateLog.Error($"The release {trial} ended {strikes} starts in a row during its trial without proving healthy (a kill, a crash or a power loss)");
                    return TakeBack(staging, trial, "trial_ended");
                }
                Set(TrialStrikesKey, strikes);
                prefs.DeleteKey(TrialRanKey);
                prefs.Save();
                CodeUpdateLog.Info($"The release {trial} ended its last start during its trial without a script error (a kill, a crash or a power loss): "
                    + $"strike {strikes} of {TrialStrikes}, it is tried again");
            }
            // No trial ran at the last start (it ended before the hand-over): nothing to judge.
            return false;
        }

        var watched = Get(WatchedKey);
        if (watched.Length == 0) return false;
        var settings = HostSettings.Current;
        var failedInRow = Count(FailedStartsKey);
        var last = Get(StartKey);
        if (last == "failed") failedInRow++;
        else if (last == "ran") failedInRow = 0;
        if (failedInRow >= settings.CodeReleaseLateFailures)
        {
            CodeUpdateLog.Error($"The release {watched} failed in {failedInRow} starts in a row among its first {settings.CodeReleaseWatchedStarts} (a script error or a crash in each)");
            return TakeBack(staging, watched, "late_failures");
        }
        Set(FailedStartsKey, failedInRow);
        prefs.DeleteKey(StartKey);
        if (Count(WatchedStartsKey) >= settings.CodeReleaseWatchedStarts)
        {
            foreach (var key in StateKeys) prefs.DeleteKey(key);
            prefs.Save();
            staging.DropBackup();
            CodeUpdateLog.Info($"The release {watched} ran its first {settings.CodeReleaseWatchedStarts} starts without failing {settings.CodeReleaseLateFailures} in a row; the release before it is no longer kept");
            return false;
        }
        prefs.Save();
        return false;
    }

    /// <summary>
    /// At the hand-over of a start that is watched (<see cref="Watching"/>): records that the trial ran, or
    /// counts the start of the watched release. True when the release is on trial.
    /// </summary>
    public static bool BeginStart()
    {
        var trial = Get(TrialKey);
        if (trial.Length > 0)
        {
            Prefs.SetString(TrialRanKey, "1");
            Prefs.Save();
            CodeUpdateLog.Info($"The release {trial} is on trial (strikes so far: {Count(TrialStrikesKey)} of {TrialStrikes})");
            return true;
        }
        BeginWatchedStart();
        Prefs.Save();
        return false;
    }

    private static void BeginWatchedStart()
    {
        if (Get(WatchedKey).Length == 0) return;
        Set(WatchedStartsKey, Count(WatchedStartsKey) + 1);
        Prefs.SetString(StartKey, "ran");
    }

    /// <summary>A script error before the release proved healthy: recorded at once, so the next start takes it back even after a kill.</summary>
    public static void TrialScriptError()
    {
        var id = Get(TrialKey);
        Prefs.SetString(TrialScriptErrorKey, "1");
        Prefs.Save();
        CodeUpdateLog.Error($"The new release {id} raised a script error before it proved healthy; the next start goes back to the release before it");
        AnalyticsHelper.GetInstance().Upload("code_release_failed", new Dictionary<string, object?> { ["catalogue"] = id });
    }

    /// <summary>The release on trial proved healthy: its first starts are watched from here, this start the first of them.</summary>
    public static void TrialPassed(string why)
    {
        var id = Get(TrialKey);
        foreach (var key in StateKeys) Prefs.DeleteKey(key);
        // The release before it stays kept until the watch ends.
        Prefs.SetString(WatchedKey, id);
        BeginWatchedStart();
        Prefs.Save();
        CodeUpdateLog.Info($"The release {id} is healthy: {why}");
    }

    /// <summary>A script error or a crash in a start of the watched release (what: "a script error", "a crash"); false when no release is watched.</summary>
    public static bool StartFailed(string what)
    {
        var id = Get(WatchedKey);
        if (id.Length == 0) return false;
        Prefs.SetString(StartKey, "failed");
        Prefs.Save();
        CodeUpdateLog.Warning($"The release {id} met {what} in one of its first starts; {HostSettings.Current.CodeReleaseLateFailures} such starts in a row take it back");
        return true;
    }

    /// <summary>The release goes back to the one before it and is blocked; the fixed lines and events of a rollback.</summary>
    private static bool TakeBack(CodeStaging staging, string id, string cause)
    {
        CodeUpdateLog.Error($"The release {id} did not prove healthy at its last start; going back to the release before it and blocking {id}");
        Prefs.SetString(BlockedKey, id);
        var restored = staging.RollBack();
        CodeUpdateLog.Info(restored ? "Rolled back to the previous release" : "Rolled back to the packaged code (no earlier release was kept)");
        if (cause != "script_error")
            AnalyticsHelper.GetInstance().Upload("code_release_failed", new Dictionary<string, object?> { ["catalogue"] = id, ["cause"] = cause });
        AnalyticsHelper.GetInstance().Upload("code_release_rollback", new Dictionary<string, object?> { ["catalogue"] = id, ["cause"] = cause });
        return true;
    }

    private static class Log
    {
        public static void Info(string line) => CodeUpdateLog.Info("" + line);

        public static void Error(string line) => CodeUpdateLog.Error("" + line);
    }
}
