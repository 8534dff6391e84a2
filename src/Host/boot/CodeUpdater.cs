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

/// <summary>Raised when a server answer or a stored file does not have the form the code update needs.</summary>
public sealed class CodeUpdateException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// The code update of the boot: finds the publisher's endpoints (tag race over the CDN base URLs, server
/// list), asks for the current catalogue, keeps the catalogue and the CDN digest manifest in the persistent
/// data directory, compares them with the stored and the packaged code, downloads the changed script files
/// one at a time into "s", and hands over to the scripts.
/// </summary>
/// <remarks>
/// Every failed request shows the boot screen's retry window and waits for the player; an answer that says
/// no (no tag, no server list entry, a shutdown answer) ends the boot at a window; a malformed answer or
/// stored file ends the update with an error in the engine log. Answers are checked before anything is
/// stored, so a bad answer never replaces good stored data, and a downloaded file is kept only when its
/// MD5 matches the CDN digest manifest.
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

    private static string Persistent(string relative) =>
        Path.Combine(EngineRuntime.Current.Paths.PersistentDataPath, relative.Replace('/', Path.DirectorySeparatorChar));

    /// <summary>Where a code file is stored, relative to the persistent data directory.</summary>
    internal static string StoredCodePath(string fileName) => CodeDirectory + "/" + Crypt.CryptSHA256String(fileName);

    /// <summary>Where the catalogue is stored, relative to the persistent data directory (top level).</summary>
    internal static string StoredCataloguePath => Crypt.CryptSHA256String(catalogueFileName);

    private static void Log(string str) => EngineLog.Info("[CodeUpdater] " + str);

    // ---- The update sequence ----

    /// <summary>Starts the update sequence; returns at its first wait.</summary>
    public void ActiveDownload()
    {
        Log("ActiveDownload");
        _ = RunUpdate();
    }

    private async Task RunUpdate()
    {
        try
        {
            await UpdateSequence();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    private async Task UpdateSequence()
    {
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
        var needCatalogue = await NeedUpdateCatalogue();
        Track("pre_request_version");
        if (needCatalogue)
        {
            await UpdateCatalogue(_catalogueId);
        }
        else
        {
            var bytes = ReadStored(StoredCataloguePath, "the stored catalogue");
            Crypt.CryptBytesInPlace(bytes);
            LuaTableToDictionary(BytesToString(bytes), _catalogue, "the stored catalogue");
        }
        if (GameCoreConfig.IsIgnoreCdnCode)
        {
            _codeDownloading = true;
            return;
        }
        if (NeedUpdateCdnMd5()) await UpdateCdnMd5();
        LoadLocalMd5File();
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

    // ---- Network steps: each owns one pending result and one attempt ----

    private static TaskCompletionSource<T> Pending<T>() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    private static bool Accepted(in LuaResponse resp) => resp.rcode == ResultCode.Success && resp.statusCode == 200;

    private void Retry(Action attempt) => View.SetRetryCallback(attempt);

    private static InitView View => InitView.Instance ?? throw new InvalidOperationException("The boot screen (InitView on \"Canvas\") is missing");

    /// <summary>Runs a response handler; an error in it fails the step's result, which ends the sequence.</summary>
    private static Action<LuaResponse> Handler<T>(TaskCompletionSource<T> pending, Action<LuaResponse> handle) => resp =>
    {
        try
        {
            handle(resp);
        }
        catch (Exception e)
        {
            pending.TrySetException(e);
        }
    };

    internal Task<bool> InitTag()
    {
        var pending = Pending<bool>();
        void Attempt()
        {
            var answered = new bool[1];
            for (var i = 0; i < _urlPrefixes.Count; i++)
            {
                var index = i;
                var url = _urlPrefixes[i] + _tagUrlPostfix;
                Log("Start Init Tag " + url);
                HttpClient.Instance.GetAsync(url, Handler(pending, resp =>
                {
                    Log("Tag Respond " + url);
                    if (answered[0]) return;
                    Log("Tag Accepted " + url);
                    answered[0] = true;
                    _urlPrefixIndex = index;
                    if (!Accepted(resp))
                    {
                        Retry(Attempt);
                        return;
                    }
                    var text = BytesToString(resp.content ?? []);
                    Log("Download Success: Tag - " + text);
                    var tagFile = ParseJsonObject(text, "the tag file " + url);
                    var code = GameCoreConfig.BUNDLE_VERSION_CODE;
                    Log("BUNDLE_VERSION_CODE = " + code);
                    var latest = ReadInteger(tagFile, "latest_version", "the tag file " + url);
                    var codeKey = code.ToString(System.Globalization.CultureInfo.InvariantCulture);
                    if (tagFile.ContainsKey(codeKey)) GameCoreConfig.tag = ReadText(tagFile, codeKey, "the tag file " + url);
                    else if (latest >= code) GameCoreConfig.tag = ReadText(tagFile, "below_latest", "the tag file " + url);
                    Log("tag = " + GameCoreConfig.tag);
                    pending.TrySetResult(!string.IsNullOrEmpty(GameCoreConfig.tag));
                }));
            }
        }
        Attempt();
        return pending.Task;
    }

    internal Task<bool> InitUrl()
    {
        var pending = Pending<bool>();
        var url = _urlPrefixes[_urlPrefixIndex] + _serverUrlPostfix;
        Log("Start Init Url " + url);
        void Attempt()
        {
            HttpClient.Instance.GetAsync(url, Handler(pending, resp =>
            {
                if (!Accepted(resp))
                {
                    Retry(Attempt);
                    return;
                }
                Log("Download Success: Url");
                var text = BytesToString(resp.content ?? []);
                var list = ParseJsonObject(text, "the server list " + url);
                Log("json " + text);
                var tag = GameCoreConfig.tag;
                Log("tag " + tag);
                if (!list.TryGetValue(tag, out var entryValue))
                {
                    pending.TrySetResult(false);
                    return;
                }
                var what = $"the server list entry \"{tag}\" of {url}";
                var entry = entryValue as OrderedDictionary<string, object?> ?? throw new CodeUpdateException($"{Capital(what)} is not a JSON object");
                Log("urls " + JsonRecord.Serialize(entry));
                var catalogueUrl = RequireSecureUrl(ReadText(entry, "catalogue", what), "catalogue", what);
                var cdn = RequireSecureUrl(ReadText(entry, "cdn", what), "cdn", what);
                _catalogueUrl = catalogueUrl;
                _cdnFileUrlPrefix = cdn.EndsWith('/') ? cdn : cdn + "/";
                GameCoreConfig.UrlJson = text;
                pending.TrySetResult(true);
            }));
        }
        Attempt();
        return pending.Task;
    }

    internal Task<bool> NeedUpdateCatalogue()
    {
        var pending = Pending<bool>();
        Log("Start Download Catalogue SHA-1, url = " + _catalogueUrl);
        SetKeyPoint("StartGame");
        void Attempt()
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
            HttpClient.Instance.SendAsync(req, Handler(pending, resp =>
            {
                Log("resp.rcode: " + resp.rcode);
                Log("resp.statusCode: " + resp.statusCode);
                if (resp.rcode == ResultCode.Timeout)
                {
                    Retry(Attempt);
                    return;
                }
                var text = BytesToString(resp.content ?? []);
                var answer = JsonText.TryParseObject(text);
                Log("code " + resp.statusCode);
                Log("json " + text);
                var what = "the catalogue version answer of " + _catalogueUrl;
                switch (resp.statusCode)
                {
                    case 200:
                        if (answer is not null && answer.TryGetValue("rcode", out var rcode) && rcode is long rc && rc == 1)
                        {
                            StartRoutine(View.ActivateShutdownWindow(answer));
                            SetKeyPoint("GetCatalogVersion");
                            return;
                        }
                        if (answer is null) throw new CodeUpdateException($"{Capital(what)} is not a JSON object: {Excerpt(text)}");
                        var id = ReadInteger(answer, "id", what);
                        var catalogue = ReadText(answer, "catalogue", what);
                        _catalogueId = catalogue;
                        Prefs.SetString(CdnVersionKey, id.ToString(System.Globalization.CultureInfo.InvariantCulture));
                        if (_catalogueId == Prefs.GetString(catalogueFileName, "") && FileSystem.Exists(Persistent(StoredCataloguePath)))
                        {
                            Log("Cached catalogue is the latest version.");
                            pending.TrySetResult(false);
                        }
                        else
                        {
                            pending.TrySetResult(true);
                        }
                        SetKeyPoint("GetCatalogVersion");
                        return;
                    case 202:
                        StartRoutine(View.ActivateShutdownWindow(answer));
                        SetKeyPoint("GetCatalogVersion");
                        return;
                    default:
                        Retry(Attempt);
                        return;
                }
            }));
        }
        Attempt();
        return pending.Task;
    }

    internal Task UpdateCatalogue(string catalogueSHA1)
    {
        var pending = Pending<bool>();
        Log("Download Start: Catalogue: " + _cdnFileUrlPrefix + catalogueSHA1);
        void Attempt()
        {
            var url = _cdnFileUrlPrefix + catalogueSHA1;
            HttpClient.Instance.GetAsync(url, Handler(pending, resp =>
            {
                Log("Download rcode: " + resp.rcode);
                if (!Accepted(resp))
                {
                    Retry(Attempt);
                    return;
                }
                var body = resp.content ?? [];
                // Read before storing: a malformed catalogue must not replace the one stored.
                var catalogue = new OrderedDictionary<string, string>(StringComparer.Ordinal);
                LuaTableToDictionary(BytesToString(body), catalogue, "the catalogue " + url);
                if (!GameCoreConfig.IsIgnoreCdnCode && !catalogue.ContainsKey(md5FileCdnRelativePath))
                    throw new CodeUpdateException($"The catalogue {url} has no entry \"{md5FileCdnRelativePath}\"");
                WriteStored(StoredCataloguePath, Crypt.CryptBytes(body));
                Prefs.SetString(catalogueFileName, catalogueSHA1);
                Log("Download Success: Catalogue");
                _catalogue = catalogue;
                SetKeyPoint("UpdateCatalog");
                pending.TrySetResult(true);
            }));
        }
        Attempt();
        return pending.Task;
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
        var bytes = ReadStored(_md5FileLocalRelativePath, "the stored CDN digest manifest");
        Crypt.CryptBytesInPlace(bytes);
        LuaTableToDictionary(BytesToString(bytes), _cdnMd5, "the stored CDN digest manifest");
        return false;
    }

    internal Task UpdateCdnMd5()
    {
        var pending = Pending<bool>();
        Log("Download Start: Md5-File");
        void Attempt()
        {
            var current = CatalogueEntry(md5FileCdnRelativePath);
            var url = _cdnFileUrlPrefix + current;
            HttpClient.Instance.GetAsync(url, Handler(pending, resp =>
            {
                if (!Accepted(resp))
                {
                    Retry(Attempt);
                    return;
                }
                Log("Download Success: Md5-File");
                var body = resp.content ?? [];
                var plain = Crypt.CryptBytes(body);
                var manifest = new OrderedDictionary<string, string>(StringComparer.Ordinal);
                LuaTableToDictionary(BytesToString(plain), manifest, "the CDN digest manifest " + url);
                WriteStored(_md5FileLocalRelativePath, body);
                Prefs.SetString(md5FileCdnRelativePath, current);
                _cdnMd5 = manifest;
                SetKeyPoint("UpdateCodeMd5");
                pending.TrySetResult(true);
            }));
        }
        Attempt();
        return pending.Task;
    }

    /// <summary>Loads the packaged digest manifest; false (and an empty map) when the package has none.</summary>
    internal bool LoadLocalMd5File()
    {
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
            else if (d != packaged)
            {
                AddRequest(_cdnFileUrlPrefix + current, f);
            }
            else if (FileSystem.Exists(path))
            {
                Log("覆盖安装，删除 persistent 下的旧文件: " + f);
                FileSystem.Delete(path);
            }
        }
    }

    public bool NeedDownload(string fileName)
    {
        if (!FileSystem.Exists(Persistent(StoredCodePath(fileName))))
            return !_localMd5.TryGetValue(fileName, out var packaged) || packaged != _cdnMd5[fileName];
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
        if (_startedRequest == _finishedRequest && _startedRequest < _updateList.Count)
        {
            var next = _updateList[_startedRequest];
            GetCodeRequest(next.url, next.fileName, next.callback);
            _startedRequest++;
        }
        if (_finishedRequest == _updateList.Count)
        {
            _codeDownloading = false;
            Log("Download Code Finish");
            Track("pre_hotupdate_end");
            SetKeyPoint("EnterPreload");
            View.SetLoadingProgessValue(1);
            EnterPreloadView();
        }
    }

    internal void GetCodeRequest(string url, string fileName, Action? callback)
    {
        var target = StoredCodePath(fileName);
        Log("Download Start: " + fileName + " " + url);
        HttpClient.Instance.GetAsync(url, resp =>
        {
            if (!Accepted(resp))
            {
                Retry(() => GetCodeRequest(url, fileName, callback));
                return;
            }
            var body = resp.content ?? [];
            var digest = Crypt.CryptMD5Bytes(body);
            if (!_cdnMd5.TryGetValue(fileName, out var expected) || digest != expected)
            {
                EngineLog.Error("[CodeUpdater] Download Rejected: " + fileName + " has the digest " + digest + ", the CDN digest manifest gives "
                    + (expected ?? "none") + "; the file is not stored");
                Retry(() => GetCodeRequest(url, fileName, callback));
                return;
            }
            try
            {
                WriteStored(target, body);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Error("[CodeUpdater] Download Not Stored: " + fileName + ": " + e.Message);
                Retry(() => GetCodeRequest(url, fileName, callback));
                return;
            }
            if (_catalogue.TryGetValue("Scripts/" + fileName, out var version)) Prefs.SetString(fileName, version);
            View.SetLoadingProgessValue((float)_finishedRequest / _updateList.Count);
            Log("Download Success: " + fileName);
            callback?.Invoke();
            _finishedRequest++;
        });
    }

    public string GetCdnFileUrl(string currentVersion) => _cdnFileUrlPrefix + currentVersion;

    /// <summary>When set, the hand-over runs this instead of the boot screen's (an update of running scripts).</summary>
    internal Action? HandOverOverride;

    /// <summary>Hands over to the scripts and removes the updater.</summary>
    public void EnterPreloadView()
    {
        try
        {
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
            throw new CodeUpdateException($"{Capital(what)} cannot be read: {e.Message}", e);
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
            throw new CodeUpdateException($"{Capital(what)} cannot be read: {e.Message}", e);
        }
    }

    private static void WriteStored(string relative, byte[] bytes) => AtomicFile.WriteAllBytes(Persistent(relative), bytes);

    private static OrderedDictionary<string, object?> ParseJsonObject(string text, string what)
    {
        object? value;
        try
        {
            value = JsonText.Parse(text);
        }
        catch (JsonFormatException e)
        {
            throw new CodeUpdateException($"{Capital(what)} is not valid JSON ({e.Message}): {Excerpt(text)}", e);
        }
        return value as OrderedDictionary<string, object?> ?? throw new CodeUpdateException($"{Capital(what)} is not a JSON object: {Excerpt(text)}");
    }

    private static long ReadInteger(OrderedDictionary<string, object?> obj, string name, string what)
    {
        if (!obj.TryGetValue(name, out var value)) throw new CodeUpdateException($"{Capital(what)} has no member \"{name}\"");
        return value as long? ?? throw new CodeUpdateException($"The member \"{name}\" of {what} is not an integer");
    }

    private static string ReadText(OrderedDictionary<string, object?> obj, string name, string what)
    {
        if (!obj.TryGetValue(name, out var value)) throw new CodeUpdateException($"{Capital(what)} has no member \"{name}\"");
        return value as string ?? throw new CodeUpdateException($"The member \"{name}\" of {what} is not a string");
    }

    /// <summary>
    /// Code and manifests come from these URLs, so they must be HTTPS like the CDN base URLs (plain HTTP
    /// only for a publisher on this machine).
    /// </summary>
    private static string RequireSecureUrl(string url, string name, string what)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback)))
            return url;
        throw new CodeUpdateException($"The member \"{name}\" of {what} must be an https URL (http only for loopback): '{url}'");
    }

    private static string Capital(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];

    private static string Excerpt(string text) => text.Length <= 120 ? text : text[..120] + "…";
}
