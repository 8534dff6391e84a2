using System.Text;
using Shared.Formats;
using Verdo.Net;

/// <summary>The release signature: verified before anything of a release is used, and judged for replay and expiry.</summary>
public sealed partial class CodeUpdater
{
    private static bool SignedReleasesOnly => HostSettings.Current.CodeSigningPublicKey.Length > 0;

    /// <summary>The judgement of a release's signature: fine (no problem), a problem worth a retry, or a refusal for good.</summary>
    private readonly record struct SignatureVerdict(string? Problem, bool Refused = false);

    /// <summary>
    /// With a public key in the settings, the release must carry a valid signature beside its catalogue,
    /// covering the catalogue, the digest manifest, its publish id and an expiry. A release signed with a
    /// lower id than the highest one taken before, an expired signature or a signature of the first form
    /// (which carries neither) is refused for good: it is no fault a retry mends.
    /// </summary>
    private async Task<SignatureVerdict> CheckSignature()
    {
        if (!SignedReleasesOnly) return default;
        var key = HostSettings.Current.CodeSigningPublicKey;
        // The signature stored with the release in place saves the request when nothing changed.
        var storedPath = Persistent(StoredSignaturePath);
        if (FileSystem.Exists(storedPath)
            && ReleaseSignature.Check(key, BytesToString(FileSystem.ReadAllBytes(storedPath)), _catalogueSha256, _manifestSha256) is not null)
            return default;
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
            return new($"The release {_catalogueId} is not signed ({url} is missing), and this build takes signed releases only; nothing of it is stored");
        var signed = ReleaseSignature.Check(key, text, _catalogueSha256, _manifestSha256);
        if (signed is null)
            return new($"The signature {url} does not match the catalogue {_catalogueId} and its digest manifest (altered, or signed with another key); nothing of it is stored");
        var floor = InPlaceSignedRelease;
        var inPlace = $"release {floor} in place ({InPlaceCatalogueName})";
        if (signed.Form < 2)
            return new($"The release {_catalogueId} is signed in the first form, without release id or expiry, so it could be an older release served again; "
                + $"it is refused, nothing of it is stored, and the {inPlace} runs", Refused: true);
        if (signed.HasExpired(DateTimeOffset.UtcNow))
            return new($"The signature of the release {_catalogueId} (release {signed.Release}) expired at {ReleaseSignature.TimeText(signed.Expires!.Value)}; "
                + $"it is refused, nothing of it is stored, and the {inPlace} runs", Refused: true);
        if (signed.Release < floor)
            return new($"The release {_catalogueId} is signed as release {signed.Release}, older than the {inPlace}; "
                + "it is refused as a replay, nothing of it is stored, and the code in place runs", Refused: true);
        Log("Signature verified: " + url);
        Staging.Stage(StoredSignaturePath, Encoding.UTF8.GetBytes(text));
        Staging.SetPref(CodeStaging.SignedReleaseKey, Math.Max(floor, signed.Release).ToString(System.Globalization.CultureInfo.InvariantCulture));
        return default;
    }

    /// <summary>The highest signed release id taken so far (0 before the first one of the current signature form).</summary>
    private static long InPlaceSignedRelease =>
        long.TryParse(Prefs.GetString(CodeStaging.SignedReleaseKey), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id) ? id : 0;

    /// <summary>The catalogue in place, for log lines.</summary>
    private static string InPlaceCatalogueName =>
        Prefs.GetString(catalogueFileName) is { Length: > 0 } name ? "catalogue " + name : "the packaged code or the last complete release";
}
