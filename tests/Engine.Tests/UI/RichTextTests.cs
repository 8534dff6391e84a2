/*
 * Checks rich text at two levels: the parser that turns markup into styled runs, and the label
 * that lays those runs out and draws them. The parser tests need no engine; they flatten the runs
 * into one string and compare it with the expected one. The label tests start a headless host with
 * a single label, set properties, step a frame and read the glyph items of the last drawn frame,
 * so a change shows in those items only after a step. xUnit creates a new class instance per test
 * case, which gives every label test its own host. Fuzzer inputs are run against the parser alone.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RichTextParserTests
{
    /// <summary>
    /// Turns runs into a compact notation: the text in quotes, then its marks in brackets, with no
    /// brackets if the run has no style. Marks are added in a fixed order whatever the nesting of
    /// the tags, so bold inside a link reads 'shop'[b,l:shop] and not the reverse. A sprite is a
    /// run with empty text and a sprite mark.
    /// </summary>
    private static string Describe(IEnumerable<RichRun> runs) => string.Join(" + ", runs.Select(r =>
    {
        var marks = new List<string>();
        if ((r.Style & RichStyle.Bold) != 0) marks.Add("b");
        if ((r.Style & RichStyle.Italic) != 0) marks.Add("i");
        if ((r.Style & RichStyle.Underline) != 0) marks.Add("u");
        if ((r.Style & RichStyle.Strikethrough) != 0) marks.Add("s");
        if (r.Color is { } c) marks.Add("c" + c.ToHex());
        // The invariant culture keeps the decimal point, so -0.5 does not become -0,5 on a machine
        // with other regional settings and miss the expected string.
        if (r.Size is { } size) marks.Add("sz" + size.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (r.Link is { } l) marks.Add("l:" + l);
        if (r.Sprite is { } sp) marks.Add("sprite:" + sp);
        return "'" + r.Text + "'" + (marks.Count > 0 ? "[" + string.Join(",", marks) + "]" : "");
    }));

    /// <summary>
    /// Unknown, unmatched, unfinished or invalid tags must come out as literal text. A percentage
    /// size inside an absolute one is multiplied out (50% of 40 gives 20); without an enclosing
    /// size it is kept as a negative fraction, 50% giving -0.5. In the row with 3e38, 1000% of it
    /// would exceed the float range, so the inner tag stays text, the first closing tag ends the
    /// outer size and the second closing tag is left over as text. Inside noparse even known tags
    /// are text, also when noparse is not closed.
    /// </summary>
    [Theory]
    [InlineData("plain", "'plain'")]
    [InlineData("a <b>bold</b> c", "'a ' + 'bold'[b] + ' c'")]
    [InlineData("<b>x<i>y</i>z</b>", "'x'[b] + 'y'[b,i] + 'z'[b]")]
    [InlineData("<color=#FF0000>r<color=blue>b</color>r</color>", "'r'[c#FF0000FF] + 'b'[c#0000FFFF] + 'r'[c#FF0000FF]")]
    [InlineData("<b>open to the end", "'open to the end'[b]")]
    [InlineData("<u>u<s>us</u>s</s>", "'u'[u] + 'us'[u,s] + 's'[s]")]
    [InlineData("<size=40>big</size><size=50%>half</size>", "'big'[sz40] + 'half'[sz-0.5]")]
    [InlineData("<size=40><size=50%>x</size></size>", "'x'[sz20]")]
    [InlineData("<wave>hi</wave>", "'<wave>hi</wave>'")]
    [InlineData("a </b> b", "'a </b> b'")]
    [InlineData("1 < 2 and 3 > 2", "'1 < 2 and 3 > 2'")]
    [InlineData("<b", "'<b'")]
    [InlineData("<color=notacolour>x</color>", "'<color=notacolour>x</color>'")]
    [InlineData("<size=-3>x", "'<size=-3>x'")]
    // Found by the fuzzer: sizes too large for a float read as infinity and were taken.
    [InlineData("<size=508e080>red</size>", "'<size=508e080>red</size>'")]
    [InlineData("<size=Infinity>x", "'<size=Infinity>x'")]
    [InlineData("<size=1e39%>x", "'<size=1e39%>x'")]
    [InlineData("<size=3e38><size=1000%>x</size></size>", "'<size=1000%>x'[sz3E+38] + '</size>'")]
    [InlineData("go <link=\"shop\">to the <b>shop</b></link>!", "'go ' + 'to the '[l:shop] + 'shop'[b,l:shop] + '!'")]
    [InlineData("gem <sprite name=\"ruby\"> and <sprite=jade>", "'gem ' + ''[sprite:ruby] + ' and ' + ''[sprite:jade]")]
    [InlineData("<i><sprite name=ruby></i>", "''[i,sprite:ruby]")]
    [InlineData("line<br>next", "'line\nnext'")]
    [InlineData("<B>caps</B>", "'caps'[b]")]
    [InlineData("<noparse><b>as typed</b></noparse><b>x</b>", "'<b>as typed</b>' + 'x'[b]")]
    [InlineData("<b>a<noparse></b>", "'a</b>'[b]")]
    public void TagsBecomeStyledRunsAndEverythingElseStaysText(string markup, string expected) =>
        Assert.Equal(expected, Describe(RichTextParser.Parse(markup)));

    /// <summary>
    /// The lone &lt; before the 5 opens no valid tag and must survive, while the real tags around
    /// it disappear.
    /// </summary>
    [Fact]
    public void PlainTextDropsTheMarkup() =>
        Assert.Equal("3 gems < 5", RichTextParser.PlainText("<b>3</b> <color=red>gems</color> < 5"));
}

public sealed class RichTextLabelTests : IDisposable
{
    /// <summary>
    /// The real package directory is needed because the constructor loads its fonts from the
    /// package's resources.
    /// </summary>
    private readonly UITestHost _host = new(packageDirectory: UITestHost.FindPackageDirectory());
    private readonly RichTextLabel _label;
    private readonly FontAsset _latin, _cjk;

    /// <summary>
    /// Places the label with its lower-left corner at (50, 600) and a size of 600 by 300; the
    /// wrapping test relies on the right edge at 650. The main font has only one fallback, so a
    /// glyph's font tells which of the two supplied it.
    /// </summary>
    public RichTextLabelTests()
    {
        var canvas = _host.MakeCanvas();
        _latin = _host.Runtime.Resources.Load<FontAsset>("Fonts/palab_Adjusted")!;
        _cjk = _host.Runtime.Resources.Load<FontAsset>("Fonts/GameUI")!;
        var so = UITestHost.Element("Rich", canvas.Transform, 50, 600, 600, 300);
        _label = so.AddComponent<RichTextLabel>();
        _label.Font = new RichFontAsset(_latin) { Fallbacks = { _cjk } };
        _label.FontSize = 40;
        _label.Color = Color.White;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Selects this label's glyphs from the last frame in drawing order. Copies for an underlay or
    /// outline therefore come before the glyphs they lie behind, and tests index the array on that
    /// basis. Spaces produce no item, and bars such as an underline are quads, which the kind
    /// filter leaves out.
    /// </summary>
    private DrawItem[] Glyphs() => _host.Frame.Items.ToArray().Where(i => i.Source == _label.SceneObject && i.Kind == DrawKind.Glyph).ToArray();

    [Fact]
    public void CharactersTheFontLacksComeFromTheFallbackChain()
    {
        // Secures the premise: if the main font had this character, the fallback would never be
        // asked and the test would prove nothing.
        Assert.False(TrueTypeMetrics.For(_latin).HasGlyph('宝'));
        _label.Text = "Gem 宝石";
        _host.Step();
        var glyphs = Glyphs();
        Assert.Equal("Gem宝石", string.Concat(glyphs.Select(g => char.ConvertFromUtf32(g.Codepoint))));
        // The space draws nothing, so the first three glyphs are G, e and m and the rest are the
        // two ideographs.
        Assert.All(glyphs.Take(3), g => Assert.Same(_latin, g.Font));
        Assert.All(glyphs.Skip(3), g => Assert.Same(_cjk, g.Font));
    }

    [Fact]
    public void StylesColoursAndSizesReachTheDrawnGlyphs()
    {
        // One letter per style, so a, b and c are glyphs 0, 1 and 2. From d on, positions shift
        // because bold draws its letter twice, which is why d is counted by its codepoint instead
        // of by index.
        _label.Text = "a<color=#00FF00>b</color><size=80>c</size><b>d</b><u>e</u><s>f</s>";
        _host.Step();
        var items = _host.Frame.Items.ToArray().Where(i => i.Source == _label.SceneObject).ToArray();
        var glyphs = items.Where(i => i.Kind == DrawKind.Glyph).ToArray();
        Assert.Equal(new Color(0, 1, 0), glyphs[1].Color);
        Assert.Equal(80, glyphs[2].Size, 1);
        Assert.Equal(2, glyphs.Count(g => g.Codepoint == 'd'));   // no bold face: drawn twice, a pixel apart
        Assert.Equal(2, items.Count(i => i.Kind == DrawKind.Quad)); // the underline and the strike-through bars
        // The large glyph shares the baseline: its top is higher than its neighbours'.
        Assert.True(glyphs[2].P0.Y > glyphs[1].P0.Y);
    }

    [Fact]
    public void TheUnderlayColourCanChangeEveryFrameWithoutANewLayout()
    {
        _label.Text = "Glow";
        // With no softness each letter has a single underlay copy: four letters give eight glyphs,
        // copies at 0 to 3 and the letters themselves at 4 to 7.
        _label.UnderlaySoftness = 0;
        _label.UnderlayColor = new Color(1, 0, 0, 1);
        _host.Step();
        var first = Glyphs();
        Assert.Equal(8, first.Length);
        Assert.Equal(new Color(1, 0, 0, 1), first[0].Color);
        Assert.Equal(Color.White, first[^1].Color);
        // Glyphs 0 and 4 are the same letter G, once as copy and once as text, so their distance
        // is exactly the underlay offset.
        Assert.Equal(_label.UnderlayOffset, first[0].P0 - first[4].P0);

        _label.UnderlayColor = new Color(0, 0, 1, 1);
        _host.Step();
        Assert.Equal(new Color(0, 0, 1, 1), Glyphs()[0].Color);
        // A fully transparent underlay is not drawn at all, which brings the count back from eight
        // to the four letters.
        _label.UnderlayColor = Color.Clear;
        _host.Step();
        Assert.Equal(4, Glyphs().Length);
    }

    [Fact]
    public void AnOutlineDrawsFourCopiesBehind()
    {
        _label.Text = "O";
        _label.OutlineWidth = 2;
        _label.OutlineColor = Color.Black;
        _host.Step();
        var glyphs = Glyphs();
        // Four outline copies plus the letter itself; the copies fill the first four places
        // because they must be painted before the letter.
        Assert.Equal(5, glyphs.Length);
        Assert.All(glyphs[..4], g => Assert.Equal(Color.Black, g.Color));
    }

    [Fact]
    public void AGradientColoursGlyphsByTheirPlace()
    {
        _label.Text = "AAAAAAAAAA";
        // Keeps the ten letters on one line, so that the first and last glyph lie at opposite ends
        // of the text.
        _label.Wrap = false;
        _label.Gradient = new RichColorGradient(Color.Red, Color.Blue, Color.Red, Color.Blue);
        _host.Step();
        var glyphs = Glyphs();
        // If the gradient were stretched over each glyph separately, all ten would have the same
        // colours. The first being redder and the last bluer shows that it spans the text as a
        // whole.
        Assert.True(glyphs[0].Color.R > glyphs[0].Color.B);
        Assert.True(glyphs[^1].Color.B > glyphs[^1].Color.R);
    }

    [Fact]
    public void LongTextWrapsAtSpacesAndBetweenIdeographs()
    {
        const string words = "one two three four five six seven eight nine ten eleven twelve";
        _label.Text = words;
        _host.Step();
        Assert.True(_label.LineCount > 1);
        // Glyphs of one font and size on the same line share their top, so grouping by that height
        // rebuilds the lines. GroupBy returns groups in order of first appearance, which keeps the
        // lines in reading order.
        var lines = Glyphs().GroupBy(g => g.P0.Y).Select(g => string.Concat(g.Select(x => (char)x.Codepoint))).ToArray();
        Assert.Equal(words.Replace(" ", ""), string.Concat(lines));
        // Whole words per line: each line is a run of the words in order.
        var rest = words.Split(' ').ToList();
        foreach (var line in lines)
        {
            var joined = "";
            // Takes whole words until they are at least as long as the line. Had a line ended
            // inside a word, say at "onetw", the joined words would read "onetwo" and the
            // comparison below would fail.
            while (rest.Count > 0 && joined.Length < line.Length) { joined += rest[0]; rest.RemoveAt(0); }
            Assert.Equal(line, joined);
        }

        Assert.All(Glyphs(), g => Assert.True(g.P0.X < 50 + 600, "a glyph starts past the right edge"));

        // Forty ideographs without one space: a second line can come only from a break between
        // characters.
        _label.Text = new string('宝', 40);
        _host.Step();
        Assert.True(_label.LineCount >= 2);
        // Two lines at font size 40 need 80 before any extra line height, so the preferred height
        // has to grow with the wrapped lines.
        Assert.True(_label.PreferredHeight > 80);
    }

    /// <summary>
    /// With markup on, the tags vanish and 4 letters are drawn. With it off, each typed character
    /// is a glyph: 3 + 4 + 4 = 11 for the bold row, and 1 + 10 + 1 = 12 for the row with a closing
    /// noparse tag, which must not slip through as markup either.
    /// </summary>
    [Theory]
    [InlineData(true, "<b>bold</b>", "bold", 4)]
    [InlineData(false, "<b>bold</b>", "<b>bold</b>", 11)]
    [InlineData(false, "a</noparse>b", "a</noparse>b", 12)]
    public void ARichInputFieldShowsWhatIsTyped(bool markup, string typed, string shown, int glyphs)
    {
        var so = _label.SceneObject;
        var plain = UITestHost.Element("Plain", so.Transform, 0, 0, 600, 300).AddComponent<TextLabel>();
        plain.Font = _latin;
        so.AddComponent<Image>();
        var field = so.AddComponent<InputField>();
        field.TextComponent = plain;
        var rich = so.AddComponent<RichInputField>();
        rich.TextComponent = _label;
        rich.ApplyMarkup = markup;
        field.StartEditing();
        _host.Input.TypedText = typed;
        _host.Step(2);
        Assert.Equal(typed, field.Text);
        // Compared through PlainText and not directly, so the rich field is free to put markup of
        // its own into the label's text.
        Assert.Equal(shown, RichTextParser.PlainText(_label.Text));
        Assert.Equal(glyphs, _label.GlyphCount);
        // The plain label still belongs to the input field but must be invisible, or the typed
        // text would appear twice.
        Assert.Equal(0, plain.Color.A);
    }

    [Fact]
    public void AClickOnALinkNamesIt()
    {
        _label.RaycastTarget = true;
        _label.Text = "tap <link=\"shop\">here</link> now";
        var clicked = new List<string>();
        _label.OnLinkClicked.AddListener(clicked.Add);
        _host.Step();
        var glyphs = Glyphs();
        var h = glyphs.First(g => g.Codepoint == 'h');
        // The first t is the one in "tap", which lies outside the link and serves as the negative
        // case.
        var t = glyphs.First(g => g.Codepoint == 't');
        // P0 is the glyph's top-left corner and y points up, so this moves 5 right and 20 down,
        // into the body of a letter of size 40.
        var inLink = h.P0 + new Vector2(5, -20);
        Assert.Equal("shop", _label.LinkAt(inLink));
        Assert.Null(_label.LinkAt(t.P0 + new Vector2(5, -20)));
        // Press and release go into separate frames so that the event system sees both; the
        // listener must then fire exactly once.
        _host.Input.BeginTouch(0, inLink);
        _host.Step();
        _host.Input.EndTouch(0);
        _host.Step();
        Assert.Equal(["shop"], clicked);
    }

    public static TheoryData<string> FuzzedTexts() => FuzzedInputs.Names("richtext");

    [Theory]
    [MemberData(nameof(FuzzedTexts))]
    public void Texts_found_by_the_fuzzer_give_finite_sizes_only(string name)
    {
        // UTF-8 decoding replaces invalid bytes instead of throwing, so arbitrary fuzzer bytes
        // still reach the parser.
        var text = System.Text.Encoding.UTF8.GetString(FuzzedInputs.Read("richtext", name));
        // Runs without a size are skipped. Negative sizes are accepted, since they stand for a
        // percentage with no enclosing size; zero, infinity and NaN are not.
        foreach (var run in RichTextParser.Parse(text))
            if (run.Size is { } size) Assert.True(float.IsFinite(size) && size != 0, $"size {size}");
    }
}
