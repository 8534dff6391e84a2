/// <summary>
/// A file stream over a scrambled asset archive: every byte on disk is the plain byte XOR <see cref="KEY"/>.
/// Reads deliver plain bytes; writes store scrambled ones.
/// </summary>
/// <remarks>
/// Only the array overloads and the single-byte read are overridden: for a derived file stream the platform
/// routes span and asynchronous reads and writes through the array overloads, so every path is unscrambled
/// exactly once (the tests read through each of them).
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
        ArchiveStreams.Xor(array, offset, n, KEY);
        return n;
    }

    // Single bytes are read through the file stream's buffer, not through Read.
    public override int ReadByte()
    {
        var b = base.ReadByte();
        return b < 0 ? b : b ^ KEY;
    }

    /// <summary>Scrambles the caller's <paramref name="count"/> bytes from <paramref name="offset"/> in place, then writes them.</summary>
    public override void Write(byte[] array, int offset, int count)
    {
        ArgumentNullException.ThrowIfNull(array);
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (offset + count > array.Length) throw new ArgumentException("offset and count exceed the array");
        ArchiveStreams.Xor(array, offset, count, KEY);
        base.Write(array, offset, count);
    }

    // Copies go through Read, so the destination receives plain bytes.
    public override void CopyTo(Stream destination, int bufferSize) => ArchiveStreams.CopyTo(this, destination, bufferSize);

    public override Task CopyToAsync(Stream destination, int bufferSize, CancellationToken cancellationToken) =>
        ArchiveStreams.CopyToAsync(this, destination, bufferSize, cancellationToken);
}
