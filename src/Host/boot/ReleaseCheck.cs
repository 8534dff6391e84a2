using System.Security.Cryptography;

/// <summary>
/// The checks a release passes before any of it is stored or used: the catalogue and the CDN digest
/// manifest must be whole and fit each other, and every file whose CDN name is content-addressed must hash
/// to that name. A single flipped bit or a cut-off answer then fails the request (and its retry fetches it
/// again) instead of being kept and reused at every later start.
/// </summary>
internal static class ReleaseCheck
{
    public const string ScriptsPrefix = "Scripts/";

    /// <summary>Digest texts are compared without regard to letter case: other publishers write upper-case hex.</summary>
    public static bool SameDigest(string? a, string? b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// A CDN name of 64 hexadecimal digits and an extension names its content: the SHA-256 of the bytes as
    /// served. Bytes that do not hash to such a name are refused; other names are not checked here.
    /// </summary>
    public static void CheckContentAddress(string cdnName, ReadOnlySpan<byte> served, string what)
    {
        if (!IsContentAddressed(cdnName)) return;
        var actual = Convert.ToHexStringLower(SHA256.HashData(served));
        if (!SameDigest(actual, cdnName[..64]))
            throw new CodeUpdateException($"{BootAnswer.Capital(what)} does not hash to its name {cdnName} (SHA-256 {actual}, {served.Length} bytes)");
    }

    public static bool IsContentAddressed(string cdnName)
    {
        if (cdnName.Length < 66 || cdnName[64] != '.') return false;
        for (var i = 0; i < 64; i++)
            if (!char.IsAsciiHexDigit(cdnName[i])) return false;
        for (var i = 65; i < cdnName.Length; i++)
            if (!char.IsAsciiLetterOrDigit(cdnName[i])) return false;
        return true;
    }

    /// <summary>
    /// The catalogue's CDN names are appended to the CDN prefix, so they are single names: no path
    /// separators, no "..", no control characters; its script keys must be usable file names.
    /// </summary>
    public static void CheckCatalogue(IReadOnlyDictionary<string, string> catalogue, string what, bool needsManifest)
    {
        foreach (var (key, value) in catalogue)
        {
            if (key.StartsWith(ScriptsPrefix, StringComparison.Ordinal))
                CheckFileName(key[ScriptsPrefix.Length..], $"the key \"{key}\" of {what}");
            CheckCdnName(value, $"the value of \"{key}\" in {what}");
        }
        if (needsManifest && !catalogue.ContainsKey(CodeUpdater.md5FileCdnRelativePath))
            throw new CodeUpdateException($"{BootAnswer.Capital(what)} has no entry \"{CodeUpdater.md5FileCdnRelativePath}\"");
    }

    /// <summary>
    /// The digest manifest must fit the catalogue it came with: every file it lists has a catalogue entry
    /// and every script of the catalogue is listed (a manifest cut short would otherwise leave the missing
    /// scripts on the old release), and every digest is an MD5 of 32 hexadecimal digits.
    /// </summary>
    public static void CheckManifest(IReadOnlyDictionary<string, string> manifest, IReadOnlyDictionary<string, string> catalogue, string what)
    {
        foreach (var (file, digest) in manifest)
        {
            CheckFileName(file, $"the key \"{file}\" of {what}");
            if (digest.Length != 32 || !digest.All(char.IsAsciiHexDigit))
                throw new CodeUpdateException($"The digest of \"{file}\" in {what} is not 32 hexadecimal digits: '{digest}'");
            if (!catalogue.ContainsKey(ScriptsPrefix + file))
                throw new CodeUpdateException($"{BootAnswer.Capital(what)} lists \"{file}\", which the catalogue does not have");
        }
        foreach (var key in catalogue.Keys)
        {
            if (!key.StartsWith(ScriptsPrefix, StringComparison.Ordinal) || key == CodeUpdater.md5FileCdnRelativePath) continue;
            var file = key[ScriptsPrefix.Length..];
            if (!manifest.ContainsKey(file))
                throw new CodeUpdateException($"{BootAnswer.Capital(what)} lacks \"{file}\", which the catalogue lists (the manifest is incomplete)");
        }
    }

    /// <summary>A file name is a module name with slashes for dots: non-empty segments, no "." or "..", no backslash or control character.</summary>
    private static void CheckFileName(string name, string what)
    {
        if (name.Length == 0 || name.Contains('\\') || name.Any(char.IsControl)
            || name.Split('/').Any(segment => segment.Length == 0 || segment == "." || segment == ".."))
            throw new CodeUpdateException($"{BootAnswer.Capital(what)} is not a usable file name (empty part, \".\", \"..\", backslash or control character)");
    }

    private static void CheckCdnName(string name, string what)
    {
        if (name.Contains('/') || name.Contains('\\') || name.Contains("..", StringComparison.Ordinal) || name.Any(char.IsControl))
            throw new CodeUpdateException($"{BootAnswer.Capital(what)} is not a single CDN name (path separator, \"..\" or control character): '{name}'");
    }
}
