/// <summary>Stream copies that read through the stream's own array <see cref="Stream.Read(byte[], int, int)"/>.</summary>
internal static class ArchiveStreamCopy
{
    /// <summary>
    /// Copies from the source's current position until a read returns 0. A short read passes on
    /// just the bytes it gave: 10 bytes through a buffer of 4 can arrive as 4, 4 and 2.
    /// </summary>
    public static void CopyTo(Stream source, Stream destination, int bufferSize)
    {
        ArgumentNullException.ThrowIfNull(destination);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bufferSize);
        var buffer = new byte[bufferSize];
        int n;
        while ((n = source.Read(buffer, 0, buffer.Length)) > 0) destination.Write(buffer, 0, n);
    }

    public static async Task CopyToAsync(Stream source, Stream destination, int bufferSize, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(destination);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bufferSize);
        var buffer = new byte[bufferSize];
        int n;
        // The read blocks and does not see the token; the writes are awaited and do.
        while ((n = source.Read(buffer, 0, buffer.Length)) > 0)
            await destination.WriteAsync(buffer.AsMemory(0, n), cancellationToken).ConfigureAwait(false);
    }
}
