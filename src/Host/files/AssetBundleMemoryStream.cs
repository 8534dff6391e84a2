/// <summary>
/// A read stream over the bytes of a scrambled asset archive held in memory; reads deliver plain bytes. The
/// scramble is <see cref="ArchiveScramblingStream"/>'s, put over this memory stream's own reads.
/// </summary>
public class AssetBundleMemoryStream : MemoryStream
{
    /// <summary>This stream's key, the same value as <see cref="AssetBundleFileStream.KEY"/> when it was made.</summary>
    public byte KEY;

    private readonly ArchiveScramblingStream _scrambled;

    public AssetBundleMemoryStream(byte[] buffer) : base(buffer, writable: false)
    {
        KEY = AssetBundleFileStream.KEY;
        _scrambled = ArchiveScramblingStream.OverBase(this, () => KEY, base.Read, base.ReadByte, base.Write, base.WriteByte);
    }

    public override int Read(byte[] array, int offset, int count) => _scrambled.Read(array, offset, count);

    // The memory stream reads single bytes straight from its buffer, not through Read.
    public override int ReadByte() => _scrambled.ReadByte();

    public override void CopyTo(Stream destination, int bufferSize) => _scrambled.CopyTo(destination, bufferSize);

    public override Task CopyToAsync(Stream destination, int bufferSize, CancellationToken cancellationToken) =>
        _scrambled.CopyToAsync(destination, bufferSize, cancellationToken);
}
