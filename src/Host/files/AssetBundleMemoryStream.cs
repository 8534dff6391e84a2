/// <summary>A read stream over the bytes of a scrambled asset archive held in memory; reads deliver plain bytes.</summary>
public class AssetBundleMemoryStream : MemoryStream
{
    /// <summary>This stream's key, the same value as <see cref="AssetBundleFileStream.KEY"/> when it was made.</summary>
    public byte KEY;

    public AssetBundleMemoryStream(byte[] buffer) : base(buffer, writable: false)
    {
        KEY = AssetBundleFileStream.KEY;
    }

    public override int Read(byte[] array, int offset, int count)
    {
        var n = base.Read(array, offset, count);
        ArchiveStreams.Xor(array, offset, n, KEY);
        return n;
    }

    // The memory stream reads single bytes straight from its buffer, not through Read.
    public override int ReadByte()
    {
        var b = base.ReadByte();
        return b < 0 ? b : b ^ KEY;
    }

    // Copies go through Read, so the destination receives plain bytes.
    public override void CopyTo(Stream destination, int bufferSize) => ArchiveStreams.CopyTo(this, destination, bufferSize);

    public override Task CopyToAsync(Stream destination, int bufferSize, CancellationToken cancellationToken) =>
        ArchiveStreams.CopyToAsync(this, destination, bufferSize, cancellationToken);
}
