/*
 * Pins down the exact text that JsonRecord.Serialize produces, since the tests compare whole
 * strings: member order, names, escapes and number forms. The private types below are sample
 * records, each shaped for one or two tests, so the order and kind of their members is part of the
 * test. Reading back is checked in two ways, with JsonText.Parse for strings and with
 * System.Text.Json under JsonRecord.Options for a record.
 */
using System.Numerics;
using System.Text.Json.Serialization;

namespace Engine.Tests.Json;

public class JsonRecordTests
{
    // Fields, auto-properties and a computed property interleaved on purpose: the written order must follow
    // the declarations, not the alphabet or the kind of member.
    private sealed class Context
    {
        public string open_version = "";
        public string device_id { get; set; } = "";
        public string user_id = "";
    }

    private class Base
    {
        public int First = 1;
        public int Second { get; init; } = 2;
    }

    /// <summary>
    /// The expected output fixes what happens to each member: inherited ones first, then Zeta,
    /// Alpha and the renamed flag. Computed has no storage of its own and comes last although it is
    /// declared earlier. The ignored field, the private field and the method do not appear.
    /// </summary>
    private sealed class Derived : Base
    {
        public string Zeta = "z";
        public double Alpha { get; set; } = 0.5;
        public int Computed => First + 40;
        [JsonIgnore] public int Hidden = 9;
        [JsonPropertyName("renamed")] public bool Flag = true;
        private int _private = 3;
        public int Private() => _private;
    }

    private sealed record Item(string Name, int Count);

    /// <summary>
    /// One member for each kind of value. In the output a null is written instead of being left
    /// out, integer keys become quoted strings, and an enum becomes its number, so Tuesday is 2.
    /// </summary>
    private sealed class Nested
    {
        public Item? Single;
        public List<Item> Items = new();
        public Dictionary<string, int> Map = new();
        public Dictionary<int, string> ByNumber = new();
        public int[] Numbers = [];
        public object? Nothing = null;
        public Vector2 Offset;
        public Color Tint;
        public DayOfWeek Day;
    }

    [Fact]
    public void Members_are_written_in_declaration_order_as_one_compact_object()
    {
        var json = JsonRecord.Serialize(new Context { open_version = "1.2.3", device_id = "dev", user_id = "42" });
        Assert.Equal("""{"open_version":"1.2.3","device_id":"dev","user_id":"42"}""", json);
    }

    [Fact]
    public void Base_members_come_first_then_derived_with_attributes_honoured()
    {
        var json = JsonRecord.Serialize(new Derived());
        Assert.Equal("""{"First":1,"Second":2,"Zeta":"z","Alpha":0.5,"renamed":true,"Computed":41}""", json);
    }

    [Fact]
    public void Nested_records_lists_dictionaries_and_engine_values()
    {
        var value = new Nested
        {
            Single = new Item("a", 1),
            Items = [new Item("b", 2), new Item("c", 3)],
            Map = new() { ["x"] = 1, ["y"] = 2 },
            ByNumber = new() { [7] = "seven" },
            Numbers = [1, -2],
            Offset = new Vector2(1.5f, -2f),
            Tint = new Color(1, 0.5f, 0, 1),
            Day = DayOfWeek.Tuesday,
        };
        Assert.Equal(
            """{"Single":{"Name":"a","Count":1},"Items":[{"Name":"b","Count":2},{"Name":"c","Count":3}],"Map":{"x":1,"y":2},"ByNumber":{"7":"seven"},"Numbers":[1,-2],"Nothing":null,"Offset":{"X":1.5,"Y":-2},"Tint":{"R":1,"G":0.5,"B":0,"A":1},"Day":2}""",
            JsonRecord.Serialize(value));
    }

    /// <summary>
    /// Control characters without a short escape use uppercase hex. Letters outside ASCII, angle
    /// brackets, ampersands and apostrophes stay as they are, which the default encoder of
    /// System.Text.Json would escape.
    /// </summary>
    [Theory]
    [InlineData("plain", "\"plain\"")]
    [InlineData("quote \" and \\ back", "\"quote \\\" and \\\\ back\"")]
    [InlineData("line\nbreak\ttab\r", "\"line\\nbreak\\ttab\\r\"")]
    [InlineData("\u0001\u001f", "\"\\u0001\\u001F\"")]
    [InlineData("中文 ünï 😀", "\"中文 ünï \\uD83D\\uDE00\"")] // characters beyond the basic plane as escaped pairs
    [InlineData("</script>&'", "\"</script>&'\"")]
    public void Strings_are_escaped_and_round_trip(string text, string expected)
    {
        var json = JsonRecord.Serialize(text);
        Assert.Equal(expected, json);
        Assert.Equal(text, JsonText.Parse(json));
    }

    [Fact]
    public void Floats_are_written_at_their_own_precision()
    {
        // Widening the float 0.1 to double would print 0.10000000149011612. Both kinds must give
        // 0.1, so a float has to be written as a float even inside an object array.
        Assert.Equal("[0.1,0.1,1E+20]", JsonRecord.Serialize(new object[] { 0.1f, 0.1, 1e20f }));
    }

    [Fact]
    public void Values_json_cannot_hold_are_refused_with_the_member_named()
    {
        // JSON has no NaN. The message must name the member, so that the bad value can be found in
        // a large record.
        var e = Assert.Throws<ArgumentException>(() => JsonRecord.Serialize(new Derived { Alpha = double.NaN }));
        Assert.Contains("Alpha", e.Message);
    }

    private sealed class Loop
    {
        public Loop? Next;
    }

    [Fact]
    public void A_cycle_is_refused_instead_of_overflowing_the_stack()
    {
        var a = new Loop();
        // The shortest possible cycle. A stack overflow cannot be caught in .NET and would end the
        // whole test run, so the serializer has to stop with an exception.
        a.Next = a;
        Assert.Throws<InvalidOperationException>(() => JsonRecord.Serialize(a));
    }

    private sealed class Stored
    {
        public string name = "";
        /// <summary>
        /// Written as an array of numbers, unlike the Base64 string that System.Text.Json makes of
        /// a byte array by default.
        /// </summary>
        public byte[] Digest { get; set; } = [];
        public DayOfWeek Day;
    }

    [Fact]
    public void Records_read_back_with_the_same_options()
    {
        var json = JsonRecord.Serialize(new Stored { name = "ünï", Digest = [0, 255, 7], Day = DayOfWeek.Friday });
        Assert.Equal("""{"name":"ünï","Digest":[0,255,7],"Day":5}""", json);
        // The same options are needed for reading: by default System.Text.Json skips public fields
        // such as name and Day, and expects Base64 for the bytes.
        var back = System.Text.Json.JsonSerializer.Deserialize<Stored>(json, JsonRecord.Options)!;
        Assert.Equal("ünï", back.name);
        Assert.Equal([0, 255, 7], back.Digest);
        Assert.Equal(DayOfWeek.Friday, back.Day);
    }
}
