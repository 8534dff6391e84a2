/// <summary>
/// A file stream over a scrambled asset archive: every byte on disk is the plain byte XOR <see cref="KEY"/>.
/// Reads deliver plain bytes; writes store scrambled ones.
/// </summary>
/// <remarks>
/// Only the array overloads are overridden: for a derived file stream the platform routes span, single-byte
/// and asynchronous reads and writes through them, so every path is unscrambled exactly once.
/// </remarks>
public class AssetBundleFileStream : FileStream
{
    /// <summary>The archive key; a change applies to every later read and write of every archive file stream.</summary>
    public static byte KEY = HostSettings.Current.ArchiveKey;

    public AssetBundleFileStream(string path, FileMode mode) : base(path, mode)
    {
    }

    public AssetBundleFileStream(string path, FileMode mode, FileAccess access) : base(path, mode, access)
    {
    }

    /// <summary>Reads like a plain file stream, then unscrambles the bytes just delivered.</summary>
    public override int Read(byte[] array, int offset, int count)
    {
        var n = base.Read(array, offset, count);
        var key = KEY;
        for (var i = offset; i < offset + n; i++) array[i] ^= key;
        return n;
    }

    /// <summary>Scrambles the caller's <paramref name="count"/> bytes from <paramref name="offset"/> in place, then writes them.</summary>
    public override void Write(byte[] array, int offset, int count)
    {
        ArgumentNullException.ThrowIfNull(array);
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (offset + count > array.Length) throw new ArgumentException("offset and count exceed the array");
        var key = KEY;
        for (var i = offset; i < offset + count; i++) array[i] ^= key;
        base.Write(array, offset, count);
    }
}
