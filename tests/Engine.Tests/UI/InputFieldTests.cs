/*
 * Checks a text field's editing: caret moves, selection, typing filters, clipboard, events and
 * pointer. The constructor builds a field with a text label inside it, and xUnit creates a new
 * instance for each test case, so the host, the field and the event log start fresh. A keyboard
 * test calls Start to load a text and focus the field, then Run to play a script of steps, one
 * frame per step, and finally reads the field's state. Clipboard checks go through
 * SystemServices.Current.
 */
using System.Numerics;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Input field editing through the input state, as the window fills it: keys, typing, clipboard, pointer.</summary>
public sealed class InputFieldTests : IDisposable
{
    /// <summary>
    /// The constructor loads a font through this host's resources, so the host is given a package
    /// directory.
    /// </summary>
    private readonly UITestHost _host = new(packageDirectory: UITestHost.FindPackageDirectory());
    private readonly InputField _field;
    private readonly TextLabel _label;
    /// <summary>
    /// One entry per notification, in the order raised, so a test can compare sequence and payload
    /// together.
    /// </summary>
    private readonly List<string> _events = new();

    public InputFieldTests()
    {
        var canvas = _host.MakeCanvas();
        var box = UITestHost.Element("Field", canvas.Transform, 100, 600, 500, 80);
        box.AddComponent<Image>();
        var text = UITestHost.Element("Text", box.Transform, 0, 0, 500, 80);
        _label = text.AddComponent<TextLabel>();
        _label.Font = _host.Runtime.Resources.Load<FontAsset>("Fonts/GameUI");
        _label.FontSize = 40;
        _label.Alignment = Alignment.MiddleLeft;
        _label.Wrap = false;
        _field = box.AddComponent<InputField>();
        _field.TextComponent = _label;
        _field.OnValueChanged.AddListener(v => _events.Add("changed " + v));
        _field.OnEditEnded.AddListener(v => _events.Add("end " + v));
        _field.OnSubmitted.AddListener(v => _events.Add("submit " + v));
        // Runs one frame so the new field and label are processed before a test touches them.
        _host.Step();
    }

    /// <summary>
    /// xUnit calls this after each test case, which pairs with the host made for that instance.
    /// </summary>
    public void Dispose() => _host.Dispose();

