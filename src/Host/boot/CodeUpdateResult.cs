using Engine;

/// <summary>How a code update ended.</summary>
public enum CodeUpdateOutcome
{
    /// <summary>A new release was switched in (scripts downloaded, or stored copies given up for packaged ones).</summary>
    Updated,

    /// <summary>The release in place is the current one (at most the catalogue or manifest changed).</summary>
    NothingNew,

    /// <summary>The update did not complete (a blocked, refused or given-up release, or a fault of the updater): the code in place runs.</summary>
    KeptInPlace,

    /// <summary>No update ran (an offline build).</summary>
    Offline,
}

/// <summary>What a code update brought, given at its hand-over (<see cref="CodeUpdater.Finished"/>).</summary>
/// <param name="Catalogue">The catalogue id the publisher named (empty offline).</param>
/// <param name="Downloaded">The scripts downloaded and switched in, in download order (empty unless <see cref="CodeUpdateOutcome.Updated"/>).</param>
public sealed record CodeUpdateResult(CodeUpdateOutcome Outcome, string Catalogue, IReadOnlyList<string> Downloaded);

/// <summary>The code update's log lines: one prefix, one place.</summary>
internal static class CodeUpdateLog
{
    public const string Prefix = "[CodeUpdater] ";

    public static void Info(string line) => EngineLog.Info(Prefix + line);

    public static void Warning(string line) => EngineLog.Warning(Prefix + line);

    public static void Error(string line) => EngineLog.Error(Prefix + line);
}
