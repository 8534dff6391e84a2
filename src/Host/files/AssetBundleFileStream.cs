/// <summary>
/// A file stream over a scrambled asset archive: every byte on disk is the plain byte XOR <see cref="KEY"/>.
/// Reads deliver plain bytes; writes store scrambled ones. The scramble is <see cref="ArchiveScramblingStream"/>'s,
/// put over this file stream's own reads and writes.
/// </summary>
/// <remarks>
/// The array overloads, the single bytes, the copies and the asynchronous write of a memory are overridden:
/// for a derived file stream the platform routes span and the other asynchronous reads and writes through the
/// array overloads, so every path is scrambled exactly once (the tests read and write through each of them).
/// Single bytes go through the file stream's buffer and not through the array overloads, and an asynchronous
/// write of a memory would otherwise arrive as an array write that scrambles the caller's read-only bytes.
/// </remarks>
public class AssetBundleFileStream : FileStream
{
    /// <summary>The archive key; a change applies to every later read and write of every archive file stream.</summary>
    public static byte KEY = HostSettings.Current.ArchiveKey;

    private readonly ArchiveScramblingStream _scrambled;

    public AssetBundleFileStream(string path, FileMode mode) : base(path, mode) => _scrambled = Scrambled();

    public AssetBundleFileStream(string path, FileMode mode, FileAccess access) : base(path, mode, access) => _scrambled = Scrambled();

    private ArchiveScramblingStream Scrambled() => ArchiveScramblingStream.OverBase(this, static () => KEY, base.Read, base.ReadByte, base.Write, base.WriteByte);

    /// <summary>Reads like a plain file stream, then unscrambles the bytes just delivered.</summary>
    public override int Read(byte[] array, int offset, int count) => _scrambled.Read(array, offset, count);

    // Single bytes are read through the file stream's buffer, not through Read.
    public override int ReadByte() => _scrambled.ReadByte();

    /// <summary>Scrambles the caller's <paramref name="count"/> bytes from <paramref name="offset"/> in place, then writes them.</summary>
    public override void Write(byte[] array, int offset, int count) => _scrambled.Write(array, offset, count);

    /// <summary>Writes one byte, scrambled.</summary>
    public override void WriteByte(byte value) => _scrambled.WriteByte(value);

    /// <summary>Writes a scrambled copy of the caller's bytes, which are left as they are.</summary>
    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default) =>
        _scrambled.WriteAsync(buffer, cancellationToken);

    public override void CopyTo(Stream destination, int bufferSize) => _scrambled.CopyTo(destination, bufferSize);

    public override Task CopyToAsync(Stream destination, int bufferSize, CancellationToken cancellationToken) =>
        _scrambled.CopyToAsync(destination, bufferSize, cancellationToken);
}
