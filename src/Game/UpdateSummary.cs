using Engine;

namespace Game;

/// <summary>
/// Tells the console, in one line, what the boot's code update brought (the boot's own lines go to the
/// log file), and knows whether the scripts have started yet.
/// </summary>
internal sealed class UpdateSummary : IDisposable
{
    private const string DownloadSuccess = "[CodeUpdater] Download Success: ";

    private readonly List<string> _downloaded = new();
    private readonly LogReceiver _receiver;

    public UpdateSummary()
    {
        _receiver = OnLine;
        EngineLog.AddReceiver(_receiver);
        ScriptFailures.Started += OnStarted;
    }

    /// <summary>The scripts have started once (the boot is over).</summary>
    public bool ScriptsStarted { get; private set; }

    private void OnLine(string message, string stackTrace, LogKind kind)
    {
        if (ScriptsStarted || kind != LogKind.Info || !message.StartsWith(DownloadSuccess, StringComparison.Ordinal)) return;
        var name = message[DownloadSuccess.Length..];
        // The boot's own answers (tag file, server list, catalogue, digest manifest) are not scripts.
        if (name.StartsWith("Tag - ", StringComparison.Ordinal) || name is "Url" or "Catalogue" or "Md5-File") return;
        lock (_downloaded) _downloaded.Add(name);
    }

    private void OnStarted()
    {
        if (ScriptsStarted) return;
        ScriptsStarted = true;
        EngineLog.RemoveReceiver(_receiver);
        if (GameCoreConfig.IsOfflineMode)
        {
            EngineLog.Notice(GameCoreConfig.IsIgnoreCdnCode
                ? "Scripts started from the packaged copies only (no code update)"
                : "Scripts started without a code update (offline)");
            return;
        }
        lock (_downloaded)
        {
            EngineLog.Notice(_downloaded.Count == 0
                ? "Scripts started; the code update found nothing new"
                : "Scripts started; the code update downloaded " + _downloaded.Count + " script(s): " + string.Join(", ", _downloaded));
        }
    }

    public void Dispose()
    {
        EngineLog.RemoveReceiver(_receiver);
        ScriptFailures.Started -= OnStarted;
    }
}
