/// <summary>
/// Finding the release to take: the catalogue version, the catalogue, the manifest and the signature,
/// checked together; the retry of a release that does not fit, and giving it up when the retry fails the
/// same way.
/// </summary>
public sealed partial class CodeUpdater
{
    /// <summary>What the discovery of the release found to do.</summary>
    private enum Discovery
    {
        /// <summary>The release is whole and checked: compare and download.</summary>
        Take,

        /// <summary>The release is blocked, refused or given up for this start: the code in place runs.</summary>
        KeepInPlace,
    }

    /// <summary>
    /// The catalogue version request, the catalogue and the CDN digest manifest. With <paramref name="fresh"/>
    /// the stored catalogue and manifest are not used. When the manifest does not fit the catalogue or the
    /// signature is refused the retry window shows, and its retry fetches both again; when that retry fails
    /// the same way the release cannot be completed and this start gives it up (<see cref="GiveUp"/>).
    /// </summary>
    private async Task<Discovery> DiscoverRelease(bool fresh)
    {
        string? lastMisfit = null;
        while (true)
        {
            Staging.Reset();
            var needCatalogue = await NeedUpdateCatalogue();
            if (!_versionTracked)
            {
                Track("pre_request_version");
                _versionTracked = true;
            }
            if (_catalogueId == CodeReleaseHealth.Blocked)
            {
                LogError($"The release {_catalogueId} was taken back after a failed start and is not taken again; the code in place runs until a newer release is published");
                return Discovery.KeepInPlace;
            }
            if (needCatalogue || fresh || !LoadCachedCatalogue()) await UpdateCatalogue(_catalogueId);
            string? misfit;
            if (GameCoreConfig.IsIgnoreCdnCode)
            {
                if (!SignedReleasesOnly) return Discovery.Take;
                // The signature covers the manifest too; a content-addressed name gives its digest unfetched.
                var manifestName = CatalogueEntry(md5FileCdnRelativePath);
                if (ReleaseCheck.IsContentAddressed(manifestName)) _manifestSha256 = manifestName[..64].ToLowerInvariant();
                else if (fresh || NeedUpdateCdnMd5()) await UpdateCdnMd5();
            }
            else
            {
                if (fresh || NeedUpdateCdnMd5()) await UpdateCdnMd5();
            }
            misfit = GameCoreConfig.IsIgnoreCdnCode ? null
                : Misfit(_cdnMd5, "the CDN digest manifest " + _cdnFileUrlPrefix + CatalogueEntry(md5FileCdnRelativePath));
            if (misfit is null)
            {
                var signature = await CheckSignature();
                if (signature.Refused)
                {
                    Staging.Discard();
                    LogError(signature.Problem!);
                    return Discovery.KeepInPlace;
                }
                misfit = signature.Problem;
            }
            if (misfit is null)
            {
                if (!GameCoreConfig.IsIgnoreCdnCode) LoadLocalMd5File();
                return Discovery.Take;
            }
            if (misfit == lastMisfit)
            {
                GiveUp(misfit);
                return Discovery.KeepInPlace;
            }
            LogError(misfit + "; the catalogue and the digest manifest are fetched again after the retry");
            lastMisfit = misfit;
            await RetryWindow();
            fresh = true;
        }
    }

    /// <summary>
    /// The release cannot be completed (the confirmed retry failed again the same way): this start runs the
    /// complete code in place, and the next start tries the release again.
    /// </summary>
    private void GiveUp(string reason)
    {
        Staging.Discard();
        LogError($"Gave up on the release {_catalogueId} for this start, as the retry failed the same way ({reason}); "
            + "the complete code in place runs (the last complete release or the packaged code), and the next start tries again");
        AnalyticsHelper.GetInstance().Upload("code_release_abandoned", new Dictionary<string, object?> { ["catalogue"] = _catalogueId });
        _abandoned = true;
    }

    /// <summary>Shows the retry window; completes when the player has confirmed.</summary>
    private Task RetryWindow()
    {
        var confirmed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Retry(() => confirmed.TrySetResult());
        return confirmed.Task;
    }
}
