using System.Globalization;
using System.Numerics;
using Engine.Input;
using Engine.UI;

namespace Engine.Diagnostics;

/// <summary>
/// The in-game log viewer: the recent engine log lines coloured by level in a scrollable panel, with
/// counts of errors and warnings. F12 shows or hides it; <see cref="Visible"/> does the same from code.
/// Put it on an object under a canvas, or on a plain scene object: there it makes a canvas of its own,
/// sorted above the game.
/// </summary>
public sealed class LogViewer : Component
{
    private readonly record struct Entry(string Text, LogKind Kind);

    private readonly Queue<Entry> _incoming = new();
    private readonly object _gate = new();
    private readonly List<TextLabel> _lines = new();
    private LogReceiver? _receiver;
    private SceneObject? _panel;
    private SceneObject? _ownCanvas;
    private RectTransform? _content;
    private ScrollView? _scroll;
    private TextLabel? _header;
    private bool _visible;
    private bool _scrollToEnd;

    public bool Visible
    {
        get => _visible;
        set
        {
            _visible = value;
            _panel?.SetActive(value);
        }
    }

    /// <summary>Most lines kept; older ones scroll away.</summary>
    public int MaxLines { get; set; } = 200;

    public KeyCode ToggleKey { get; set; } = KeyCode.F12;

    public FontAsset? Font { get; set; }

    public float FontSize { get; set; } = 18f;

    public int ErrorCount { get; private set; }

    public int WarningCount { get; private set; }

    /// <summary>The lines shown, oldest first.</summary>
    public IEnumerable<string> Lines => _lines.Select(l => l.Text);

    public static Color ColorOf(LogKind kind) => kind switch
    {
        LogKind.Warning => new Color(1f, 0.82f, 0.3f),
        LogKind.Error or LogKind.Exception => new Color(1f, 0.42f, 0.42f),
        _ => new Color(0.85f, 0.87f, 0.9f),
    };

    /// <summary>Sort order of the canvas the viewer makes for itself on an object outside the UI: above the game.</summary>
    public const int OwnCanvasSortOrder = 31000;

    protected internal override void OnCreated()
    {
        Build(SceneObject.RectTransform is null ? OwnCanvas() : Transform);
        _receiver = Receive;
        EngineLog.AddReceiver(_receiver);
        _panel!.SetActive(_visible);
    }

    protected internal override void OnDestroyed()
    {
        if (_receiver is not null) EngineLog.RemoveReceiver(_receiver);
        _receiver = null;
        if (_ownCanvas is not null && !_ownCanvas.IsDestroyed) Destroy(_ownCanvas);
        _ownCanvas = null;
    }

    private void Receive(string message, string stackTrace, LogKind kind)
    {
        var stamp = DateTime.Now.ToString("HH:mm:ss", CultureInfo.InvariantCulture);
        var text = "[" + stamp + "] " + message;
        if (kind == LogKind.Exception && stackTrace.Length > 0)
        {
            var firstFrame = stackTrace.Split('\n', 2)[0].Trim();
            text += "\n    " + firstFrame;
        }
        // Lines may come from transfer threads; they are shown on the main thread.
        lock (_gate) _incoming.Enqueue(new Entry(text, kind));
    }

    // On a plain scene object (the start scene's "Reporter") the viewer draws on a canvas of its own: a
    // root object (only root canvases are drawn) that lives, and shows, as long as the viewer does.
    private Transform OwnCanvas()
    {
        _ownCanvas = SceneObject.CreateUI("Log Viewer Canvas");
        KeepAcrossSceneLoads(_ownCanvas);
        _ownCanvas.AddComponent<Canvas>().SortOrder = OwnCanvasSortOrder;
        return _ownCanvas.Transform;
    }

    protected internal override void OnEnabled() => _ownCanvas?.SetActive(true);

    protected internal override void OnDisabled() => _ownCanvas?.SetActive(false);

    private void Build(Transform root)
    {
        _panel = SceneObject.CreateUI("Log Panel", root);
        PanelLayout.Stretch(_panel.RectTransform!, 8, 8, 8, 8);
        _panel.AddComponent<Image>().Color = new Color(0.04f, 0.05f, 0.07f, 0.92f);

        var header = SceneObject.CreateUI("Header", _panel.Transform);
        PanelLayout.TopBar(header.RectTransform!, 40);
        _header = header.AddComponent<TextLabel>();
        _header.Font = Font;
        _header.FontSize = FontSize + 4;
        _header.Wrap = false;
        _header.Alignment = Alignment.MiddleLeft;

        (_scroll, _content) = PanelLayout.VerticalList(_panel.Transform, 12, 12, 12, 52, new Vector4(6, 6, 4, 4), spacing: 2);
        UpdateHeader();
    }

    protected internal override void OnFrame()
    {
        if (Engine.Input.Input.KeyPressed(ToggleKey)) Visible = !Visible;
        lock (_gate)
        {
            while (_incoming.Count > 0) Add(_incoming.Dequeue());
        }
        if (_scrollToEnd && _scroll is not null && _visible)
        {
            _scroll.NormalizedPosition = Vector2.Zero;
            _scrollToEnd = false;
        }
    }

    private void Add(Entry entry)
    {
        if (entry.Kind >= LogKind.Error) ErrorCount++;
        else if (entry.Kind == LogKind.Warning) WarningCount++;
        TextLabel line;
        if (_lines.Count >= Math.Max(1, MaxLines))
        {
            line = _lines[0];
            _lines.RemoveAt(0);
            line.Transform.PlaceLast();
        }
        else
        {
            var so = SceneObject.CreateUI("Line", _content);
            line = so.AddComponent<TextLabel>();
            line.Font = Font;
            line.FontSize = FontSize;
            line.RichText = false;
            line.Alignment = Alignment.UpperLeft;
        }
        line.Text = entry.Text;
        line.Color = ColorOf(entry.Kind);
        _lines.Add(line);
        _scrollToEnd = true;
        UpdateHeader();
    }

    private void UpdateHeader()
    {
        if (_header is null) return;
        _header.Text = string.Create(CultureInfo.InvariantCulture,
            $"Log  <color=#FF6B6B>{ErrorCount} errors</color>  <color=#FFD14D>{WarningCount} warnings</color>  {_lines.Count} lines   (F12 to close)");
    }
}
