using System.Buffers;
using System.Numerics;
using System.Runtime.InteropServices;

/// <summary>
/// The scrambling of asset archives, over any inner stream: every stored byte is the plain byte XOR a
/// one-byte key. Reads deliver plain bytes (by array, span, single byte, asynchronously or by copying);
/// writes store scrambled ones. The key is asked for at every operation, so a changed key applies to every
/// later read and write. Seeking, lengths and flushing are the inner stream's: the scramble does not depend
/// on the position.
/// </summary>
/// <remarks>
/// A write from an array scrambles the caller's bytes where they are before handing them on (the archive
/// file stream promises that, and it spares a copy); a write from a span or memory scrambles a copy.
/// </remarks>
internal sealed class ArchiveScramblingStream(Stream inner, Func<byte> key, bool leaveOpen = false) : Stream
{
    private const int CopyPiece = 81920;

    /// <summary>XORs every byte of <paramref name="bytes"/> with <paramref name="key"/>.</summary>
    public static void Apply(Span<byte> bytes, byte key)
    {
        var i = 0;
        if (Vector.IsHardwareAccelerated && bytes.Length >= Vector<byte>.Count)
        {
            var keys = new Vector<byte>(key);
            for (; i <= bytes.Length - Vector<byte>.Count; i += Vector<byte>.Count)
            {
                var piece = bytes.Slice(i, Vector<byte>.Count);
                (new Vector<byte>(piece) ^ keys).CopyTo(piece);
            }
        }
        for (; i < bytes.Length; i++) bytes[i] ^= key;
    }

    public override bool CanRead => inner.CanRead;

    public override bool CanSeek => inner.CanSeek;

    public override bool CanWrite => inner.CanWrite;

    public override long Length => inner.Length;

    public override long Position
    {
        get => inner.Position;
        set => inner.Position = value;
    }

    public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);

    public override void SetLength(long value) => inner.SetLength(value);

    public override void Flush() => inner.Flush();

    public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);

    public override int Read(byte[] buffer, int offset, int count)
    {
        ValidateBufferArguments(buffer, offset, count);
        var n = inner.Read(buffer, offset, count);
        Apply(buffer.AsSpan(offset, n), key());
        return n;
    }

    public override int Read(Span<byte> buffer)
    {
        var n = inner.Read(buffer);
        Apply(buffer[..n], key());
        return n;
    }

    public override int ReadByte()
    {
        var b = inner.ReadByte();
        return b < 0 ? b : b ^ key();
    }

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken)
    {
        ValidateBufferArguments(buffer, offset, count);
        return ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();
    }

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        var n = await inner.ReadAsync(buffer, cancellationToken).ConfigureAwait(false);
        Apply(buffer.Span[..n], key());
        return n;
    }

    public override void Write(byte[] buffer, int offset, int count)
    {
        ValidateBufferArguments(buffer, offset, count);
        Apply(buffer.AsSpan(offset, count), key());
        inner.Write(buffer, offset, count);
    }

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        var copy = ArrayPool<byte>.Shared.Rent(Math.Min(buffer.Length, CopyPiece));
        try
        {
            for (var done = 0; done < buffer.Length;)
            {
                var n = Math.Min(copy.Length, buffer.Length - done);
                buffer.Slice(done, n).CopyTo(copy);
                Apply(copy.AsSpan(0, n), key());
                inner.Write(copy, 0, n);
                done += n;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(copy);
        }
    }

    public override void WriteByte(byte value) => inner.WriteByte((byte)(value ^ key()));

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken)
    {
        ValidateBufferArguments(buffer, offset, count);
        Apply(buffer.AsSpan(offset, count), key());
        return inner.WriteAsync(buffer, offset, count, cancellationToken);
    }

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        var copy = ArrayPool<byte>.Shared.Rent(Math.Min(buffer.Length, CopyPiece));
        try
        {
            for (var done = 0; done < buffer.Length;)
            {
                var n = Math.Min(copy.Length, buffer.Length - done);
                buffer.Span.Slice(done, n).CopyTo(copy);
                Apply(copy.AsSpan(0, n), key());
                await inner.WriteAsync(copy.AsMemory(0, n), cancellationToken).ConfigureAwait(false);
                done += n;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(copy);
        }
    }

    // Copies read through this stream's Read, so the destination receives plain bytes.
    public override void CopyTo(Stream destination, int bufferSize)
    {
        ValidateCopyToArguments(destination, bufferSize);
        var buffer = ArrayPool<byte>.Shared.Rent(bufferSize);
        try
        {
            int n;
            while ((n = Read(buffer, 0, bufferSize)) > 0) destination.Write(buffer, 0, n);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    public override async Task CopyToAsync(Stream destination, int bufferSize, CancellationToken cancellationToken)
    {
        ValidateCopyToArguments(destination, bufferSize);
        var buffer = ArrayPool<byte>.Shared.Rent(bufferSize);
        try
        {
            int n;
            while ((n = await ReadAsync(buffer.AsMemory(0, bufferSize), cancellationToken).ConfigureAwait(false)) > 0)
                await destination.WriteAsync(buffer.AsMemory(0, n), cancellationToken).ConfigureAwait(false);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing && !leaveOpen) inner.Dispose();
        base.Dispose(disposing);
    }

    /// <summary>
    /// The scrambling over a stream class's own base operations: what a public stream that must itself be a
    /// file or memory stream puts under this stream, so that its overrides hand on to the one scramble. Reads
    /// and writes go to the given base operations; the rest is the owner's (which the owner does not override).
    /// </summary>
    public static ArchiveScramblingStream OverBase(Stream owner, Func<byte> key, Func<byte[], int, int, int> baseRead,
        Func<int> baseReadByte, Action<byte[], int, int> baseWrite, Action<byte> baseWriteByte) =>
        new(new BaseOperations(owner, baseRead, baseReadByte, baseWrite, baseWriteByte), key, leaveOpen: true);

    private sealed class BaseOperations(Stream owner, Func<byte[], int, int, int> read, Func<int> readByte,
        Action<byte[], int, int> write, Action<byte> writeByte) : Stream
    {
        public override bool CanRead => owner.CanRead;

        public override bool CanSeek => owner.CanSeek;

        public override bool CanWrite => owner.CanWrite;

        public override long Length => owner.Length;

        public override long Position
        {
            get => owner.Position;
            set => owner.Position = value;
        }

        public override long Seek(long offset, SeekOrigin origin) => owner.Seek(offset, origin);

        public override void SetLength(long value) => owner.SetLength(value);

        public override void Flush() => owner.Flush();

        public override int Read(byte[] buffer, int offset, int count) => read(buffer, offset, count);

        public override int ReadByte() => readByte();

        // The base operations are synchronous; asynchronous reads complete at once on the caller's thread.
        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
        {
            if (cancellationToken.IsCancellationRequested) return ValueTask.FromCanceled<int>(cancellationToken);
            return MemoryMarshal.TryGetArray<byte>(buffer, out var array)
                ? new ValueTask<int>(read(array.Array!, array.Offset, array.Count))
                : base.ReadAsync(buffer, cancellationToken);
        }

        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            if (cancellationToken.IsCancellationRequested) return ValueTask.FromCanceled(cancellationToken);
            if (!MemoryMarshal.TryGetArray(buffer, out var array)) return base.WriteAsync(buffer, cancellationToken);
            write(array.Array!, array.Offset, array.Count);
            return ValueTask.CompletedTask;
        }

        public override void Write(byte[] buffer, int offset, int count) => write(buffer, offset, count);

        public override void WriteByte(byte value) => writeByte(value);
    }
}
