using Shared.Formats;

namespace Publisher.Building;

/// <summary>
/// The publisher's half of signed releases: a key pair made once (<see cref="CreateKeyFile"/>), and a
/// detached signature of each build's catalogue and digest manifest, written beside the catalogue.
/// </summary>
public sealed class ReleaseSigner
{
    private readonly string _privateKeyPem;

    private ReleaseSigner(string privateKeyPem, string publicKey)
    {
        _privateKeyPem = privateKeyPem;
        PublicKey = publicKey;
    }

    /// <summary>The public key in the form of the setting "codeSigningPublicKey".</summary>
    public string PublicKey { get; }

    /// <summary>
    /// Reads the private key of <paramref name="keyFile"/>. A key inside the CDN tree or the package would be
    /// served or shipped with the game, so such a place is refused.
    /// </summary>
    public static ReleaseSigner Load(string keyFile, params string?[] publishedDirs)
    {
        var full = Path.GetFullPath(keyFile);
        foreach (var dir in publishedDirs)
        {
            if (dir is null) continue;
            var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dir)) + Path.DirectorySeparatorChar;
            if (full.StartsWith(root, StringComparison.Ordinal))
                throw new PublishException($"Signing key '{keyFile}' lies inside '{dir}', which is published; keep it outside the CDN tree and the package");
        }
        string pem;
        try
        {
            pem = File.ReadAllText(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PublishException($"Signing key '{keyFile}' cannot be read: {e.Message}", e);
        }
        try
        {
            return new ReleaseSigner(pem, ReleaseSignature.PublicKeyOf(pem));
        }
        catch (SignatureFormatException e)
        {
            throw new PublishException($"Signing key '{keyFile}': {e.Message}", e);
        }
    }

    /// <summary>Writes a new private key to <paramref name="keyFile"/> (never over an existing file) and returns its public key.</summary>
    public static string CreateKeyFile(string keyFile)
    {
        var (pem, publicKey) = ReleaseSignature.CreateKey();
        var full = Path.GetFullPath(keyFile);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using var stream = new FileStream(full, options);
            using var writer = new StreamWriter(stream);
            writer.Write(pem);
        }
        catch (IOException e) when (File.Exists(full))
        {
            throw new PublishException($"Signing key '{keyFile}' exists already; it is not replaced (releases signed with it would no longer verify)", e);
        }
        return publicKey;
    }

    /// <summary>
    /// The signature text for the release <paramref name="release"/>, valid until <paramref name="expires"/>.
    /// An existing signature is kept when it verifies for this release and id and its expiry lies within a
    /// day of the one asked for: signatures differ from run to run, and a build of unchanged sources writes
    /// nothing. Anything else (the first form, another id or key, an expiry far from the one asked for) is
    /// signed anew.
    /// </summary>
    public string SignatureFor(byte[] catalogue, byte[] digestManifest, long release, DateTimeOffset expires, string? existing)
    {
        if (existing is not null
            && ReleaseSignature.Check(PublicKey, existing, Digests.Sha256Hex(catalogue), Digests.Sha256Hex(digestManifest)) is { Form: 2 } kept
            && kept.Release == release && kept.Expires is { } keptExpires && (keptExpires - expires).Duration() <= TimeSpan.FromDays(1))
            return existing;
        return ReleaseSignature.Sign(_privateKeyPem, catalogue, digestManifest, release, expires);
    }
}
