using System.Numerics;
using Engine.Drawing;
using Engine.UI;

namespace Engine.Platform;

/// <summary>
/// Whether the platform layer may ask the player something in a window of its own (sign in, accept the
/// policies). Only a real window can be answered: without one (headless runs, tests, script runs) the
/// platform takes the answer a player would give without being asked, or none. Tests that drive those
/// windows by synthetic input set <see cref="Override"/>.
/// </summary>
public static class PlayerPrompts
{
    /// <summary>When set, decides <see cref="CanAsk"/> for the running engine.</summary>
    public static bool? Override
    {
        get => EngineRuntime.IsRunning ? EngineRuntime.Current.GetService<PromptSetting>()?.Value : null;
        set => EngineRuntime.Current.SetService(new PromptSetting(value));
    }

    /// <summary>True when a window is open that a player can answer.</summary>
    public static bool CanAsk
    {
        get
        {
            if (!EngineRuntime.IsRunning) return false;
            if (Override is { } forced) return forced;
            var backend = EngineRuntime.Current.GetService<IRenderBackend>();
            return backend is not null and not HeadlessBackend;
        }
    }

    private sealed record PromptSetting(bool? Value);
}

/// <summary>
/// A modal window of the platform layer, drawn above the game (under the toasts): a shade that takes every
/// pointer, a panel with a title, a body text and a row of buttons. It survives scene loads and is gone
/// once <see cref="Close"/> ran.
/// </summary>
public sealed class PlatformWindow
{
    /// <summary>Above the game's canvases, below the toast overlay.</summary>
    public const int SortOrder = short.MaxValue - 1;

    private const float PanelWidth = 600;
    private readonly List<Button> _buttons = new();
    private readonly SceneObject _panel;
    private readonly float _panelHeight;

    public PlatformWindow(string name, string title, string body, float panelHeight = 520)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _panelHeight = panelHeight;
        Root = SceneObject.CreateUI(name);
        Root.AddComponent<Canvas>().SortOrder = SortOrder;
        EngineObject.KeepAcrossSceneLoads(Root);

        var shade = SceneObject.CreateUI("Shade", Root.Transform);
        Place(shade.RectTransform!, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        shade.AddComponent<Image>().Color = new Color(0.05f, 0.03f, 0.1f, 0.72f);

        _panel = SceneObject.CreateUI("Panel", Root.Transform);
        Place(_panel.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(PanelWidth, panelHeight), Vector2.Zero);
        _panel.AddComponent<Image>().Color = new Color(0.97f, 0.95f, 1f, 1f);

        TitleLabel = Label("Title", title, 40, new Color(0.29f, 0.14f, 0.47f, 1f), new Vector2(0, panelHeight / 2 - 60), new Vector2(PanelWidth - 60, 70));
        BodyLabel = Label("Body", body, 27, new Color(0.25f, 0.2f, 0.33f, 1f), new Vector2(0, 40), new Vector2(PanelWidth - 70, panelHeight - 280));
        BodyLabel.Wrap = true;
    }

    public SceneObject Root { get; }

    public TextLabel TitleLabel { get; }

    public TextLabel BodyLabel { get; }

    public IReadOnlyList<Button> Buttons => _buttons;

    public bool IsOpen => EngineObject.IsAlive(Root);

    /// <summary>A text line of the panel at a position relative to the panel's centre.</summary>
    public TextLabel Label(string name, string text, float fontSize, Color color, Vector2 position, Vector2 size)
    {
        var so = SceneObject.CreateUI(name, _panel.Transform);
        Place(so.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), size, position);
        var label = so.AddComponent<TextLabel>();
        label.Font = EngineRuntime.Current.Resources.Load<FontAsset>(ToastOverlay.FontResource);
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = Alignment.MiddleCenter;
        label.RichText = false;
        label.Wrap = false;
        label.RaycastTarget = false;
        label.Text = text;
        return label;
    }

    /// <summary>A framed box of the panel (a text field's background), relative to the panel's centre.</summary>
    public Image Box(string name, Color color, Vector2 position, Vector2 size)
    {
        var so = SceneObject.CreateUI(name, _panel.Transform);
        Place(so.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), size, position);
        var image = so.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>Adds a button to the bottom row; the buttons share the row equally, left to right in the order added.</summary>
    public Button AddButton(string name, string text, Action onClick)
    {
        ArgumentNullException.ThrowIfNull(onClick);
        var so = SceneObject.CreateUI(name, _panel.Transform);
        var image = so.AddComponent<Image>();
        image.Color = _buttons.Count == 0 ? new Color(0.55f, 0.45f, 0.7f, 1f) : new Color(0.98f, 0.67f, 0.25f, 1f);
        var button = so.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        var label = SceneObject.CreateUI("Text", so.Transform);
        Place(label.RectTransform!, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var text0 = label.AddComponent<TextLabel>();
        text0.Font = EngineRuntime.Current.Resources.Load<FontAsset>(ToastOverlay.FontResource);
        text0.FontSize = 28;
        text0.Color = Color.White;
        text0.Alignment = Alignment.MiddleCenter;
        text0.RichText = false;
        text0.Wrap = false;
        text0.RaycastTarget = false;
        text0.Text = text;
        _buttons.Add(button);
        LayOutButtons();
        return button;
    }

    /// <summary>Removes the window at once, so whatever runs next may open the following screen.</summary>
    public void Close()
    {
        if (IsOpen) EngineObject.DestroyNow(Root);
    }

    private void LayOutButtons()
    {
        const float gap = 24, height = 84;
        var width = (PanelWidth - 60 - gap * (_buttons.Count - 1)) / _buttons.Count;
        for (var i = 0; i < _buttons.Count; i++)
        {
            var x = -PanelWidth / 2 + 30 + width / 2 + i * (width + gap);
            Place(_buttons[i].SceneObject.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f),
                new Vector2(width, height), new Vector2(x, -_panelHeight / 2 + 30 + height / 2));
        }
    }

    private static void Place(RectTransform rt, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Vector2 position)
    {
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeOffset = size;
        rt.AnchoredPosition = position;
    }
}
