using Verdo.Net;

/// <summary>The comparison of the release with the code in place, and the downloads of the changed scripts, one at a time.</summary>
public sealed partial class CodeUpdater
{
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
        _atDownloads = true;
    }

    internal void GetCodeRequest(string url, string fileName, Action? callback)
    {
        var target = StoredCodePath(fileName);
        var step = new BootRequest<bool>("Code file " + fileName, Retry)
        {
            OnFailure = (_, status, _) => KeepsFailing(fileName, status),
            MaxBytes = HostSettings.Current.CodeFileMaxBytes,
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
            _downloaded.Add(fileName);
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
        if (failures < 2) return false;
        if (_refetched)
        {
            // Missing or wrong again after the fresh catalogue and manifest and the player's retry.
            GiveUp(fileName + " is still missing or wrong after the catalogue and the CDN digest manifest were fetched again");
            _atDownloads = true;
            return true;
        }
        _refetched = true;
        _fileFailures.Clear();
        LogError(fileName + " keeps failing; the catalogue and the CDN digest manifest are dropped and fetched again");
        _atDownloads = false;
        Prefs.DeleteKey(catalogueFileName);
        Prefs.DeleteKey(md5FileCdnRelativePath);
        _ = Guarded(async () =>
        {
            var take = await DiscoverRelease(fresh: true) == Discovery.Take;
            _updateList.Clear();
            _downloaded.Clear();
            _startedRequest = 0;
            _finishedRequest = 0;
            if (take) CheckCodes();
            else _abandoned = true;
            DownloadCodes();
        });
        return true;
    }
}
