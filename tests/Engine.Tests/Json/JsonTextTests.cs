/*
 * Checks the tree that JsonText builds from JSON and how it refuses bad input. Input goes in as a
 * string, or as raw bytes where the encoding itself is under test. The tests share no state, so
 * their order does not matter. Failures are judged by JsonFormatException with its Line or Column,
 * and the last test parses what JsonRecord.Serialize wrote.
 */
namespace Engine.Tests.Json;

public class JsonTextTests
{
    [Fact]
    public void Objects_keep_member_order_and_values_get_their_kinds()
    {
        var map = JsonText.ParseObject("""
            {"z": 1, "a": -9223372036854775808, "big": 9223372036854775808, "f": 1.5, "e": 1e3, "whole": 2.0,
             "s": "t\u00e9xt", "t": true, "n": null, "list": [1, "x", [false], {}], "obj": {"k": "v"}}
            """);
        // Compares the keys as a sequence, so "z" before "a" proves that members stay in text
        // order rather than sorted.
        Assert.Equal(["z", "a", "big", "f", "e", "whole", "s", "t", "n", "list", "obj"], map.Keys);
        Assert.Equal(1L, map["z"]);
        Assert.Equal(long.MinValue, map["a"]);
        // 2^63 is one more than long.MaxValue, so it falls to double, which holds this power of
        // two exactly.
        Assert.Equal(9223372036854775808d, map["big"]);
        Assert.Equal(1.5, map["f"]);
        Assert.Equal(1000d, map["e"]);
        // A fraction or an exponent in the text makes a double even when the value is whole; 2.0
        // must not turn into 2L.
        Assert.IsType<double>(map["whole"]);
        Assert.Equal("téxt", map["s"]);
        Assert.Equal(true, map["t"]);
        Assert.Null(map["n"]);
        var list = Assert.IsType<List<object?>>(map["list"]);
        Assert.Equal(1L, list[0]);
        Assert.Equal("x", list[1]);
        Assert.Equal([false], Assert.IsType<List<object?>>(list[2]));
        Assert.Empty(Assert.IsType<OrderedDictionary<string, object?>>(list[3]));
        Assert.Equal("v", Assert.IsType<OrderedDictionary<string, object?>>(map["obj"])["k"]);
    }

    [Fact]
    public void A_repeated_member_keeps_its_first_place_and_last_value()
    {
        var map = JsonText.ParseObject("""{"a":1,"b":2,"a":3}""");
        Assert.Equal(["a", "b"], map.Keys);
        Assert.Equal(3L, map["a"]);
    }

    [Fact]
    public void A_byte_order_mark_is_skipped() =>
        Assert.Equal(5L, JsonText.Parse([0xEF, 0xBB, 0xBF, (byte)'5']));

    [Theory]
    [InlineData("", 1)]
    [InlineData("   ", 1)]
    [InlineData("{\"a\":1,}", 1)]
    [InlineData("{\"a\" 1}", 1)]
    [InlineData("[1, 2", 1)]
    [InlineData("{\n  \"a\": tru\n}", 2)]
    [InlineData("// note\n1", 1)]
    [InlineData("{'a':1}", 1)]
    [InlineData("1 2", 1)]
    [InlineData("\"unterminated", 1)]
    public void Malformed_text_fails_with_its_position(string text, long line)
    {
        var e = Assert.Throws<JsonFormatException>(() => JsonText.Parse(text));
        Assert.StartsWith("Malformed JSON", e.Message);
        Assert.Equal(line, e.Line);
    }

    // Found by the fuzzer: bytes that are not UTF-8 inside a member name or a string failed with another
    // exception when the reader turned them into text. Hex of the text, and the column of the bad byte.
    [Theory]
    [InlineData("7B2261FF223A317D", 4)]          // {"a\xFF":1}
    [InlineData("5B22E696225D", 3)]              // ["\xE6\x96"]: a sequence cut short
    [InlineData("7B226B223A22EDA080227D", 7)]    // {"k":"\xED\xA0\x80"}: an encoded surrogate
    [InlineData("5B312C0A2280225D", 2)]          // [1,\n"\x80"]: on the second line
    public void Text_that_is_not_utf8_fails_as_malformed_with_its_position(string hex, long column)
    {
        var bytes = Convert.FromHexString(hex);
        var e = Assert.Throws<JsonFormatException>(() => JsonText.Parse(bytes));
        Assert.Contains("not valid UTF-8", e.Message);
        // Columns count bytes from one and restart after a newline: FF is the fourth byte of 7B 22
        // 61 FF, and 80 is the second byte after 0A.
        Assert.Equal(column, e.Column);
    }

    public static TheoryData<string> FuzzedTexts() => FuzzedInputs.Names("json");

    [Theory]
    [MemberData(nameof(FuzzedTexts))]
    public void Texts_found_by_the_fuzzer_fail_as_malformed(string name) =>
        Assert.Throws<JsonFormatException>(() => JsonText.Parse(FuzzedInputs.Read("json", name)));

    [Theory]
    [InlineData("[1]")]
    [InlineData("\"text\"")]
    [InlineData("{broken")]
    [InlineData(null)]
    public void Text_that_is_no_object_gives_no_object(string? text)
    {
        Assert.Null(JsonText.TryParseObject(text));
        // Null is left out here because this check covers text that ParseObject must refuse by
        // throwing.
        if (text is not null) Assert.Throws<JsonFormatException>(() => JsonText.ParseObject(text));
    }

    [Fact]
    public void Serialised_records_read_back_as_the_same_tree()
    {
        var text = JsonRecord.Serialize(new { name = "n", list = new[] { 1, 2 }, map = new Dictionary<string, double> { ["pi"] = 3.25 } });
        var map = JsonText.ParseObject(text);
        Assert.Equal("n", map["name"]);
        // The int elements come back as long, the kind the parser gives to integers that fit.
        Assert.Equal([1L, 2L], Assert.IsType<List<object?>>(map["list"]));
        Assert.Equal(3.25, Assert.IsType<OrderedDictionary<string, object?>>(map["map"])["pi"]);
    }
}
