using System.Numerics;
using System.Text;
using Engine;
using Engine.Input;
using Engine.UI;

namespace Game;

/// <summary>
/// The script error screen: drawn over the game when a script error reaches the host, with the Lua message
/// and traceback one line per row. Rows are selected with the mouse (click, shift-click, drag);
/// Ctrl+C (or C) copies the selection, or everything when nothing is selected; Ctrl+A selects everything;
/// R or F5 restarts the scripts; Escape hides the screen (the game behind it goes on where it can).
/// The first error stays on the screen until the scripts are restarted; later ones only count.
/// </summary>
public sealed class ErrorScreen : Component
{
    public const string ObjectName = "Error Screen";

    private static readonly Color Background = new(0.09f, 0.05f, 0.06f, 0.96f);
    private static readonly Color Selected = new(0.32f, 0.42f, 0.7f, 0.85f);
    private static readonly Color Clear = new(0f, 0f, 0f, 0f);

    private readonly List<Row> _rows = new();
    private SceneObject? _panel;
    private RectTransform? _content;
    private TextLabel? _title;
    private TextLabel? _footer;
    private int _anchor = -1, _from = -1, _to = -1;
    private bool _dragging;
    private int _repeats;

    /// <summary>The error shown (or hidden with Escape) and not yet cleared by a restart of the scripts.</summary>
    public ScriptFailure? Failure { get; private set; }

    /// <summary>True while the screen is drawn.</summary>
    public bool Visible => _panel is not null && _panel.ActiveFlag;

    /// <summary>True after a script error that no later start of the scripts has cleared.</summary>
    public bool Unrecovered => Failure is not null;

    /// <summary>Asked to restart the scripts (R or F5); the default restarts them through the script host.</summary>
    public Action Restart { get; set; } = () => LuaManager.Instance.Restart();

    /// <summary>The rows shown, in order.</summary>
    public IReadOnlyList<string> Lines => _rows.Select(r => r.Label.Text).ToList();

    /// <summary>Everything the screen shows, as it is copied.</summary>
    public string Text => string.Join("\n", _rows.Select(r => r.Label.Text));

    /// <summary>The selected rows, or the empty text.</summary>
    public string SelectedText => _from < 0 ? "" : string.Join("\n", _rows.Skip(_from).Take(_to - _from + 1).Select(r => r.Label.Text));

    /// <summary>Creates the screen on an object of its own that survives scene loads, above every other canvas.</summary>
    public static ErrorScreen Create()
    {
        var so = SceneObject.CreateUI(ObjectName);
        KeepAcrossSceneLoads(so);
        so.AddComponent<Canvas>().SortOrder = 30000;
        return so.AddComponent<ErrorScreen>();
    }

    protected override void OnCreated()
    {
        Build();
        ScriptFailures.Raised += OnFailure;
        ScriptFailures.Started += OnScriptsStarted;
    }

    protected override void OnDestroyed()
    {
        ScriptFailures.Raised -= OnFailure;
        ScriptFailures.Started -= OnScriptsStarted;
    }

    private void OnFailure(ScriptFailure failure) => Show(failure);

    private void OnScriptsStarted() => Dismiss();

    /// <summary>
    /// Shows <paramref name="failure"/>. An earlier error still waiting stays on the screen and the new one only
    /// counts, unless <paramref name="replace"/> is set.
    /// </summary>
    public void Show(ScriptFailure failure, bool replace = false)
    {
        if (Failure is not null && !replace)
        {
            _repeats++;
            UpdateFooter();
            return;
        }
        Failure = failure;
        _repeats = 0;
        SetRows(failure);
        _panel!.SetActive(true);
        UpdateFooter();
    }

    /// <summary>Clears the error and hides the screen (the scripts started again, or the fault was fixed).</summary>
    public void Dismiss()
    {
        Failure = null;
        _repeats = 0;
        _panel?.SetActive(false);
    }

    public void SelectAll() => Select(0, _rows.Count - 1);

    /// <summary>Puts the selection, or everything, on the clipboard and returns what was copied.</summary>
    public string Copy()
    {
        var text = _from < 0 ? Text : SelectedText;
        SystemServices.Current.SetClipboard(text);
        if (_footer is not null) _footer.Text = "Copied " + (_from < 0 ? "everything" : (_to - _from + 1) + " line(s)") + " to the clipboard.   " + Keys;
        return text;
    }

    protected override void OnFrame()
    {
        if (!Visible) return;
        var ctrl = Engine.Input.Input.KeyHeld(KeyCode.LeftControl) || Engine.Input.Input.KeyHeld(KeyCode.RightControl);
        if (Engine.Input.Input.KeyPressed(KeyCode.C)) Copy();
        else if (ctrl && Engine.Input.Input.KeyPressed(KeyCode.A)) SelectAll();
        else if (Engine.Input.Input.KeyPressed(KeyCode.R) || Engine.Input.Input.KeyPressed(KeyCode.F5)) Restart();
        else if (Engine.Input.Input.KeyPressed(KeyCode.Escape)) _panel!.SetActive(false);
        if (_dragging && !Engine.Input.Input.State.MouseButtonHeld(0)) _dragging = false;
    }

