namespace Shared.Formats;

/// <summary>
/// The reversible XOR stream applied to script files and manifests at rest. Byte i of a buffer is combined
/// with the low eight bits of key character i modulo the key length; the key position starts at 0 on every
/// call, so the same operation scrambles and unscrambles and no state carries over between calls.
/// Scrambled data has no header and no padding: it has exactly the length of the plain data.
/// </summary>
public sealed class Scrambler
{
    /// <summary>Length of every scrambling key.</summary>
    public const int KeyLength = 64;

    private readonly byte[] _key;

    /// <param name="key">64 printable ASCII characters (0x20 to 0x7E).</param>
    public Scrambler(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length != KeyLength)
            throw new ArgumentException($"A scrambling key must have {KeyLength} characters, not {key.Length}", nameof(key));
        _key = new byte[KeyLength];
        for (var i = 0; i < KeyLength; i++)
        {
            var c = key[i];
            if (c < 0x20 || c > 0x7E)
                throw new ArgumentException($"A scrambling key must be printable ASCII; character {i} is U+{(int)c:X4}", nameof(key));
            _key[i] = (byte)c;
        }
    }

    /// <summary>A new array holding the scrambled (or unscrambled) bytes; <paramref name="source"/> is left untouched.</summary>
    public byte[] Apply(byte[] source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var copy = (byte[])source.Clone();
        ApplyInPlace(copy.AsSpan());
        return copy;
    }

    /// <summary>Replaces the bytes of <paramref name="bytes"/> by their scrambled (or unscrambled) form.</summary>
    public void ApplyInPlace(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ApplyInPlace(bytes.AsSpan());
    }

    /// <summary>Replaces the bytes of <paramref name="bytes"/> by their scrambled (or unscrambled) form.</summary>
    public void ApplyInPlace(Span<byte> bytes)
    {
        var key = _key;
        var position = 0;
        for (var i = 0; i < bytes.Length; i++)
        {
            bytes[i] ^= key[position];
            position = position + 1 == KeyLength ? 0 : position + 1;
        }
    }
}