    /// <summary>Steps: "T:text" types text; otherwise a key name with optional "S+" (Shift) and "C+" (Control).</summary>
    private void Run(string steps)
    {
        // The bar separates steps, so typed text cannot contain one.
        foreach (var step in steps.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step.StartsWith("T:", StringComparison.Ordinal))
            {
                // The whole text arrives in a single frame, which is why typing "ab" raises one
                // change event and not two.
                _host.Input.TypedText = step[2..];
                _host.Step();
                continue;
            }

            var name = step;
            // Shift is stripped before Control, so a combined step must be written "S+C+Left".
            // With "C+S+Left" the name left over would be "S+Left", and Enum.Parse would throw.
            var shift = name.StartsWith("S+", StringComparison.Ordinal);
            if (shift) name = name[2..];
            var control = name.StartsWith("C+", StringComparison.Ordinal);
            if (control) name = name[2..];
            if (shift) _host.Input.SetKey(KeyCode.LeftShift, true);
            if (control) _host.Input.SetKey(KeyCode.LeftControl, true);
            // Modifiers are already down when the key is tapped and stay down through the step;
            // they are let go afterwards so that they don't leak into the next one.
            _host.Input.TapKey(Enum.Parse<KeyCode>(name));
            _host.Step();
            _host.Input.SetKey(KeyCode.LeftShift, false);
            _host.Input.SetKey(KeyCode.LeftControl, false);
        }
    }

    /// <summary>
    /// Sets the text silently so that setup leaves nothing in the event log. Editing begins with
    /// the caret at the end: after "gems", two Lefts and an X give "geXms".
    /// </summary>
    private void Start(string text, bool multiLine = false)
    {
        _field.MultiLine = multiLine;
        _field.SetTextSilently(text);
        _field.StartEditing();
        _host.Step();
    }

    /// <summary>
    /// Positions count UTF-16 units, but the caret moves by whole characters: in "a😀b" it goes from
    /// 4 to 3 to 1, and Backspace then removes the "a". Control+Left stops at a word's start and
    /// Control+Right at its end, so in "two words" the text from 3 onward is replaced and "two!"
    /// remains. In the last "abc\nde" case, Shift+Down from the end of the first line (3) lands at
    /// the end of the shorter second line (6).
    /// </summary>
    [Theory]
    [InlineData("", "T:gems", false, "gems", 4, 4)]
    [InlineData("gems", "Left|Left|T:X", false, "geXms", 3, 3)]
    [InlineData("gems", "Home|Delete", false, "ems", 0, 0)]
    [InlineData("gems", "S+Left|S+Left|Backspace", false, "ge", 2, 2)]
    [InlineData("gems", "S+Home", false, "gems", 0, 4)]
    [InlineData("gems", "S+Home|Right", false, "gems", 4, 4)]
    [InlineData("two words", "C+Backspace", false, "two ", 4, 4)]
    [InlineData("two words", "Home|C+Right|S+End|T:!", false, "two!", 4, 4)]
    [InlineData("two words", "C+Left|C+Delete", false, "two ", 4, 4)]
    [InlineData("abc", "C+A|T:z", false, "z", 1, 1)]
    [InlineData("abc", "T:d\ne", false, "abcde", 5, 5)]
    [InlineData("a😀b", "Left|Left|Backspace", false, "😀b", 0, 0)]
    [InlineData("a😀b", "Left|S+Left|Delete", false, "ab", 1, 1)]
    [InlineData("ab", "Left|Return", true, "a\nb", 2, 2)]
    [InlineData("abc\nde", "Up|Home|Down|End|T:!", true, "abc\nde!", 7, 7)]
    [InlineData("abc\nde", "Up|End|S+Down", true, "abc\nde", 6, 3)]
    [InlineData("abc", "Backspace|Backspace|Backspace|Backspace|Delete", false, "", 0, 0)]
    public void KeySequencesEditTheText(string initial, string steps, bool multiLine, string text, int caret, int anchor)
    {
        Start(initial, multiLine);
        Run(steps);
        Assert.Equal(text, _field.Text);
        Assert.Equal(caret, _field.CaretPosition);
        Assert.Equal(anchor, _field.SelectionAnchor);
        // No sequence here may end editing; Return in a multi-line field inserts a line break and
        // keeps the focus.
        Assert.True(_field.IsFocused);
    }

    /// <summary>
    /// Rejected characters are dropped one by one and the rest kept: a minus counts only at the
    /// start, and a second decimal point or a second @ is left out, so "-3.1.4x" becomes "-3.14".
    /// </summary>
    [Theory]
    [InlineData(InputContentType.IntegerNumber, "-12a3-4", "-1234")]
    [InlineData(InputContentType.DecimalNumber, "-3.1.4x", "-3.14")]
    [InlineData(InputContentType.DecimalNumber, ".5", ".5")]
    [InlineData(InputContentType.EmailAddress, "ann@b@c.d e", "ann@bc.de")]
    [InlineData(InputContentType.EmailAddress, "宝@x", "@x")]
    [InlineData(InputContentType.Standard, "宝石 ok", "宝石 ok")]
    [InlineData(InputContentType.Password, "s3cret", "s3cret")]
    public void ContentTypesFilterWhatIsTyped(InputContentType type, string typed, string expected)
    {
        _field.ContentType = type;
        Start("");
        Run("T:" + typed);
        Assert.Equal(expected, _field.Text);
    }

    [Fact]
    public void APasswordShowsAsterisksAndIsNotCopied()
    {
        _field.ContentType = InputContentType.Password;
        Start("");
        // A known value, so that a copy from the password field would show up as a change.
        SystemServices.Current.SetClipboard("before");
        Run("T:p😀ss|C+A|C+C");
        // Four asterisks for five UTF-16 units: the emoji is masked as one character.
        Assert.Equal("****", _label.Text);
        Assert.Equal("before", SystemServices.Current.GetClipboard());
    }

    [Fact]
    public void PasteOfCjkTextGoesThroughTheClipboardUpToTheLimit()
    {
        Start("");
        SystemServices.Current.SetClipboard("宝石を集めよう");
        Run("C+V");
        Assert.Equal("宝石を集めよう", _field.Text);
        Assert.Equal(7, _field.CaretPosition);

        _field.CharacterLimit = 5;
        Start("");
        SystemServices.Current.SetClipboard("宝石を集め😀よう");
        Run("C+V");
        Assert.Equal("宝石を集め", _field.Text);
        Run("T:x");
        Assert.Equal("宝石を集め", _field.Text);
        // The limit counts characters and not UTF-16 units: Backspace leaves four, the emoji is
        // the fifth, and the x no longer fits.
        Run("Backspace|T:😀x");
        Assert.Equal("宝石を集😀", _field.Text);
    }

    [Fact]
    public void CopyAndCutUseTheSystemClipboard()
    {
        Start("ruby jade");
        Run("S+C+Left|C+C");
        Assert.Equal("jade", SystemServices.Current.GetClipboard());
        // Control+Right stops before the space, so the cut takes "ruby" and leaves " jade".
        Run("Home|S+C+Right|C+X");
        Assert.Equal("ruby", SystemServices.Current.GetClipboard());
        Assert.Equal(" jade", _field.Text);
        Run("End|C+V");
        Assert.Equal(" jaderuby", _field.Text);
    }

    [Fact]
    public void EventsFollowEditingSubmitAndEndEdit()
    {
        Start("");
        Run("T:ab|Backspace|Return");
        // Return submits before it ends the edit, and the focus is gone afterwards, so later
        // typing is ignored.
        Assert.Equal(["changed ab", "changed a", "submit a", "end a"], _events);
        Assert.False(_field.IsFocused);
        Run("T:ignored");
        Assert.Equal("a", _field.Text);

        _events.Clear();
        _field.StartEditing();
        _host.Step();
        Run("T:b|Escape");
        // Escape ends the edit without a submit and keeps the typed text.
        Assert.Equal(["changed ab", "end ab"], _events);
    }

    [Fact]
    public void ReadOnlyFieldsSelectAndCopyButDoNotChange()
    {
        // Only user edits are blocked: Start can still load the text, and selecting and copying
        // still work.
        _field.ReadOnly = true;
        Start("fixed");
        Run("T:x|Backspace|C+A|C+C|C+V");
        Assert.Equal("fixed", _field.Text);
        Assert.Equal("fixed", SystemServices.Current.GetClipboard());
    }

    [Fact]
    public void ThePointerPlacesTheCaretAndDragsASelection()
    {
        _field.SetTextSilently("gems");
        // The label must lay out the new text before its glyph positions are read.
        _host.Step();
        var glyphs = _label.Layout.Glyphs.ToArray();
        var rect = _label.RectTransform;
        // Turns an x in the label's own space into a touch point, at a height taken from the first
        // glyph.
        Vector2 Screen(float x) => Vector2.Transform(new Vector2(x, glyphs[0].Position.Y - 20), rect.LocalToWorld);

        // Just right of where the third glyph starts, so the caret lands before it, at 2.
        _host.Input.BeginTouch(0, Screen(glyphs[2].Position.X + 1));
        _host.Step();
        _host.Input.EndTouch(0);
        _host.Step();
        Assert.True(_field.IsFocused);
        Assert.Equal(2, _field.CaretPosition);

        _host.Input.BeginTouch(0, Screen(glyphs[0].Position.X + 1));
        _host.Step();
        // Far beyond the last glyph: the caret stops at the text's length, 4, while the anchor
        // stays where the press was, at 0.
        _host.Input.MoveTouch(0, Screen(glyphs[3].Position.X + 200));
        _host.Step();
        _host.Input.MoveTouch(0, Screen(glyphs[3].Position.X + 300));
        _host.Step();
        _host.Input.EndTouch(0);
        _host.Step();
        Assert.Equal(0, _field.SelectionAnchor);
        Assert.Equal(4, _field.CaretPosition);
        Assert.Equal("gems", _field.SelectedText);
    }
}
