/*
 * Checks font metrics and plain text layout as pure calculations, with no engine host and no drawn
 * frame. The tests share one metrics object read from the game's font, and each layout test calls
 * Layout on its own TextLayout and then reads lines, glyphs or counts, which describe the latest
 * call. Two tests scan the game's own texts for characters the font lacks. The last ones feed
 * damaged font data to the reader, which must either refuse it with a clear error or answer
 * look-ups without failing.
 */
using System.Numerics;
using System.Text.Json;
using Engine.UI;

namespace Engine.Tests.UI;

public class TextTests
{
    /// <summary>
    /// Must stay above the Font field: static initialisers run in textual order, and Font would
    /// otherwise be built from a null path.
    /// </summary>
    private static readonly string FontPath = Path.Combine(UITestHost.FindPackageDirectory(), "Resources", "Fonts", "GameUI.ttf");
    private static readonly TrueTypeMetrics Font = new(File.ReadAllBytes(FontPath), FontPath);

    // The font's own numbers: ascent 1918, descent -483, no line gap; 'A' advances 1245 units, CJK 2048.
    private const float Size = 32f;
    /// <summary>
    /// Size is the height of a line and not of the em square: 2401 font units fill 32 pixels, about
    /// 75.03 units per pixel. An 'A' of 1245 units is thus about 16.6 pixels wide and a CJK
    /// character about 27.3.
    /// </summary>
    private const float UnitsPerPixel = (1918 + 483) / Size;

    [Fact]
    public void Metrics_come_from_the_font_tables()
    {
        Assert.Equal(1245 / UnitsPerPixel, Font.Advance('A', Size), 3);
        Assert.Equal(2048 / UnitsPerPixel, Font.Advance('中', Size), 3);
        Assert.Equal((1918 + 483) / UnitsPerPixel, Font.LineHeight(Size), 3);
        Assert.True(Font.HasGlyph('錯') && Font.HasGlyph('ш') && Font.HasGlyph('다') && Font.HasGlyph('ヴ'));
        // The negative case: without it, a HasGlyph that said yes to everything would pass.
        Assert.False(Font.HasGlyph(0x1F600));
    }

    /// <summary>The game's font draws every character of the game's texts in all ten languages (tools/fonts/game_texts.py lists them).</summary>
    [Fact]
    public void The_game_font_covers_every_text_of_the_game()
    {
        var i18n = File.ReadAllText(Path.Combine(UITestHost.FindPackageDirectory(), "..", "scripts", "game", "i18n.lua"));
        // Captures the inside of each double-quoted Lua string; an escaped quote does not end it,
        // because a backslash is matched together with the character after it. Escapes are not
        // resolved, so their backslash and letter are looked up as plain characters. Enumerating
        // runes keeps characters beyond 16 bits whole.
        var missing = System.Text.RegularExpressions.Regex.Matches(i18n, "\"((?:[^\"\\\\]|\\\\.)*)\"")
            .SelectMany(m => m.Groups[1].Value.EnumerateRunes())
            .Where(r => !char.IsWhiteSpace((char)r.Value) && !Font.HasGlyph(r.Value))
            .Select(r => r.ToString()).Distinct().ToList();
        Assert.True(missing.Count == 0, "no glyph for: " + string.Join(" ", missing) + " (run tools/fonts/game_texts.py and tools/fonts/subset.sh)");
    }

    /// <summary>
    /// Lays text out in a box whose width is given in full-width characters and returns the
    /// resulting lines. Rich text is on, and the layout is handed out for callers that need more
    /// than the lines.
    /// </summary>
    private static string[] Lines(string text, float widthInChars, out TextLayout layout, bool wrap = true)
    {
        layout = new TextLayout();
        var cjk = Font.Advance('中', Size);
        // The extra half pixel keeps rounding from pushing out the last character that should just
        // fit: a width of 3 gives about 82.4 pixels for three characters of 27.3.
        layout.Layout(text, Font, Size, Vector2.Zero, new Vector2(cjk * widthInChars + 0.5f, 1000), Alignment.UpperLeft, wrap, true, 1f, Color.White);
        return layout.LineTexts();
    }

