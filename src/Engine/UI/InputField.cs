using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Input;

namespace Engine.UI;

/// <summary>What an input field accepts.</summary>
public enum InputContentType
{
    Standard,

    /// <summary>Digits, with one leading minus sign.</summary>
    IntegerNumber,

    /// <summary>Digits, one leading minus sign and one decimal point.</summary>
    DecimalNumber,

    /// <summary>Letters, digits and the characters an e-mail address may hold, with one '@'.</summary>
    EmailAddress,

    /// <summary>Any text, shown as asterisks.</summary>
    Password,
}

/// <summary>
/// An editable text: a caret and a selection moved by mouse and keys, typing from the window's text input,
/// copy, cut and paste through the system clipboard, a character limit, content types, and value-changed,
/// end-edit and submit events. The text is shown by <see cref="TextComponent"/> (a password as asterisks);
/// <see cref="Placeholder"/> shows while the text is empty. A field is edited while it is focused: it is
/// focused when selected (clicked or selected from code) and loses focus on deselection, Escape, or, on a
/// single-line field, Return (which also submits).
/// </summary>
/// <remarks>
/// Keys while focused: Left and Right move the caret by a character (Control: by a word), Home and End to
/// the line's start and end (Control: the text's), Up and Down between lines of a multi-line field; with
/// Shift they extend the selection. Backspace and Delete remove the selection or one character (Control:
/// a word); Control+A selects all, Control+C copies, Control+X cuts, Control+V pastes. Return in a
/// multi-line field breaks the line. Positions count UTF-16 code units and never split a surrogate pair.
/// </remarks>
public sealed class InputField : Selectable, IOnPointerClick, IOnDrag, IOnBeginDrag, IOnUpdateSelected, IOnSubmit, ILayoutSource
{
    private string _text = "";
    private int _caret, _anchor;
    private bool _focused;
    private Image? _caretImage;
    private int _endedOnFrame = -1;

    /// <summary>The label that shows the text (its rich text is switched off).</summary>
    public TextLabel? TextComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    public InputContentType ContentType { get; set; } = InputContentType.Standard;

    public bool MultiLine { get; set; }

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool ReadOnly { get; set; }

    public Color CaretColor { get; set; } = new(0.2f, 0.2f, 0.2f);

    public Color SelectionColor { get; set; } = new(0.66f, 0.81f, 1f, 0.75f);

    [NotSerialized]
    public UIAction<string> OnValueChanged { get; } = new();

    /// <summary>When editing ends (focus lost, Escape, Return on a single line).</summary>
    [NotSerialized]
    public UIAction<string> OnEditEnded { get; } = new();

    /// <summary>Return on a single-line field, or submit from the event system.</summary>
    [NotSerialized]
    public UIAction<string> OnSubmitted { get; } = new();

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    /// <summary>Sets the text without calling the value-changed listeners.</summary>
    public void SetTextSilently(string value) => SetText(value, notify: false);

    public bool IsFocused => _focused;

    /// <summary>The caret, between UTF-16 units (0 … Text.Length).</summary>
    public int CaretPosition
    {
        get => _caret;
        set => _caret = _anchor = SnapOut(Math.Clamp(value, 0, _text.Length));
    }

    /// <summary>The other end of the selection (equal to the caret when nothing is selected).</summary>
    public int SelectionAnchor => _anchor;

    public string SelectedText => _text[SelStart..SelEnd];

    private int SelStart => Math.Min(_caret, _anchor);

    private int SelEnd => Math.Max(_caret, _anchor);

    public float PreferredWidth => TextComponent?.PreferredWidth ?? -1;

    public float PreferredHeight => TextComponent?.PreferredHeight ?? -1;

    public void SelectRange(int anchor, int caret)
    {
        _anchor = SnapOut(Math.Clamp(anchor, 0, _text.Length));
        _caret = SnapOut(Math.Clamp(caret, 0, _text.Length));
    }

    /// <summary>Focuses the field (and selects it in the event system) so that it takes keys and typing.</summary>
    public void StartEditing()
    {
        if (!IsInteractable) return;
        var events = UIEventSystem.Current;
        if (events is not null && events.SelectedObject != SceneObject) events.SetSelectedObject(SceneObject);
        _focused = true;
    }

