/// <summary>What the two scrambled archive streams share: the one-byte XOR and copies that read through the stream's own Read.</summary>
internal static class ArchiveStreams
{
    /// <summary>XORs <paramref name="count"/> bytes of <paramref name="array"/> from <paramref name="offset"/> with <paramref name="key"/>.</summary>
    public static void Xor(byte[] array, int offset, int count, byte key)
    {
        for (var i = offset; i < offset + count; i++) array[i] ^= key;
    }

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
        while ((n = source.Read(buffer, 0, buffer.Length)) > 0)
            await destination.WriteAsync(buffer.AsMemory(0, n), cancellationToken).ConfigureAwait(false);
    }
}
