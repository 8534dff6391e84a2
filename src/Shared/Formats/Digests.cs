using System.Security.Cryptography;
using System.Text;

namespace Shared.Formats;

/// <summary>
/// Digest texts shared by the script pipeline: MD5 of bytes (compared between manifests) and SHA-256 of a
/// lower-cased name (the stored name of a code file). All results are lower-case hexadecimal.
/// These use the one-shot hash functions, so they hold no shared state and may be called from any thread.
/// </summary>
public static class Digests
{
    /// <summary>MD5 (RFC 1321) of the bytes, as 32 lower-case hexadecimal digits.</summary>
    public static string Md5Hex(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return Md5Hex(bytes.AsSpan());
    }

    /// <summary>MD5 (RFC 1321) of the bytes, as 32 lower-case hexadecimal digits.</summary>
    public static string Md5Hex(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    /// <summary>SHA-256 (FIPS 180-4) of the bytes, as 64 lower-case hexadecimal digits.</summary>
    public static string Sha256Hex(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    /// <summary>
    /// SHA-256 of the lower-cased text encoded as UTF-8 without a byte-order mark, as 64 lower-case
    /// hexadecimal digits. This is the stored-name rule: names differing only in letter case share one
    /// stored name. Lower-casing is culture-invariant so a name maps to the same file on every machine.
    /// </summary>
    public static string Sha256Hex(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Sha256Hex(Encoding.UTF8.GetBytes(text.ToLowerInvariant()));
    }

    /// <summary>The stored name of a logical file name (same as <see cref="Sha256Hex(string)"/>).</summary>
    public static string StoredName(string logicalName) => Sha256Hex(logicalName);
}