    /// <summary>Ends editing (the end-edit listeners run).</summary>
    public void StopEditing()
    {
        if (!_focused) return;
        _focused = false;
        _endedOnFrame = Clock.FrameCount;
        _anchor = _caret;
        OnEditEnded.Invoke(_text);
    }

    protected internal override void OnCreated()
    {
        base.OnCreated();
        if (TextComponent is not null) TextComponent.RichText = false;
    }

    public override void OnSelect(UIEventData eventData)
    {
        base.OnSelect(eventData);
        if (IsInteractable) _focused = true;
    }

    public override void OnDeselect(UIEventData eventData)
    {
        base.OnDeselect(eventData);
        StopEditing();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable) return;
        StartEditing();
        var at = CaretFromScreen(eventData.Position);
        if (Engine.Input.Input.State.KeyHeld(KeyCode.LeftShift) || Engine.Input.Input.State.KeyHeld(KeyCode.RightShift)) _caret = at;
        else _caret = _anchor = at;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    /// <summary>Dragging extends the selection from where the press began.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        if (_focused) _caret = CaretFromScreen(eventData.Position);
    }

    public void OnUpdateSelected(UIEventData eventData)
    {
    }

    /// <summary>Submit from the event system focuses the field, unless its own Return ended editing this frame.</summary>
    public void OnSubmit(UIEventData eventData)
    {
        if (!_focused && _endedOnFrame != Clock.FrameCount) StartEditing();
    }

    protected internal override void OnFrame()
    {
        if (!_focused) return;
        if (!IsInteractable)
        {
            StopEditing();
            return;
        }

        var input = Engine.Input.Input.State;
        HandleKeys(input);
        if (_focused && input.TypedText.Length > 0) Type(input.TypedText);
    }

    protected internal override void OnLateFrame()
    {
        base.OnLateFrame();
        Refresh();
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        StopEditing();
        if (_caretImage is not null) _caretImage.SceneObject.SetActive(false);
    }

    // ----- editing -----

    /// <summary>Handles the keys pressed this frame, as the focused field does each frame.</summary>
    public void HandleKeys(InputState input)
    {
        var shift = input.KeyHeld(KeyCode.LeftShift) || input.KeyHeld(KeyCode.RightShift);
        var control = input.KeyHeld(KeyCode.LeftControl) || input.KeyHeld(KeyCode.RightControl);
        foreach (var key in EditingKeys)
            if (input.KeyPressed(key)) ProcessKey(key, shift, control);
    }

    private static readonly KeyCode[] EditingKeys =
    [
        KeyCode.Left, KeyCode.Right, KeyCode.Up, KeyCode.Down, KeyCode.Home, KeyCode.End,
        KeyCode.Backspace, KeyCode.Delete, KeyCode.Return, KeyCode.Escape, KeyCode.A, KeyCode.C, KeyCode.X, KeyCode.V,
    ];

    /// <summary>One editing key with its modifiers; letters only act with Control (typing comes as text).</summary>
    public void ProcessKey(KeyCode key, bool shift, bool control)
    {
        switch (key)
        {
            case KeyCode.Left:
                Move(_caret != _anchor && !shift ? SelStart : control ? WordStart(_caret) : Previous(_caret), shift);
                break;
            case KeyCode.Right:
                Move(_caret != _anchor && !shift ? SelEnd : control ? WordEnd(_caret) : Next(_caret), shift);
                break;
            case KeyCode.Home:
                Move(control || !MultiLine ? 0 : LineStart(_caret), shift);
                break;
            case KeyCode.End:
                Move(control || !MultiLine ? _text.Length : LineEnd(_caret), shift);
                break;
            case KeyCode.Up:
                Move(MultiLine ? VerticalMove(_caret, -1) : 0, shift);
                break;
            case KeyCode.Down:
                Move(MultiLine ? VerticalMove(_caret, 1) : _text.Length, shift);
                break;
            case KeyCode.Backspace:
                if (ReadOnly) break;
                if (_caret == _anchor) _anchor = control ? WordStart(_caret) : Previous(_caret);
                Replace("");
                break;
            case KeyCode.Delete:
                if (ReadOnly) break;
                if (_caret == _anchor) _anchor = control ? WordEnd(_caret) : Next(_caret);
                Replace("");
                break;
            case KeyCode.Return:
                if (MultiLine && !control)
                {
                    Type("\n");
                }
                else
                {
                    OnSubmitted.Invoke(_text);
                    StopEditing();
                }

                break;
            case KeyCode.Escape:
                StopEditing();
                break;
            case KeyCode.A when control:
                _anchor = 0;
                _caret = _text.Length;
                break;
            case KeyCode.C when control:
                if (_caret != _anchor && ContentType != InputContentType.Password) SystemServices.Current.SetClipboard(SelectedText);
                break;
            case KeyCode.X when control:
                if (_caret == _anchor || ContentType == InputContentType.Password) break;
                SystemServices.Current.SetClipboard(SelectedText);
                if (!ReadOnly) Replace("");
                break;
            case KeyCode.V when control:
                if (!ReadOnly) Type(SystemServices.Current.GetClipboard());
                break;
        }
    }

    /// <summary>Types <paramref name="typed"/> at the caret (replacing the selection), filtered by the content type and limit.</summary>
    public void Type(string typed)
    {
        if (ReadOnly || string.IsNullOrEmpty(typed)) return;
        var before = _text.Remove(SelStart, SelEnd - SelStart);
        var insertAt = SelStart;
        var accepted = new StringBuilder();
        var room = CharacterLimit > 0 ? CharacterLimit - CountElements(before) : int.MaxValue;
        var current = before;
        var e = StringInfo.GetTextElementEnumerator(typed.ReplaceLineEndings("\n"));
        while (e.MoveNext() && room > 0)
        {
            var element = (string)e.Current;
            if (element == "\n" && !MultiLine) continue;
            if (element.Length == 1 && char.IsControl(element[0]) && element[0] != '\n') continue;
            if (!Accepts(current, insertAt + accepted.Length, element)) continue;
            current = current.Insert(insertAt + accepted.Length, element);
            accepted.Append(element);
            room--;
        }

        if (accepted.Length == 0 && _caret == _anchor) return;
        Replace(accepted.ToString());
    }

    private void Replace(string insert)
    {
        var start = SelStart;
        var next = _text.Remove(start, SelEnd - start).Insert(start, insert);
        _caret = _anchor = start + insert.Length;
        SetText(next, notify: true, keepCaret: true);
    }

    private void Move(int to, bool extend)
    {
        _caret = to;
        if (!extend) _anchor = to;
    }

    /// <summary>Whether <paramref name="element"/> may go into <paramref name="text"/> at <paramref name="at"/>.</summary>
    private bool Accepts(string text, int at, string element)
    {
        if (element.Length != 1) return ContentType is InputContentType.Standard or InputContentType.Password;
        var c = element[0];
        switch (ContentType)
        {
            case InputContentType.IntegerNumber:
                return char.IsAsciiDigit(c) || (c == '-' && at == 0 && !text.Contains('-'));
            case InputContentType.DecimalNumber:
                return char.IsAsciiDigit(c) || (c == '-' && at == 0 && !text.Contains('-'))
                                            || (c is '.' && !text.Contains('.') && !(at == 0 && text.StartsWith('-')));
            case InputContentType.EmailAddress:
                if (c == '@') return !text.Contains('@');
                return char.IsAsciiLetterOrDigit(c) || "!#$%&'*+-/=?^_`{|}~.".Contains(c);
            default:
                return true;
        }
    }

    private void SetText(string? value, bool notify, bool keepCaret = false)
    {
        value ??= "";
        if (!MultiLine) value = value.Replace("\r", "").Replace("\n", "");
        if (CharacterLimit > 0 && CountElements(value) > CharacterLimit) value = TrimToElements(value, CharacterLimit);
        if (value == _text) return;
        _text = value;
        if (!keepCaret) _caret = _anchor = _text.Length;
        _caret = Math.Min(_caret, _text.Length);
        _anchor = Math.Min(_anchor, _text.Length);
        if (notify) OnValueChanged.Invoke(_text);
    }

    private static int CountElements(string s) => new StringInfo(s).LengthInTextElements;

    private static string TrimToElements(string s, int n) => new StringInfo(s).SubstringByTextElements(0, n);

    private int SnapOut(int i) => i > 0 && i < _text.Length && char.IsLowSurrogate(_text[i]) && char.IsHighSurrogate(_text[i - 1]) ? i + 1 : i;

    private int Previous(int i) => i <= 0 ? 0 : i - (i >= 2 && char.IsLowSurrogate(_text[i - 1]) && char.IsHighSurrogate(_text[i - 2]) ? 2 : 1);

    private int Next(int i) => i >= _text.Length ? _text.Length : i + (i + 1 < _text.Length && char.IsHighSurrogate(_text[i]) && char.IsLowSurrogate(_text[i + 1]) ? 2 : 1);

    private int WordStart(int i)
    {
        while (i > 0 && !char.IsLetterOrDigit(_text[i - 1])) i--;
        while (i > 0 && char.IsLetterOrDigit(_text[i - 1])) i--;
        return i;
    }

    private int WordEnd(int i)
    {
        while (i < _text.Length && !char.IsLetterOrDigit(_text[i])) i++;
        while (i < _text.Length && char.IsLetterOrDigit(_text[i])) i++;
        return i;
    }

    private int LineStart(int i) => i == 0 ? 0 : _text.LastIndexOf('\n', i - 1) + 1;

    private int LineEnd(int i)
    {
        var n = _text.IndexOf('\n', i);
        return n < 0 ? _text.Length : n;
    }

    /// <summary>The same column (in characters) on the line above or below, or the text's start or end.</summary>
    private int VerticalMove(int i, int direction)
    {
        var start = LineStart(i);
        var column = i - start;
        if (direction < 0)
        {
            if (start == 0) return 0;
            var prevStart = LineStart(start - 1);
            return SnapOut(Math.Min(prevStart + column, start - 1));
        }

        var end = LineEnd(i);
        if (end == _text.Length) return _text.Length;
        var nextStart = end + 1;
        return SnapOut(Math.Min(nextStart + column, LineEnd(nextStart)));
    }

    // ----- showing -----

    /// <summary>The text as shown: asterisks for a password.</summary>
    public string DisplayText => ContentType == InputContentType.Password ? new string('*', CountElements(_text)) : _text;

    private void Refresh()
    {
        if (TextComponent is not null)
        {
            TextComponent.RichText = false;
            TextComponent.Text = DisplayText;
        }

        if (Placeholder is not null && Placeholder.SceneObject.ActiveFlag != (_text.Length == 0))
            Placeholder.SceneObject.SetActive(_text.Length == 0);
        UpdateCaretImage();
    }

    /// <summary>The caret (and a selection's extent) in the text label's space, for drawing and tests.</summary>
    public bool TryGetCaretRect(out UIRect rect)
    {
        rect = default;
        if (TextComponent is null) return false;
        var layout = TextComponent.Layout;
        var glyphs = layout.Glyphs;
        var lineHeight = layout.LineHeight > 0 ? layout.LineHeight : TextComponent.FontSize;
        var index = DisplayIndex(_caret);
        Vector2 top;
        if (glyphs.Length == 0)
        {
            var r = TextComponent.RectTransform.Rect;
            top = new Vector2(r.X, r.Y + r.Height);
        }
        else if (index < glyphs.Length)
        {
            top = glyphs[index].Position;
        }
        else
        {
            var last = glyphs[^1];
            var font = TextComponent.Font ?? TextLabel.DefaultFont;
            var advance = font is null ? 0 : TrueTypeMetrics.For(font).Advance(last.Codepoint, TextComponent.FontSize);
            top = last.Position + new Vector2(advance, 0);
        }

        rect = new UIRect(top.X, top.Y - lineHeight, 2f, lineHeight);
        return true;
    }

    // Glyphs hold every character but line breaks; the caret's glyph index counts the shown characters before it.
    private int DisplayIndex(int caret)
    {
        var shown = DisplayText;
        var upTo = ContentType == InputContentType.Password ? CountElements(_text[..caret]) : caret;
        var n = 0;
        for (var i = 0; i < upTo && i < shown.Length; i++)
        {
            if (shown[i] == '\n' || char.IsLowSurrogate(shown[i])) continue;
            n++;
        }

        return n;
    }

    private int CaretFromScreen(Vector2 screen)
    {
        if (TextComponent is null || _text.Length == 0) return _text.Length;
        if (!TextComponent.RectTransform.WorldToLocal(screen, out var local)) return _caret;
        var glyphs = TextComponent.Layout.Glyphs;
        if (glyphs.Length == 0) return 0;
        var lineHeight = TextComponent.Layout.LineHeight;
        // The line under the point (the nearest one above or below the text), then the nearest glyph edge on it.
        var best = -1;
        var bestLineDistance = float.MaxValue;
        for (var i = 0; i < glyphs.Length; i++)
        {
            var top = glyphs[i].Position.Y;
            var d = local.Y > top ? local.Y - top : local.Y < top - lineHeight ? top - lineHeight - local.Y : 0;
            if (d < bestLineDistance - 0.01f) { bestLineDistance = d; best = i; }
        }

        var lineTop = glyphs[best].Position.Y;
        var glyphIndex = glyphs.Length;
        var lastOnLine = best;
        for (var i = 0; i < glyphs.Length; i++)
        {
            if (MathF.Abs(glyphs[i].Position.Y - lineTop) > 0.01f) continue;
            lastOnLine = i;
            var next = i + 1 < glyphs.Length && MathF.Abs(glyphs[i + 1].Position.Y - lineTop) <= 0.01f ? glyphs[i + 1].Position.X : float.NaN;
            var mid = float.IsNaN(next) ? glyphs[i].Position.X + lineHeight * 0.25f : (glyphs[i].Position.X + next) * 0.5f;
            if (local.X < mid) { glyphIndex = i; break; }
            glyphIndex = i + 1;
        }

        if (glyphIndex > lastOnLine + 1) glyphIndex = lastOnLine + 1;
        return TextIndexOfGlyph(glyphIndex);
    }

    private int TextIndexOfGlyph(int glyph)
    {
        var shown = DisplayText;
        int n = 0, i = 0;
        for (; i < shown.Length && n < glyph; i++)
        {
            if (shown[i] == '\n' || char.IsLowSurrogate(shown[i])) continue;
            n++;
        }

        if (i < shown.Length && char.IsLowSurrogate(shown[i])) i++;
        if (ContentType != InputContentType.Password) return Math.Min(i, _text.Length);
        // Asterisks stand for text elements.
        var e = StringInfo.ParseCombiningCharacters(_text);
        return i < e.Length ? e[i] : _text.Length;
    }

    private void UpdateCaretImage()
    {
        if (TextComponent is null) return;
        var show = _focused && IsEnabledInTree;
        if (!show)
        {
            if (_caretImage is not null && _caretImage.SceneObject.ActiveFlag) _caretImage.SceneObject.SetActive(false);
            return;
        }

        if (_caretImage is null || _caretImage.IsDestroyed)
        {
            var caret = SceneObject.CreateUI("Caret", TextComponent.Transform);
            caret.RectTransform!.AnchorMin = caret.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
            caret.RectTransform.Pivot = Vector2.Zero;
            _caretImage = caret.AddComponent<Image>();
            _caretImage.RaycastTarget = false;
        }

        if (!_caretImage.SceneObject.ActiveFlag) _caretImage.SceneObject.SetActive(true);
        if (!TryGetCaretRect(out var r)) return;
        var rt = _caretImage.RectTransform;
        var textRect = TextComponent.RectTransform.Rect;
        var centre = textRect.Center;
        var blinkOn = ((int)(Clock.UnscaledTime * 2f) & 1) == 0;
        _caretImage.Color = blinkOn || _caret != _anchor ? CaretColor : CaretColor.WithAlpha(0);
        rt.AnchoredPosition = new Vector2(r.X - centre.X, r.Y - centre.Y);
        rt.SizeOffset = new Vector2(r.Width, r.Height);
    }
}
