/*
 * Pins down the XOR scrambling done by Scrambler, whose 64-character key repeats over the data.
 * Expected bytes are computed independently with the shared key, then the copying and in-place
 * forms are checked against each other. The remaining tests cover refused keys and null buffers.
 */
using Shared.Formats;

namespace Shared.Tests.Formats;

public class ScramblerTests
{
    // Every character distinct in its low byte, so a wrong key position shows in the output.
    private const string Key = "0123456789abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ-_";

    [Fact]
    public void Byte_i_is_combined_with_key_character_i_mod_64()
    {
        // 130 bytes cover two full key passes plus two bytes, so wrapping is checked twice.
        var plain = new byte[130];
        for (var i = 0; i < plain.Length; i++) plain[i] = (byte)(i * 7);

        var scrambled = new Scrambler(Key).Apply(plain);

        Assert.Equal(plain.Length, scrambled.Length);
        for (var i = 0; i < plain.Length; i++)
            Assert.Equal((byte)(plain[i] ^ Key[i % 64]), scrambled[i]);
        // byte 64 wraps to key position 0 again
        Assert.Equal((byte)(plain[64] ^ '0'), scrambled[64]);
    }

    [Fact]
    public void Each_call_starts_at_key_position_zero_and_twice_restores_the_input()
    {
        var s = new Scrambler(Key);
        var plain = "print('hello from a script')"u8.ToArray();

        var once = s.Apply(plain);
        // With 28 input bytes, a position carried over between calls would start here at key
        // character 28 and give different output.
        var again = s.Apply(plain);
        Assert.Equal(once, again);
        Assert.Equal("print('hello from a script')"u8.ToArray(), plain); // source untouched

        s.ApplyInPlace(once);
        Assert.Equal(plain, once);
    }

    [Fact]
    public void In_place_and_copying_forms_agree_and_empty_stays_empty()
    {
        var s = new Scrambler(Key);
        var data = new byte[65];
        new Random(3).NextBytes(data);
        // The copy must come first, because the in-place call overwrites data.
        var copy = s.Apply(data);
        s.ApplyInPlace(data);
        Assert.Equal(copy, data);
        Assert.Empty(s.Apply([]));
    }

    /// <summary>
    /// The cases have 5, 65 and 64 characters; the last has the right length, so only its non-ASCII
    /// final character can cause refusal.
    /// </summary>
    [Theory]
    [InlineData("short")]
    [InlineData("0123456789abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ-_x")]
    [InlineData("0123456789abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ-\u00e9")]
    public void Keys_that_are_not_64_printable_ascii_characters_are_refused(string key)
    {
        Assert.Throws<ArgumentException>(() => new Scrambler(key));
    }

    [Fact]
    public void Null_buffers_raise_a_null_argument_error()
    {
        var s = new Scrambler(Key);
        Assert.Throws<ArgumentNullException>(() => s.Apply(null!));
        Assert.Throws<ArgumentNullException>(() => s.ApplyInPlace((byte[])null!));
    }
}
