using System.Text;
using Engine;
using Shared.Formats;

/// <summary>One queued code file download.</summary>
public struct MyRequest
{
    public string url;
    public string fileName;
    public Action? callback;
}

/// <summary>
/// The code update of the boot: finds the publisher's endpoints (tag race over the CDN base URLs, server
/// list), asks for the current catalogue, keeps the catalogue and the CDN digest manifest in the persistent
/// data directory, compares them with the stored and the packaged code, downloads the changed script files
/// one at a time, and hands over to the scripts.
/// </summary>
/// <remarks>
/// Every failed request shows the boot screen's retry window and waits for the player, whether the request
/// got no answer, a status it does not take, or an answer that cannot be read; each failure is logged with
/// its step, URL, status and reason. An answer that says no (no tag, no server list entry, a shutdown
/// answer) ends the boot at a window.
/// Nothing is stored before it is checked: the catalogue and the digest manifest must be whole and fit each
/// other, and a file must match its digest (and its content-addressed name). The changed set is staged and
/// switched in one step once complete (<see cref="CodeStaging"/>), so the scripts run one release, never a
/// mix. A file that keeps failing after the player's retry makes the updater fetch the catalogue and the
/// manifest afresh once, and a release that still cannot be completed after the next confirmed retry is
/// given up for this start; a fault of the updater itself starts the game with the code already in place.
/// The hand-over raises <see cref="Finished"/> with what the update brought.
/// <para>
/// This file holds the sequence and the hand-over; finding the release to take (CodeUpdater.Release.cs), the
/// server answers (CodeUpdater.Answers.cs), the release signature (CodeUpdater.Signature.cs) and the
/// comparison and downloads (CodeUpdater.Downloads.cs) are parts of their own.
/// </para>
/// </remarks>
public sealed partial class CodeUpdater : Component
{
    public const string LuaManagerObjectName = "Lua Manager";
    public const string md5FileCdnRelativePath = "Scripts/CdnResourceMd5.lua";
    public const string catalogueFileName = "catalogue.lua";
    public const string codeVersionKey = "HostCodeVersion";
    public const string CdnVersionKey = "CdnVersion";
    public const string CodeDirectory = "s";
    internal const string CdnDigestManifestName = "CdnResourceMd5";
    internal const string PackagedDigestManifest = "PackageResourceMd5.lua";

    private string _catalogueUrl = "";
    private string _cdnFileUrlPrefix = "";
    private readonly List<string> _urlPrefixes = new();
    private int _urlPrefixIndex;
    private string _tagUrlPostfix = "";
    private string _serverUrlPostfix = "";
    private readonly string _md5FileLocalRelativePath;
    private string _catalogueId = "";
    private OrderedDictionary<string, string> _catalogue = new(StringComparer.Ordinal);
    private OrderedDictionary<string, string> _cdnMd5 = new(StringComparer.Ordinal);
    private OrderedDictionary<string, string> _localMd5 = new(StringComparer.Ordinal);
    private int _startedRequest;
    private int _finishedRequest;
    private bool _atDownloads;
    private static CodeUpdater? _instance;
    private readonly List<MyRequest> _updateList = new();
    /// <summary>The scripts downloaded and staged so far, in order, for the result.</summary>
    private readonly List<string> _downloaded = new();

    private CodeStaging? _staging;
    private readonly Dictionary<string, int> _fileFailures = new(StringComparer.Ordinal);
    private bool _refetched;
    private bool _versionTracked;
    /// <summary>Set when the update gave up: the per-frame step hands over without switching anything.</summary>
    private bool _abandoned;
    /// <summary>SHA-256 of the catalogue and of the digest manifest as served, for the release signature.</summary>
    private string _catalogueSha256 = "";
    private string _manifestSha256 = "";

    public CodeUpdater()
    {
        _md5FileLocalRelativePath = CodeDirectory + "/" + Crypt.CryptSHA256String(CdnDigestManifestName);
    }

    public static CodeUpdater? Instance
    {
        get
        {
            if (IsAlive(_instance)) return _instance;
            _instance = SceneObject.Find(LuaManagerObjectName)?.GetComponent<CodeUpdater>();
            return _instance;
        }
    }

    public int finishedRequest => _finishedRequest;

    public int totalRequest => _updateList.Count;

    /// <summary>True once the update has found what to download: the downloads run (or wait while <see cref="HoldDownloads"/> is set).</summary>
    public bool DownloadsReady => _atDownloads;