    /// <summary>
    /// Besides the breaks forced by width, the rows cover a text of six characters that fits into
    /// ten and stays whole, and a newline that ends a line although there is room left.
    /// </summary>
    [Theory]
    [InlineData("正在调制炼金药水", 3, new[] { "正在调", "制炼金", "药水" })]
    // A full-width comma never starts a line: the character before it moves down with it.
    [InlineData("网络连接异常，请检查您的网络", 6, new[] { "网络连接异", "常，请检查您", "的网络" })]
    [InlineData("甲板を掃除中", 10, new[] { "甲板を掃除中" })]
    [InlineData("第一行\n第二行", 10, new[] { "第一行", "第二行" })]
    public void Chinese_and_Japanese_wrap_between_characters(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Lines(text, width, out _));
    }

    [Fact]
    public void Alphabetic_text_wraps_at_spaces_and_breaks_overlong_words()
    {
        var a = Font.Advance('a', Size);
        var layout = new TextLayout();
        // Room for "Cleaning up" and one pixel more, counting the seven letters after the C as
        // wide as an 'a'. The word "deck" cannot fit as well, so the break has to fall on the
        // second space.
        var width = Font.Advance('C', Size) + 7 * a + Font.Advance(' ', Size) + Font.Advance('u', Size) + Font.Advance('p', Size) + 1;
        layout.Layout("Cleaning up deck", Font, Size, Vector2.Zero, new Vector2(width, 500), Alignment.UpperLeft, true, true, 1f, Color.White);
        Assert.Equal(["Cleaning up", "deck"], layout.LineTexts());
        // Korean words are separated by spaces and wrap there.
        Assert.Equal(["연결에", "실패."], Lines("연결에 실패.", 3.2f, out _));
        // A word longer than the line is cut where it overflows.
        var cut = Lines("Wwwwwwwwwwwwwwwwwwww", 4, out _);
        Assert.True(cut.Length > 1);
        // Joining the pieces must give the word back: cutting may neither lose a letter nor add a
        // hyphen.
        Assert.Equal("Wwwwwwwwwwwwwwwwwwww", string.Concat(cut));
        // Without wrapping everything stays on one line.
        Assert.Single(Lines("Cleaning up deck", 1, out _, wrap: false));
    }

    [Fact]
    public void Layout_aligns_lines_and_applies_colour_tags()
    {
        var layout = new TextLayout();
        var rect = new Vector2(400, 200);
        layout.Layout("a<color=#FF0000>b<color=blue>c</color>d</color>e", Font, Size, new Vector2(10, 20), rect, Alignment.MiddleCenter, true, true, 1f, Color.White);
        var g = layout.Glyphs.ToArray();
        Assert.Equal("abcde", string.Concat(g.Select(x => (char)x.Codepoint)));
        // Colours nest like a stack: closing blue returns to the red around it, and only closing
        // red returns to the white passed in.
        Assert.Equal([Color.White, Color.Red, Color.Blue, Color.Red, Color.White], g.Select(x => x.Color));
        // With no kerning in the expected value, the line is as wide as the sum of its advances.
        // Centring then puts the first glyph at the box's left edge, 10, plus half of the space
        // left over from 400.
        var width = "abcde".Sum(c => Font.Advance(c, Size));
        Assert.Equal(10 + (400 - width) / 2, g[0].Position.X, 3);
        // Middle: the line box is centred vertically; positions are the top of the line.
        Assert.Equal(20 + (200 + layout.Height) / 2, g[0].Position.Y, 3);
        Assert.Equal(width, layout.PreferredWidth, 3);
        // Rich text off: the tags are plain characters.
        layout.Layout("<color=red>x</color>", Font, Size, Vector2.Zero, rect, Alignment.UpperLeft, true, false, 1f, Color.White);
        // The tags count in full now: 11 characters for the opening tag, 1 for the x and 8 for the
        // closing tag.
        Assert.Equal(20, layout.GlyphCount);
    }

    [Fact]
    public void Every_boot_text_of_the_ten_locales_has_its_glyphs()
    {
        var file = Path.Combine(UITestHost.FindPackageDirectory(), "Resources", "Gallery", "boot_texts.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        var layout = new TextLayout();
        var locales = 0;
        foreach (var locale in doc.RootElement.EnumerateObject())
        {
            locales++;
            foreach (var text in locale.Value.EnumerateObject())
            {
                // Rich text is off, so each character of the stored text is looked up, including
                // those a tag would otherwise hide.
                layout.Layout(text.Value.GetString()!, Font, 20, Vector2.Zero, new Vector2(680, 500), Alignment.UpperLeft, true, false, 1f, Color.White);
                Assert.True(layout.MissingGlyphs == 0, $"{locale.Name}/{text.Name}: {layout.MissingGlyphs} characters missing");
            }
        }
        // Guards the loop above: with an empty or shortened file it would check little or nothing
        // and still pass.
        Assert.Equal(10, locales);
        layout.Layout("x😀", Font, 20, Vector2.Zero, new Vector2(680, 500), Alignment.UpperLeft, true, false, 1f, Color.White);
        // Proves that the counter does report gaps. The emoji takes two UTF-16 units but counts
        // once, so counting is by codepoint.
        Assert.Equal(1, layout.MissingGlyphs);
    }

    /// <summary>
    /// Each row pairs the bytes of an unusable file with words that the message must contain, so
    /// that the error tells the reason as well as the file.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x74, 0x74, 0x63, 0x66, 0, 1, 0, 0, 0, 0, 0, 1 }, "collection")]
    [InlineData(new byte[] { 0x4F, 0x54, 0x54, 0x4F, 0, 1, 0, 0, 0, 0, 0, 0 }, "CFF")]
    [InlineData(new byte[] { 1, 2, 3 }, "too short")]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 9, 0, 0, 0, 0, 0, 0, 0, 0 }, "cut off")]
    public void Unusable_font_files_are_refused_with_the_reason(byte[] data, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => new TrueTypeMetrics(data, "bad.ttf"));
        Assert.Contains("bad.ttf", e.Message);
        Assert.Contains(reason, e.Message);
    }

    // Found by the fuzzer: character map records and groups that point past the end of the file failed
    // with ArgumentOutOfRangeException, at loading or at the first look-up of a character.
    public static TheoryData<string> FuzzedFonts() => FuzzedInputs.Names("font");

    /// <summary>
    /// Spread from zero to the highest Unicode codepoint, with values on both sides of the 16-bit
    /// limit.
    /// </summary>
    private static readonly int[] Probes = [0, 32, 65, 0xE9, 0x4E2D, 0xAC00, 0xFFFF, 0x1F600, 0x10FFFF];

    [Theory]
    [MemberData(nameof(FuzzedFonts))]
    public void Fonts_found_by_the_fuzzer_are_refused_or_look_up_safely(string name)
    {
        TrueTypeMetrics metrics;
        // Only InvalidDataException counts as a refusal, and it must name the file. Any other
        // exception leaves the test method and fails it.
        try
        {
            metrics = new TrueTypeMetrics(FuzzedInputs.Read("font", name), "fuzzed.ttf");
        }
        catch (InvalidDataException e)
        {
            Assert.Contains("fuzzed.ttf", e.Message);
            return;
        }
        foreach (var cp in Probes)
        {
            Assert.InRange(metrics.GlyphIndex(cp), 0, metrics.GlyphCount);
            // The width itself does not matter here; the call only has to return without throwing.
            metrics.Advance(cp, 24f);
        }
    }
}
