using System.Collections;
using System.Text;

namespace Engine.Lua;

/// <summary>
/// A fixed-length block of bytes that scripts hold by reference. Byte arrays normally cross to Lua as
/// strings, which are immutable copies, so a host call that fills or changes an array in place (a stream
/// read, in-place scrambling) would lose its result. A buffer passed where a host member expects
/// <c>byte[]</c> hands over its own storage, so the change is visible to the script afterwards.
/// </summary>
/// <remarks>
/// From Lua: <c>CLR.Engine.Lua.ByteBuffer(16)</c> (zeros) or <c>CLR.Engine.Lua.ByteBuffer.FromString(s)</c>;
/// <c>buf[i]</c> reads and writes byte <c>i</c> (0-based, like every host list); <c>#buf</c> and
/// <c>buf.Length</c> give the length; <c>buf:ToBytes()</c> and <c>buf:ToBytes(offset, count)</c> give a
/// Lua string; <c>buf:Write(offset, s)</c> copies a string in.
/// </remarks>
public sealed class ByteBuffer : IList<byte>, ICollection
{
    private readonly byte[] _bytes;

    /// <summary>A buffer of <paramref name="length"/> zero bytes.</summary>
    public ByteBuffer(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        _bytes = new byte[length];
    }

    private ByteBuffer(byte[] bytes, bool _) => _bytes = bytes;

    /// <summary>A buffer holding a copy of <paramref name="text"/> (from Lua: any string, zeros included).</summary>
    public static ByteBuffer FromString(byte[] text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return new ByteBuffer((byte[])text.Clone(), true);
    }

    /// <summary>A buffer over <paramref name="bytes"/> itself (no copy), for host code that hands an array to scripts.</summary>
    public static ByteBuffer Wrap(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return new ByteBuffer(bytes, true);
    }

    /// <summary>The storage that a <c>byte[]</c> parameter receives.</summary>
    internal byte[] Storage => _bytes;

    public int Length => _bytes.Length;

    public byte this[int index]
    {
        get => _bytes[index];
        set => _bytes[index] = value;
    }

    /// <summary>A copy of all bytes (a Lua string on the script side).</summary>
    public byte[] ToBytes() => (byte[])_bytes.Clone();

    /// <summary>A copy of <paramref name="count"/> bytes from <paramref name="offset"/>.</summary>
    public byte[] ToBytes(int offset, int count)
    {
        CheckRange(offset, count);
        return _bytes.AsSpan(offset, count).ToArray();
    }

    /// <summary>Copies <paramref name="text"/> into the buffer from <paramref name="offset"/>.</summary>
    public void Write(int offset, byte[] text)
    {
        ArgumentNullException.ThrowIfNull(text);
        CheckRange(offset, text.Length);
        text.CopyTo(_bytes, offset);
    }

    /// <summary>Sets every byte to <paramref name="value"/>.</summary>
    public void Fill(byte value) => _bytes.AsSpan().Fill(value);

    /// <summary>The bytes read as UTF-8 text.</summary>
    public string ToText() => Encoding.UTF8.GetString(_bytes);

    public override string ToString() => "ByteBuffer(" + _bytes.Length + ")";

    private void CheckRange(int offset, int count)
    {
        if (offset < 0 || count < 0 || offset > _bytes.Length - count)
            throw new ArgumentOutOfRangeException(nameof(offset), "bytes " + offset + ".." + (offset + count) + " are outside a buffer of " + _bytes.Length);
    }

    // ----- collection views: element access and # from Lua, a fixed length for host code -----

    int ICollection<byte>.Count => _bytes.Length;
    int ICollection.Count => _bytes.Length;
    bool ICollection<byte>.IsReadOnly => false;
    bool ICollection.IsSynchronized => false;
    object ICollection.SyncRoot => _bytes;
    int IList<byte>.IndexOf(byte item) => Array.IndexOf(_bytes, item);
    bool ICollection<byte>.Contains(byte item) => Array.IndexOf(_bytes, item) >= 0;
    void ICollection<byte>.CopyTo(byte[] array, int arrayIndex) => _bytes.CopyTo(array, arrayIndex);
    void ICollection.CopyTo(Array array, int index) => _bytes.CopyTo(array, index);
    IEnumerator<byte> IEnumerable<byte>.GetEnumerator() => ((IEnumerable<byte>)_bytes).GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _bytes.GetEnumerator();
    void IList<byte>.Insert(int index, byte item) => throw FixedLength();
    void IList<byte>.RemoveAt(int index) => throw FixedLength();
    void ICollection<byte>.Add(byte item) => throw FixedLength();
    void ICollection<byte>.Clear() => throw FixedLength();
    bool ICollection<byte>.Remove(byte item) => throw FixedLength();

    private static NotSupportedException FixedLength() => new("a byte buffer has a fixed length");
}