    /// <summary>While set, the downloads and the hand-over wait (a look at the boot screen); the update itself goes on when it is cleared.</summary>
    public bool HoldDownloads { get; set; }

    /// <summary>
    /// Raised at the hand-over of every code update (the boot's and a script reload's) with what it brought;
    /// the game learns what the update did from it, not from the log.
    /// </summary>
    public static event Action<CodeUpdateResult>? Finished;

    internal int UrlPrefixIndex => _urlPrefixIndex;

    internal IReadOnlyList<string> UrlPrefixes => _urlPrefixes;

    internal string CatalogueUrl => _catalogueUrl;

    internal string CdnFileUrlPrefix => _cdnFileUrlPrefix;

    internal IReadOnlyList<MyRequest> UpdateList => _updateList;

    internal IReadOnlyDictionary<string, string> Catalogue => _catalogue;

    internal IReadOnlyDictionary<string, string> CdnMd5 => _cdnMd5;

    internal IReadOnlyDictionary<string, string> LocalMd5 => _localMd5;

    private static PreferenceStore Prefs => EngineRuntime.Current.Preferences;

    private CodeStaging Staging => _staging ??= new CodeStaging(EngineRuntime.Current.Paths.PersistentDataDirectory, Prefs);

    private static string Persistent(string relative) =>
        Path.Combine(EngineRuntime.Current.Paths.PersistentDataDirectory, relative.Replace('/', Path.DirectorySeparatorChar));

    /// <summary>Where a code file is stored, relative to the persistent data directory.</summary>
    internal static string StoredCodePath(string fileName) => CodeDirectory + "/" + Crypt.CryptSHA256String(fileName);

    /// <summary>Where the catalogue is stored, relative to the persistent data directory (top level).</summary>
    internal static string StoredCataloguePath => Crypt.CryptSHA256String(catalogueFileName);

    /// <summary>Where the verified signature of the release in place is kept, beside the catalogue.</summary>
    internal static string StoredSignaturePath => Crypt.CryptSHA256String(catalogueFileName + ReleaseSignature.Extension);

    private static void Log(string str) => CodeUpdateLog.Info(str);

    private static void LogError(string str) => CodeUpdateLog.Error(str);

    // ---- The update sequence ----

    /// <summary>Starts the update sequence; returns at its first wait.</summary>
    public void ActiveDownload()
    {
        Log("ActiveDownload");
        _ = Guarded(UpdateSequence);
    }

    /// <summary>
    /// Runs a part of the update; a fault of the updater itself (not a failed request, which waits at the
    /// retry window) ends the update, and the game starts with the code already in place.
    /// </summary>
    private async Task Guarded(Func<Task> part)
    {
        try
        {
            await part();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
            LogError("The code update did not complete; the game starts with the code already in place (the last complete update or the packaged code)");
            _abandoned = true;
            _atDownloads = true;
        }
    }

    private async Task UpdateSequence()
    {
        if (Staging.RollForward()) Log("Finished switching to the release downloaded before the last stop");
        CodeReleaseHealth.ReviewLastStart(Staging);
        if (GameCoreConfig.IsOfflineMode)
        {
            _atDownloads = true;
            return;
        }
        InitTagAndServerUrl();
        ClearLocalCode();
        if (!await InitTag())
        {
            PullTagError();
            return;
        }
        if (!await InitUrl())
        {
            PullUrlError();
            return;
        }
        if (await DiscoverRelease(fresh: false) == Discovery.KeepInPlace)
        {
            // A blocked, refused or abandoned release: the code in place runs.
            _abandoned = true;
            _atDownloads = true;
            return;
        }
        if (GameCoreConfig.IsIgnoreCdnCode)
        {
            Staging.Commit();
            _atDownloads = true;
            return;
        }
        Track("pre_hotupdate_begin");
        CheckCodes();
        DownloadCodes();
    }

    internal void InitTagAndServerUrl()
    {
        var settings = HostSettings.Current;
        _urlPrefixes.Add(settings.PrimaryCdnBaseUrl);
        var channel = GameCoreConfig.ChannelId;
        if (channel is GameCoreConfig.ChannelCorvelIOS or GameCoreConfig.ChannelCorvelIOSHW or GameCoreConfig.ChannelRussiaIOS)
            _urlPrefixes.Add(settings.SecondaryCdnBaseUrl);
        _tagUrlPostfix = "/config/client_tags/" + GameCoreConfig.GetEnvironmentName + ".json";
        _serverUrlPostfix = GameCoreConfig.GetEnvironmentName == GameCoreConfig.EnvironmentTest
            ? "/config/server_url_test.json"
            : "/config/server_url.json";
    }