    private const string Keys = "C copy · Ctrl+A select all · R restart the scripts · Esc hide";

    private void UpdateFooter()
    {
        if (_footer is null) return;
        _footer.Text = _repeats == 0 ? Keys : Keys + "   (" + _repeats + " more error(s) since; see the log)";
    }

    private void SetRows(ScriptFailure failure)
    {
        _title!.Text = "Script error in " + failure.Where;
        var lines = new List<string>();
        lines.AddRange(failure.Message.Split('\n'));
        if (failure.Traceback.Length > 0)
        {
            lines.Add("");
            lines.AddRange(failure.Traceback.Split('\n').Select(l => l.Replace("\t", "    ")));
        }
        while (_rows.Count < lines.Count) _rows.Add(NewRow(_rows.Count));
        for (var i = 0; i < _rows.Count; i++)
        {
            var used = i < lines.Count;
            _rows[i].Label.SceneObject.SetActive(used);
            if (used) _rows[i].Label.Text = lines[i];
        }
        _rows.RemoveRange(lines.Count, _rows.Count - lines.Count);
        Select(-1, -1);
    }

    private void Select(int from, int to)
    {
        if (from > to) (from, to) = (to, from);
        _from = from;
        _to = to;
        for (var i = 0; i < _rows.Count; i++) _rows[i].Highlight.Color = from >= 0 && i >= from && i <= to ? Selected : Clear;
    }

    private void PressRow(int index, bool extend)
    {
        if (extend && _anchor >= 0) Select(_anchor, index);
        else
        {
            _anchor = index;
            Select(index, index);
        }
        _dragging = true;
    }

    private void EnterRow(int index)
    {
        if (_dragging && _anchor >= 0) Select(_anchor, index);
    }

    private void Build()
    {
        _panel = SceneObject.CreateUI("Panel", Transform);
        PanelLayout.Stretch(_panel.RectTransform!, 0, 0, 0, 0);
        _panel.AddComponent<Image>().Color = Background;

        _title = Label(_panel, "Title", 30, new Color(1f, 0.55f, 0.5f));
        Band(_title.RectTransform, top: true, height: 56, inset: 16);

        _footer = Label(_panel, "Keys", 18, new Color(0.8f, 0.82f, 0.86f));
        Band(_footer.RectTransform, top: false, height: 40, inset: 10);

        (_, _content) = PanelLayout.VerticalList(_panel.Transform, 16, 16, 56, 76, new Vector4(8, 8, 6, 6), spacing: 0);
        _panel.SetActive(false);
    }

    private Row NewRow(int index)
    {
        var so = SceneObject.CreateUI("Line", _content);
        var highlight = so.AddComponent<Image>();
        highlight.Color = Clear;
        var text = SceneObject.CreateUI("Text", so.Transform);
        PanelLayout.Stretch(text.RectTransform!, 4, 4, 0, 0);
        var label = text.AddComponent<TextLabel>();
        label.Font = TextLabel.DefaultFont;
        label.FontSize = 20;
        label.RichText = false;
        label.Alignment = Alignment.UpperLeft;
        label.Color = new Color(0.93f, 0.93f, 0.95f);
        var input = so.AddComponent<RowInput>();
        input.Screen = this;
        input.Index = index;
        so.AddComponent<LayoutElement>().MinHeight = 26;
        return new Row(label, highlight);
    }

    private TextLabel Label(SceneObject parent, string name, float size, Color color)
    {
        var so = SceneObject.CreateUI(name, parent.Transform);
        var label = so.AddComponent<TextLabel>();
        label.Font = TextLabel.DefaultFont;
        label.FontSize = size;
        label.Wrap = true;
        label.RichText = false;
        label.Alignment = Alignment.MiddleLeft;
        label.Color = color;
        return label;
    }

    private static void Band(RectTransform rt, bool top, float height, float inset)
    {
        rt.AnchorMin = new Vector2(0, top ? 1 : 0);
        rt.AnchorMax = new Vector2(1, top ? 1 : 0);
        rt.Pivot = new Vector2(0.5f, top ? 1 : 0);
        rt.SizeOffset = new Vector2(-2 * inset, height);
        rt.AnchoredPosition = new Vector2(0, top ? -inset : inset);
    }

    private readonly record struct Row(TextLabel Label, Image Highlight);

    /// <summary>Mouse selection on one row; it takes the drags too, so dragging selects instead of scrolling.</summary>
    internal sealed class RowInput : Component, IOnPointerDown, IOnPointerEnter, IOnBeginDrag, IOnDrag
    {
        internal ErrorScreen? Screen;
        internal int Index;

        public void OnPointerDown(PointerEventData eventData)
        {
            var shift = Engine.Input.Input.KeyHeld(KeyCode.LeftShift) || Engine.Input.Input.KeyHeld(KeyCode.RightShift);
            Screen?.PressRow(Index, shift);
        }

        public void OnPointerEnter(PointerEventData eventData) => Screen?.EnterRow(Index);

        public void OnBeginDrag(PointerEventData eventData)
        {
        }

        public void OnDrag(PointerEventData eventData)
        {
        }
    }
}
