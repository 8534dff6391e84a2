using Engine;
using Shared.Formats;
using Hubkit;
using Verdo.Net;
using HttpClient = Verdo.Net.HttpClient;

/// <summary>
/// The code update's network steps before the downloads: the tag race, the server list, the catalogue
/// version answer, the catalogue and the CDN digest manifest, each read and checked before anything of it is
/// kept.
/// </summary>
public sealed partial class CodeUpdater
{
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
                HttpClient.Instance.SendAsync(new LuaRequest { method = "GET", url = url, headers = [], maxContentLength = step.MaxBytes }, resp =>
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
        Log("Download Success: Tag - " + BootAnswer.LogExcerpt(text));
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
            Log("json " + BootAnswer.LogExcerpt(text));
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
                Log("json " + BootAnswer.LogExcerpt(text));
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
                        ReleaseCheck.CheckCdnName(catalogue, $"the member \"catalogue\" of {what}");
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