    /// <summary>After a change of client version the downloaded code of the old version goes; the catalogue stays.</summary>
    internal void ClearLocalCode()
    {
        var v = Prefs.GetString(codeVersionKey, "");
        var client = GameCoreConfig.GetCoreConfigClientVersion;
        Log("版本=" + v + " 包体=" + client);
        var dir = Persistent(CodeDirectory);
        if (v != client && FileSystem.DirectoryExists(dir)) FileSystem.DirectoryDelete(dir, true);
    }

    protected override void OnFrame()
    {
        if (!_atDownloads || HoldDownloads) return;
        if (!_abandoned && _startedRequest == _finishedRequest && _startedRequest < _updateList.Count)
        {
            var next = _updateList[_startedRequest];
            GetCodeRequest(next.url, next.fileName, next.callback);
            _startedRequest++;
        }
        if (_abandoned || _finishedRequest == _updateList.Count)
        {
            _atDownloads = false;
            var removes = Staging.RemovesFiles;
            var switched = !_abandoned && SwitchRelease();
            Log("Download Code Finish");
            var result = new CodeUpdateResult(
                GameCoreConfig.IsOfflineMode ? CodeUpdateOutcome.Offline
                : !switched ? CodeUpdateOutcome.KeptInPlace
                : _downloaded.Count > 0 || removes ? CodeUpdateOutcome.Updated
                : CodeUpdateOutcome.NothingNew,
                _catalogueId, switched ? _downloaded.ToArray() : []);
            Finished?.Invoke(result);
            Track("pre_hotupdate_end");
            SetKeyPoint("EnterPreload");
            View.SetLoadingProgessValue(1);
            EnterPreloadView();
        }
    }

    /// <summary>
    /// Puts the staged release in place, on trial when scripts changed; when that fails the rest is finished
    /// at the next start.
    /// </summary>
    private bool SwitchRelease()
    {
        try
        {
            // The development run's releases are never on trial (live reload publishes many in a row).
            var scriptsChange = _updateList.Count > 0 || Staging.RemovesFiles;
            Staging.Commit(scriptsChange && !CodeReleaseHealth.DevelopmentRun ? _catalogueId : null);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogError("The downloaded release could not be put in place (" + e.Message + "); the switch is finished at the next start");
            return false;
        }
    }

    public string GetCdnFileUrl(string currentVersion) => _cdnFileUrlPrefix + currentVersion;

    /// <summary>When set, the hand-over runs this instead of the boot screen's (an update of running scripts).</summary>
    internal Action? HandOverOverride;

    /// <summary>Hands over to the scripts and removes the updater.</summary>
    public void EnterPreloadView()
    {
        try
        {
            // Reports this start as a session of the release in place (and an earlier start that never ended).
            SceneObject.AddComponent<SessionReport>();
            // Watches the first seconds of a release just switched in, the entry script included.
            // An update of running scripts is no new start: the start's own watch goes on.
            if (CodeReleaseHealth.Watching && HandOverOverride is null) SceneObject.AddComponent<CodeReleaseTrial>();
            if (HandOverOverride is { } handOver) handOver();
            else View.EnterPreload();
        }
        finally
        {
            Destroy(this);
            InitView.LogManagedMemory("CodeUpdater");
        }
    }

    // ---- Helpers ----

    private void Track(string eventName) => AnalyticsHelper.GetInstance().Upload(eventName, null);

    /// <summary>Sets the loading tip to the key point's boot text and records the key point.</summary>
    public void SetKeyPoint(string name)
    {
        View.m_TipStr = GameText.GetText(name);
        LoadingProgress.SetKeyPoint(name);
    }

    public static string BytesToString(byte[] bytes) => Encoding.UTF8.GetString(bytes);

    public void PullTagError() => StartRoutine(View.SimpleShutdownWindow(GameText.GetText("ErrorTitle"), "Pull Tag Error"));

    public void PullUrlError() => StartRoutine(View.SimpleShutdownWindow(GameText.GetText("ErrorTitle"), "Pull Url Error"));

}
