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
    /// The catalogue is read through the digest manifest: only the manifest's own entry is needed here (a
    /// single CDN name, since CDN names are appended to the CDN prefix). Entries for scripts are checked when
    /// the manifest lists them (<see cref="CheckManifest"/>); an entry the manifest does not list is never
    /// looked at, so a catalogue that carries more than this build uses does not stop the boot.
    /// </summary>
    public static void CheckCatalogue(IReadOnlyDictionary<string, string> catalogue, string what, bool needsManifest)
    {
        if (catalogue.TryGetValue(CodeUpdater.md5FileCdnRelativePath, out var manifestName))
            CheckCdnName(manifestName, $"the value of \"{CodeUpdater.md5FileCdnRelativePath}\" in {what}");
        else if (needsManifest)
            throw new CodeUpdateException($"{BootAnswer.Capital(what)} has no entry \"{CodeUpdater.md5FileCdnRelativePath}\"");
    }

    /// <summary>
    /// The digest manifest must fit the catalogue it came with: it lists at least one file, every file it
    /// lists is a usable file name with a catalogue entry that is a single CDN name, and every digest is an
    /// MD5 of 32 hexadecimal digits. Catalogue entries it does not list are not looked at.
    /// </summary>
    public static void CheckManifest(IReadOnlyDictionary<string, string> manifest, IReadOnlyDictionary<string, string> catalogue, string what)
    {
        // An empty answer or a page read as a manifest would otherwise pass as a release without scripts.
        if (manifest.Count == 0) throw new CodeUpdateException($"{BootAnswer.Capital(what)} lists no file");
        foreach (var (file, digest) in manifest)
        {
            CheckFileName(file, $"the key \"{file}\" of {what}");
            if (digest.Length != 32 || !digest.All(char.IsAsciiHexDigit))
                throw new CodeUpdateException($"The digest of \"{file}\" in {what} is not 32 hexadecimal digits: '{digest}'");
            if (!catalogue.TryGetValue(ScriptsPrefix + file, out var cdnName))
                throw new CodeUpdateException($"{BootAnswer.Capital(what)} lists \"{file}\", which the catalogue does not have");
            CheckCdnName(cdnName, $"the value of \"{ScriptsPrefix + file}\" in the catalogue");
        }
    }

    /// <summary>A file name is a module name with slashes for dots: non-empty segments, no "." or "..", no backslash or control character.</summary>
    private static void CheckFileName(string name, string what)
    {
        if (name.Length == 0 || name.Contains('\\') || name.Any(char.IsControl)
            || name.Split('/').Any(segment => segment.Length == 0 || segment == "." || segment == ".."))
            throw new CodeUpdateException($"{BootAnswer.Capital(what)} is not a usable file name (empty part, \".\", \"..\", backslash or control character)");
    }

    /// <summary>A CDN name is appended to the CDN prefix: no path separator, no "..", no control character.</summary>
    public static void CheckCdnName(string name, string what)
    {
        if (name.Contains('/') || name.Contains('\\') || name.Contains("..", StringComparison.Ordinal) || name.Any(char.IsControl))
            throw new CodeUpdateException($"{BootAnswer.Capital(what)} is not a single CDN name (path separator, \"..\" or control character): '{name}'");
    }
}
