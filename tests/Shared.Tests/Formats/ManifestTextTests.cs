/*
 * Fixes the exact text form of a manifest, a Lua table of quoted keys and values, from both sides.
 * Parse skips what does not match the form but throws on a repeated key; Write refuses entries
 * that could not be read back. The round trip ties the two together, through text and through
 * UTF-8 bytes, with the order of entries kept.
 */
using Shared.Formats;

namespace Shared.Tests.Formats;

public class ManifestTextTests
{
    /// <summary>
    /// At most one white-space character may stand on each side of the equals sign, and a tab or
    /// line break counts. The comma after an entry is optional.
    /// </summary>
    [Theory]
    [InlineData("[\"a/b\"] = \"x1\",", "a/b", "x1")]
    [InlineData("[\"a/b\"]=\"x1\",", "a/b", "x1")]
    [InlineData("  [\"a/b\"]\t=\n\"x1\" -- comment", "a/b", "x1")]
    [InlineData("[\"Scripts/ui/main\"] = \"ab\"cd\"", "Scripts/ui/main", "ab\"cd")] // value runs to the last quote before white space
    public void One_entry_is_read_with_its_key_and_value(string text, string key, string value)
    {
        var map = ManifestText.Parse(text);
        Assert.Equal([new KeyValuePair<string, string>(key, value)], map);
    }

    /// <summary>
    /// These give an empty map rather than an exception, so a malformed entry is dropped silently.
    /// </summary>
    [Theory]
    [InlineData("[\"a/b\"]  = \"x1\"")]     // two white-space characters before "="
    [InlineData("[\"a/b\"] =  \"x1\"")]     // two after
    [InlineData("[\"a/b\"] = \"x 1\"")]     // value with white space
    [InlineData("[\"\"] = \"x1\"")]         // empty key
    [InlineData("[\"a\"] = \"\"")]          // empty value
    [InlineData("a = \"x1\"")]
    public void Entries_outside_the_form_are_not_recognised(string text)
    {
        Assert.Empty(ManifestText.Parse(text));
    }

    [Fact]
    public void Entries_on_one_line_need_white_space_between_them()
    {
        var spaced = ManifestText.Parse("{[\"a\"]=\"1\", [\"b\"]=\"2\"}");
        Assert.Equal(["a", "b"], spaced.Keys);

        // With no white space, the value runs on to the last quote of the text and swallows the
        // second entry. In the spaced text above, the blank after the comma ends the first value
        // at 1.
        var joined = ManifestText.Parse("[\"a\"]=\"1\",[\"b\"]=\"2\"");
        var only = Assert.Single(joined);
        Assert.Equal("a", only.Key);
        Assert.Equal("1\",[\"b\"]=\"2", only.Value);
    }

    [Fact]
    public void A_repeated_key_fails_the_whole_read()
    {
        // The third entry repeats "a" with another value; neither the first nor the last one wins,
        // and "b" is lost along with them.
        var e = Assert.Throws<ManifestFormatException>(() => ManifestText.Parse("[\"a\"] = \"1\"\n[\"b\"] = \"2\"\n[\"a\"] = \"3\"\n"));
        Assert.Contains("\"a\"", e.Message);
    }

    [Fact]
    public void Written_text_reads_back_in_order()
    {
        // The keys are deliberately unsorted, so a writer or reader that sorted them would fail
        // the comparison.
        var entries = new List<KeyValuePair<string, string>>
        {
            new("zeta/last", "d41d8cd98f00b204e9800998ecf8427e"),
            new("Scripts/CdnResourceMd5.lua", "0f1e.bin"),
            new("alpha", "x"),
            new("名前/ü", "c0ffee"),
        };

        var text = ManifestText.Write(entries);

        Assert.StartsWith("return {\n", text);
        Assert.Equal(entries, ManifestText.Parse(text));
        Assert.Equal(entries, ManifestText.Parse(ManifestText.WriteUtf8(entries)));
    }

    /// <summary>
    /// The writer is stricter than the reader: Parse accepts a quote inside a value, as in ab"cd
    /// above, but Write refuses it.
    /// </summary>
    [Theory]
    [InlineData("", "v")]
    [InlineData("a\"b", "v")]
    [InlineData("a\\b", "v")]
    [InlineData("a\nb", "v")]
    [InlineData("k", "")]
    [InlineData("k", "has space")]
    [InlineData("k", "quo\"te")]
    public void Entries_that_would_not_read_back_are_refused_by_the_writer(string key, string value)
    {
        Assert.Throws<ManifestFormatException>(() => ManifestText.Write([new(key, value)]));
    }

    [Fact]
    public void The_writer_refuses_a_repeated_key()
    {
        Assert.Throws<ManifestFormatException>(() => ManifestText.Write([new("a", "1"), new("a", "2")]));
    }
}
