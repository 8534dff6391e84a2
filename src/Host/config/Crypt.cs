using Shared.Formats;

/// <summary>
/// The script pipeline's scrambling and digests: the XOR stream applied to every script file and manifest
/// at rest (keyed by the build's 64-character scrambling key), the stored-name digest (SHA-256 of the
/// lower-cased name) and MD5 texts, all lower-case hexadecimal.
/// </summary>
public static class Crypt
{
    private static readonly string key = HostSettings.Current.ScramblingKey;
    private static readonly Scrambler scrambler = new(key);

    /// <summary>A new array with the scrambled (or unscrambled) bytes; the source is left untouched.</summary>
    public static byte[] CryptBytes(byte[] sourceBytes) => scrambler.Apply(sourceBytes);

    /// <summary>Scrambles (or unscrambles) the array's bytes where they are, without a second buffer.</summary>
    public static void CryptBytesInPlace(byte[] bytes) => scrambler.ApplyInPlace(bytes);

    /// <summary>Scrambles a piece of a file in place; the piece must start at a multiple of the key length.</summary>
    internal static void CryptPieceInPlace(Span<byte> piece) => scrambler.ApplyInPlace(piece);

    /// <summary>The stored name of a logical name: 64 lower-case hexadecimal digits.</summary>
    public static string CryptSHA256String(string str) => Digests.Sha256Hex(str);

    /// <summary>MD5 of the bytes as 32 lower-case hexadecimal digits.</summary>
    public static string CryptMD5Bytes(byte[] sourceBytes) => Digests.Md5Hex(sourceBytes);

    /// <summary>MD5 of a whole file, read in one piece; a missing or unreadable file raises the read's error.</summary>
    public static string CryptMD5BytesFromDisk(string path) => Digests.Md5Hex(File.ReadAllBytes(path));
}
