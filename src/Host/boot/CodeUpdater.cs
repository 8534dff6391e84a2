using System.Text;
using Engine;
using Shared.Formats;
using Hubkit;
using Verdo.Net;
using HttpClient = Verdo.Net.HttpClient;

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
/// manifest afresh once; a fault of the updater itself starts the game with the code already in place.
/// </remarks>
public sealed class CodeUpdater : Component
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
    private bool _codeDownloading;
    private static CodeUpdater? _instance;
    private readonly List<MyRequest> _updateList = new();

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

    public bool codeDownloading
    {
        get => _codeDownloading;
        set => _codeDownloading = value;
    }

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

    private static void Log(string str) => EngineLog.Info("[CodeUpdater] " + str);

    private static void LogError(string str) => EngineLog.Error("[CodeUpdater] " + str);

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
            _codeDownloading = true;
        }
    }

    private async Task UpdateSequence()
    {
        if (Staging.RollForward()) Log("Finished switching to the release downloaded before the last stop");
        RollBackFailedRelease();
        if (GameCoreConfig.IsOfflineMode)
        {
            _codeDownloading = true;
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
        if (!await DiscoverRelease(fresh: false))
        {
            _codeDownloading = true; // a blocked release: the code in place runs
            return;
        }
        if (GameCoreConfig.IsIgnoreCdnCode)
        {
            Staging.Commit();
            _codeDownloading = true;
            return;
        }
        Track("pre_hotupdate_begin");
        CheckCodes();
        DownloadCodes();
    }

    /// <summary>
    /// The catalogue version request, the catalogue and the CDN digest manifest. With <paramref name="fresh"/>
    /// the stored catalogue and manifest are not used. When the manifest does not fit the catalogue the
    /// retry window shows, and its retry fetches both again.
    /// </summary>
    private async Task<bool> DiscoverRelease(bool fresh)
    {
        while (true)
        {
            Staging.Reset();
            var needCatalogue = await NeedUpdateCatalogue();
            if (!_versionTracked)
            {
                Track("pre_request_version");
                _versionTracked = true;
            }
            if (_catalogueId == Prefs.GetString(CodeStaging.BlockedKey))
            {
                LogError($"The release {_catalogueId} was taken back after a failed start and is not taken again; the code in place runs until a newer release is published");
                return false;
            }
            if (needCatalogue || fresh || !LoadCachedCatalogue()) await UpdateCatalogue(_catalogueId);
            string? misfit;
            if (GameCoreConfig.IsIgnoreCdnCode)
            {
                if (!SignedReleasesOnly) return true;
                // The signature covers the manifest too; a content-addressed name gives its digest unfetched.
                var manifestName = CatalogueEntry(md5FileCdnRelativePath);
                if (ReleaseCheck.IsContentAddressed(manifestName)) _manifestSha256 = manifestName[..64].ToLowerInvariant();
                else if (fresh || NeedUpdateCdnMd5()) await UpdateCdnMd5();
                misfit = await SignatureProblem();
                if (misfit is null) return true;
            }
            else
            {
                if (fresh || NeedUpdateCdnMd5()) await UpdateCdnMd5();
                misfit = Misfit(_cdnMd5, "the CDN digest manifest " + _cdnFileUrlPrefix + CatalogueEntry(md5FileCdnRelativePath))
                    ?? await SignatureProblem();
            }
            if (misfit is null)
            {
                LoadLocalMd5File();
                return true;
            }
            LogError(misfit + "; the catalogue and the digest manifest are fetched again after the retry");
            await RetryWindow();
            fresh = true;
        }
    }

    private static bool SignedReleasesOnly => HostSettings.Current.CodeSigningPublicKey.Length > 0;

    /// <summary>
    /// With a public key in the settings, the release must carry a valid signature beside its catalogue,
    /// covering the catalogue and the digest manifest; null when it does (or no key is set), else why not.
    /// </summary>
    private async Task<string?> SignatureProblem()
    {
        if (!SignedReleasesOnly) return null;
        var key = HostSettings.Current.CodeSigningPublicKey;
        // The signature stored with the release in place saves the request when nothing changed.
        var storedPath = Persistent(StoredSignaturePath);
        if (FileSystem.Exists(storedPath)
            && ReleaseSignature.Verify(key, BytesToString(FileSystem.ReadAllBytes(storedPath)), _catalogueSha256, _manifestSha256))
            return null;
        var url = _cdnFileUrlPrefix + _catalogueId + ReleaseSignature.Extension;
        var step = Step<string?>("Signature");
        Log("Download Start: Signature " + url);
        var text = await step.Start(() => step.Send(new LuaRequest { method = "GET", url = url, headers = [] }, resp =>
        {
            if (resp.statusCode is 404 or 410) step.Complete(null);
            else if (resp.statusCode != 200) step.Fail(url, resp.statusCode, "the status is not 200");
            else step.Complete(BytesToString(resp.content ?? []));
        }, anyStatus: true));
        if (text is null)
            return $"The release {_catalogueId} is not signed ({url} is missing), and this build takes signed releases only; nothing of it is stored";
        if (!ReleaseSignature.Verify(key, text, _catalogueSha256, _manifestSha256))
            return $"The signature {url} does not match the catalogue {_catalogueId} and its digest manifest (altered, or signed with another key); nothing of it is stored";
        Log("Signature verified: " + url);
        Staging.Stage(StoredSignaturePath, Encoding.UTF8.GetBytes(text));
        return null;
    }

    /// <summary>Shows the retry window; completes when the player has confirmed.</summary>
    private Task RetryWindow()
    {
        var confirmed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Retry(() => confirmed.TrySetResult());
        return confirmed.Task;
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

    // ---- Network steps: each owns one pending result and one attempt ----

    private void Retry(Action attempt) => View.SetRetryCallback(attempt);

    private BootRequest<T> Step<T>(string name) => new(name, Retry);

    private static InitView View => InitView.Instance ?? throw new InvalidOperationException("The boot screen (InitView on \"Canvas\") is missing");

    internal Task<bool> InitTag()
    {
        var step = Step<bool>("Tag");
        return step.Start(() =>
        {
            var answered = new bool[1];
            for (var i = 0; i < _urlPrefixes.Count; i++)
            {
                var index = i;
                var url = _urlPrefixes[i] + _tagUrlPostfix;
                Log("Start Init Tag " + url);
                var evaluate = step.Answer(url, resp => ReadTag(step, url, resp));
                HttpClient.Instance.SendAsync(new LuaRequest { method = "GET", url = url, headers = [] }, resp =>
                {
                    // The first answer of any kind wins the race, a failed one included.
                    Log("Tag Respond " + url);
                    if (answered[0]) return;
                    Log("Tag Accepted " + url);
                    answered[0] = true;
                    _urlPrefixIndex = index;
                    evaluate(resp);
                }, BootRequest<bool>.TimeoutMs);
            }
        });
    }

    private static void ReadTag(BootRequest<bool> step, string url, LuaResponse resp)
    {
        var text = BytesToString(resp.content ?? []);
        Log("Download Success: Tag - " + text);
        var what = "the tag file " + url;
        var tagFile = BootAnswer.ParseObject(text, what);
        var code = GameCoreConfig.BUNDLE_VERSION_CODE;
        Log("BUNDLE_VERSION_CODE = " + code);
        var latest = BootAnswer.Integer(tagFile, "latest_version", what);
        var codeKey = code.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var tag = GameCoreConfig.tag;
        if (tagFile.ContainsKey(codeKey)) tag = BootAnswer.Text(tagFile, codeKey, what);
        else if (latest >= code) tag = BootAnswer.Text(tagFile, "below_latest", what);
        GameCoreConfig.tag = tag;
        Log("tag = " + GameCoreConfig.tag);
        step.Complete(!string.IsNullOrEmpty(GameCoreConfig.tag));
    }

    internal Task<bool> InitUrl()
    {
        var step = Step<bool>("Server list");
        var url = _urlPrefixes[_urlPrefixIndex] + _serverUrlPostfix;
        Log("Start Init Url " + url);
        return step.Start(() => step.Get(url, resp =>
        {
            Log("Download Success: Url");
            var text = BytesToString(resp.content ?? []);
            var what = "the server list " + url;
            var list = BootAnswer.ParseObject(text, what);
            Log("json " + text);
            var tag = GameCoreConfig.tag;
            Log("tag " + tag);
            if (!list.TryGetValue(tag, out var entryValue))
            {
                step.Complete(false);
                return;
            }
            var entryWhat = $"the server list entry \"{tag}\" of {url}";
            var entry = BootAnswer.AsObject(entryValue, entryWhat);
            Log("urls " + JsonRecord.Serialize(entry));
            var catalogueUrl = BootAnswer.SecureUrl(entry, "catalogue", entryWhat);
            var cdn = BootAnswer.SecureUrl(entry, "cdn", entryWhat);
            _catalogueUrl = catalogueUrl;
            _cdnFileUrlPrefix = cdn.EndsWith('/') ? cdn : cdn + "/";
            GameCoreConfig.UrlJson = text;
            step.Complete(true);
        }));
    }

    internal Task<bool> NeedUpdateCatalogue()
    {
        var step = Step<bool>("Catalogue version");
        Log("Start Download Catalogue SHA-1, url = " + _catalogueUrl);
        SetKeyPoint("StartGame");
        return step.Start(() =>
        {
            var body = new ReqCtxJsonData(GameCoreConfig.GetCoreConfigClientVersion, PlatformInterface.Instance.AndroidID());
            var req = new LuaRequest
            {
                method = "POST",
                url = _catalogueUrl,
                headers =
                [
                    new Header("Verdo-Package-Channel", GameCoreConfig.ChannelId),
                    new Header("Verdo-Package-Version", GameCoreConfig.BUNDLE_VERSION_CODE.ToString(System.Globalization.CultureInfo.InvariantCulture)),
                    new Header("content-type", "application/json"),
                ],
                content = body.ToJsonBytes(),
            };
            Log("send req");
            var url = req.url;
            step.Send(req, resp =>
            {
                Log("resp.rcode: " + resp.rcode);
                Log("resp.statusCode: " + resp.statusCode);
                var text = BytesToString(resp.content ?? []);
                var answer = JsonText.TryParseObject(text);
                Log("code " + resp.statusCode);
                Log("json " + text);
                var what = "the catalogue version answer of " + url;
                switch (resp.statusCode)
                {
                    case 200:
                        if (answer is not null && answer.TryGetValue("rcode", out var rcode) && rcode is long rc && rc == 1)
                        {
                            Shutdown(answer);
                            return;
                        }
                        if (answer is null) throw new CodeUpdateException($"{BootAnswer.Capital(what)} is not a JSON object: {BootAnswer.Excerpt(text)}");
                        var id = BootAnswer.Integer(answer, "id", what);
                        var catalogue = BootAnswer.Text(answer, "catalogue", what);
                        ReleaseCheck.CheckCatalogue(new Dictionary<string, string> { ["catalogue"] = catalogue }, what, needsManifest: false);
                        _catalogueId = catalogue;
                        Prefs.SetString(CdnVersionKey, id.ToString(System.Globalization.CultureInfo.InvariantCulture));
                        if (_catalogueId == Prefs.GetString(catalogueFileName, "") && FileSystem.Exists(Persistent(StoredCataloguePath)))
                        {
                            Log("Cached catalogue is the latest version.");
                            step.Complete(false);
                        }
                        else
                        {
                            step.Complete(true);
                        }
                        SetKeyPoint("GetCatalogVersion");
                        return;
                    case 202:
                        Shutdown(answer);
                        return;
                    default:
                        step.Fail(url, resp.statusCode, "the status is neither 200 nor 202");
                        return;
                }
            }, anyStatus: true);
        });
    }

    /// <summary>The server's shutdown window; the answer is read first, so a malformed one fails the request instead.</summary>
    private void Shutdown(OrderedDictionary<string, object?>? answer)
    {
        StartRoutine(View.ActivateShutdownWindow(answer));
        SetKeyPoint("GetCatalogVersion");
    }

    internal Task UpdateCatalogue(string catalogueSHA1)
    {
        var step = Step<bool>("Catalogue");
        Log("Download Start: Catalogue: " + _cdnFileUrlPrefix + catalogueSHA1);
        var url = _cdnFileUrlPrefix + catalogueSHA1;
        return step.Start(() => step.Get(url, resp =>
        {
            Log("Download rcode: " + resp.rcode);
            var body = resp.content ?? [];
            _catalogue = ReadCatalogue(catalogueSHA1, body, "the catalogue " + url);
            _catalogueSha256 = Digests.Sha256Hex(body);
            Staging.Stage(StoredCataloguePath, Crypt.CryptBytes(body), catalogueFileName, catalogueSHA1);
            Log("Download Success: Catalogue");
            SetKeyPoint("UpdateCatalog");
            step.Complete(true);
        }));
    }

    private static OrderedDictionary<string, string> ReadCatalogue(string name, byte[] plain, string what)
    {
        ReleaseCheck.CheckContentAddress(name, plain, what);
        var catalogue = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        LuaTableToDictionary(BytesToString(plain), catalogue, what);
        ReleaseCheck.CheckCatalogue(catalogue, what, needsManifest: !GameCoreConfig.IsIgnoreCdnCode || SignedReleasesOnly);
        return catalogue;
    }

    /// <summary>Loads the stored catalogue; false (with an error line) when it is missing or does not pass the checks.</summary>
    private bool LoadCachedCatalogue()
    {
        try
        {
            var bytes = ReadStored(StoredCataloguePath, "the stored catalogue");
            Crypt.CryptBytesInPlace(bytes);
            _catalogue = ReadCatalogue(_catalogueId, bytes, "the stored catalogue");
            _catalogueSha256 = Digests.Sha256Hex(bytes);
            return true;
        }
        catch (CodeUpdateException e)
        {
            LogError(e.Message + "; it is fetched again");
            return false;
        }
    }

    /// <summary>True when the CDN digest manifest must be fetched; otherwise the stored one is loaded.</summary>
    internal bool NeedUpdateCdnMd5()
    {
        var stored = Prefs.GetString(md5FileCdnRelativePath, "");
        var current = CatalogueEntry(md5FileCdnRelativePath);
        var path = Persistent(_md5FileLocalRelativePath);
        if (stored != current || !FileSystem.Exists(path)) return true;
        Log("Cached Md5-File is the latest version.");
        Log(path);
        try
        {
            var bytes = ReadStored(_md5FileLocalRelativePath, "the stored CDN digest manifest");
            var manifest = ReadManifest(current, bytes, "the stored CDN digest manifest");
            if (Misfit(manifest, "the stored CDN digest manifest") is { } misfit) throw new CodeUpdateException(misfit);
            _cdnMd5 = manifest;
            _manifestSha256 = Digests.Sha256Hex(bytes);
            return false;
        }
        catch (CodeUpdateException e)
        {
            LogError(e.Message + "; it is fetched again");
            return true;
        }
    }

    internal Task UpdateCdnMd5()
    {
        var step = Step<bool>("Md5-File");
        Log("Download Start: Md5-File");
        return step.Start(() =>
        {
            var current = CatalogueEntry(md5FileCdnRelativePath);
            var url = _cdnFileUrlPrefix + current;
            step.Get(url, resp =>
            {
                Log("Download Success: Md5-File");
                var body = resp.content ?? [];
                _cdnMd5 = ReadManifest(current, body, "the CDN digest manifest " + url);
                _manifestSha256 = Digests.Sha256Hex(body);
                Staging.Stage(_md5FileLocalRelativePath, body, md5FileCdnRelativePath, current);
                SetKeyPoint("UpdateCodeMd5");
                step.Complete(true);
            });
        });
    }

    /// <summary>Reads a digest manifest as served (scrambled): its name, its form and its digests are checked.</summary>
    private static OrderedDictionary<string, string> ReadManifest(string name, byte[] served, string what)
    {
        ReleaseCheck.CheckContentAddress(name, served, what);
        var manifest = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        LuaTableToDictionary(BytesToString(Crypt.CryptBytes(served)), manifest, what);
        return manifest;
    }

    /// <summary>Why the manifest does not fit the catalogue, or null when it does.</summary>
    private string? Misfit(IReadOnlyDictionary<string, string> manifest, string what)
    {
        try
        {
            ReleaseCheck.CheckManifest(manifest, _catalogue, what);
            return null;
        }
        catch (CodeUpdateException e)
        {
            return e.Message;
        }
    }

    /// <summary>Loads the packaged digest manifest; false (and an empty map) when the package has none.</summary>
    internal bool LoadLocalMd5File()
    {
        _localMd5.Clear();
        var asset = EngineRuntime.Current.Resources.Load<TextAsset>(PackagedDigestManifest);
        if (asset is null || asset.Bytes.Length == 0) return false;
        var bytes = (byte[])asset.Bytes.Clone(); // the packaged asset is shared; unscramble a copy
        Crypt.CryptBytesInPlace(bytes);
        LuaTableToDictionary(BytesToString(bytes), _localMd5, "the packaged digest manifest");
        return true;
    }

    // ---- Comparison and download ----

    /// <summary>Queues every file of the CDN digest manifest whose current content is neither stored nor packaged.</summary>
    internal void CheckCodes()
    {
        foreach (var (f, d) in _cdnMd5)
        {
            var stored = Prefs.GetString(f, "");
            var current = CatalogueEntry("Scripts/" + f);
            var packaged = _localMd5.TryGetValue(f, out var p) ? p : "";
            var path = Persistent(StoredCodePath(f));
            if (stored == current)
            {
                if (!FileSystem.Exists(path)) AddRequest(_cdnFileUrlPrefix + current, f);
            }
            else if (!ReleaseCheck.SameDigest(d, packaged))
            {
                AddRequest(_cdnFileUrlPrefix + current, f);
            }
            else if (FileSystem.Exists(path))
            {
                // Removed at the switch with the rest of the release, so the packaged copy takes over then.
                Log("覆盖安装，删除 persistent 下的旧文件: " + f);
                Staging.StageDelete(StoredCodePath(f));
            }
        }
    }

    public bool NeedDownload(string fileName)
    {
        if (!FileSystem.Exists(Persistent(StoredCodePath(fileName))))
            return !_localMd5.TryGetValue(fileName, out var packaged) || !ReleaseCheck.SameDigest(packaged, _cdnMd5[fileName]);
        return Prefs.GetString(fileName, "") != CatalogueEntry("Scripts/" + fileName);
    }

    public void AddRequest(string url, string fileName) => AddRequest(url, fileName, null);

    public void AddRequest(string url, string fileName, Action? callback) =>
        _updateList.Add(new MyRequest { url = url, fileName = fileName, callback = callback });

    internal void DownloadCodes()
    {
        Prefs.SetString(codeVersionKey, GameCoreConfig.GetCoreConfigClientVersion);
        if (_updateList.Count > 0) View.SetLoadingSliderActive(true);
        _codeDownloading = true;
    }

    protected override void OnFrame()
    {
        if (!_codeDownloading) return;
        if (!_abandoned && _startedRequest == _finishedRequest && _startedRequest < _updateList.Count)
        {
            var next = _updateList[_startedRequest];
            GetCodeRequest(next.url, next.fileName, next.callback);
            _startedRequest++;
        }
        if (_abandoned || _finishedRequest == _updateList.Count)
        {
            _codeDownloading = false;
            if (!_abandoned) SwitchRelease();
            Log("Download Code Finish");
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
    private void SwitchRelease()
    {
        try
        {
            var scriptsChange = _updateList.Count > 0 || Staging.RemovesFiles;
            Staging.Commit(scriptsChange ? _catalogueId : null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogError("The downloaded release could not be put in place (" + e.Message + "); the switch is finished at the next start");
        }
    }

    internal void GetCodeRequest(string url, string fileName, Action? callback)
    {
        var target = StoredCodePath(fileName);
        var step = new BootRequest<bool>("Code file " + fileName, Retry)
        {
            OnFailure = (_, status, _) => KeepsFailing(fileName, status),
        };
        // The retry is this whole call again, log line included.
        step.Start(() =>
        {
            Log("Download Start: " + fileName + " " + url);
            step.Get(url, Stored);
        });
        // A fault of the updater itself while handling the answer ends the update.
        _ = Guarded(() => step.Task);

        void Stored(LuaResponse resp)
        {
            var body = resp.content ?? [];
            var expected = _cdnMd5.TryGetValue(fileName, out var d) ? d : null;
            var digest = Crypt.CryptMD5Bytes(body);
            if (!ReleaseCheck.SameDigest(digest, expected))
            {
                LogError("Download Rejected: " + fileName + " has the digest " + digest + ", the CDN digest manifest gives "
                    + (expected ?? "none") + "; the file is not stored");
                throw new CodeUpdateException("the file does not match the CDN digest manifest");
            }
            var version = _catalogue.TryGetValue("Scripts/" + fileName, out var v) ? v : null;
            if (version is not null) ReleaseCheck.CheckContentAddress(version, body, "the code file " + fileName);
            Staging.Stage(target, body);
            if (version is not null) Staging.SetPref(fileName, version);
            View.SetLoadingProgessValue((float)_finishedRequest / _updateList.Count);
            Log("Download Success: " + fileName);
            callback?.Invoke();
            _finishedRequest++;
            step.Complete(true);
        }
    }

    /// <summary>
    /// A file that is still missing (404, 410) or wrong after the retry the player confirmed points to a
    /// stale or damaged catalogue or manifest: they are dropped and fetched once more before the player is
    /// asked again. True when that refetch was started.
    /// </summary>
    private bool KeepsFailing(string fileName, int status)
    {
        if (status is not (200 or 404 or 410)) return false;
        var failures = _fileFailures[fileName] = _fileFailures.GetValueOrDefault(fileName) + 1;
        if (failures < 2 || _refetched) return false;
        _refetched = true;
        LogError(fileName + " keeps failing; the catalogue and the CDN digest manifest are dropped and fetched again");
        _codeDownloading = false;
        Prefs.DeleteKey(catalogueFileName);
        Prefs.DeleteKey(md5FileCdnRelativePath);
        _ = Guarded(async () =>
        {
            var take = await DiscoverRelease(fresh: true);
            _updateList.Clear();
            _startedRequest = 0;
            _finishedRequest = 0;
            if (take) CheckCodes();
            DownloadCodes();
        });
        return true;
    }

    public string GetCdnFileUrl(string currentVersion) => _cdnFileUrlPrefix + currentVersion;

    /// <summary>When set, the hand-over runs this instead of the boot screen's (an update of running scripts).</summary>
    internal Action? HandOverOverride;

    /// <summary>
    /// The release switched in at the last start did not prove healthy there (a script error, a crash or a
    /// kill before <see cref="CodeReleaseTrial"/> passed): the release before it comes back and this one is
    /// blocked.
    /// </summary>
    private void RollBackFailedRelease()
    {
        var failed = Prefs.GetString(CodeStaging.TrialKey);
        if (failed.Length == 0) return;
        LogError($"The release {failed} did not prove healthy at its last start; going back to the release before it and blocking {failed}");
        Prefs.SetString(CodeStaging.BlockedKey, failed);
        var restored = Staging.RollBack();
        Log(restored ? "Rolled back to the previous release" : "Rolled back to the packaged code (no earlier release was kept)");
        AnalyticsHelper.GetInstance().Upload("code_release_rollback", new Dictionary<string, object?> { ["catalogue"] = failed });
    }

    /// <summary>Hands over to the scripts and removes the updater.</summary>
    public void EnterPreloadView()
    {
        try
        {
            // Reports this start as a session of the release in place (and an earlier start that never ended).
            SceneObject.AddComponent<SessionReport>();
            // Watches the first seconds of a release just switched in, the entry script included.
            if (Prefs.GetString(CodeStaging.TrialKey).Length > 0) SceneObject.AddComponent<CodeReleaseTrial>();
            if (HandOverOverride is { } handOver) handOver();
            else View.EnterPreload();
        }
        finally
        {
            Destroy(this);
            InitView.LogManagedMemory("CodeUpdater");
        }
    }

    public void EnterPreload() => _codeDownloading = true;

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

    /// <summary>Parses manifest text into <paramref name="dict"/> (emptied first).</summary>
    public static void LuaTableToDictionary(string data, OrderedDictionary<string, string> dict) =>
        LuaTableToDictionary(data, dict, "manifest text");

    private static void LuaTableToDictionary(string data, OrderedDictionary<string, string> dict, string what)
    {
        OrderedDictionary<string, string> parsed;
        try
        {
            parsed = ManifestText.Parse(data);
        }
        catch (ManifestFormatException e)
        {
            throw new CodeUpdateException($"{BootAnswer.Capital(what)} cannot be read: {e.Message}", e);
        }
        dict.Clear();
        foreach (var (k, v) in parsed) dict.Add(k, v);
    }

    private string CatalogueEntry(string key) =>
        _catalogue.TryGetValue(key, out var value)
            ? value
            : throw new CodeUpdateException($"The catalogue {_catalogueId} has no entry \"{key}\"");

    private static byte[] ReadStored(string relative, string what)
    {
        try
        {
            return FileSystem.ReadAllBytes(Persistent(relative));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CodeUpdateException($"{BootAnswer.Capital(what)} cannot be read: {e.Message}", e);
        }
    }
}
