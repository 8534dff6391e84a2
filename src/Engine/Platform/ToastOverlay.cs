using System.Numerics;
using Engine.UI;

namespace Engine.Platform;

/// <summary>
/// Draws the newest toast of <see cref="ToastQueue"/> near the bottom of the window, above every other
/// canvas, fading in and out. It lets pointers through, so a toast never blocks the game. The queue
/// puts one overlay on screen the first time a toast is shown; it survives scene loads.
/// </summary>
public sealed class ToastOverlay : Component
{
    public const string ObjectName = "Toast Overlay";

    /// <summary>The packaged font of toasts; without it, the labels' default font.</summary>
    public const string FontResource = "Fonts/GameUI";

    private const float FadeSeconds = 0.25f;

    private SceneObject? _panel;
    private TextLabel? _label;
    private GroupOpacity? _group;

    /// <summary>The text on screen now, or null when no toast is shown.</summary>
    public string? ShownText => _panel is not null && _panel.ActiveFlag ? _label?.Text : null;

    /// <summary>The overlay of the running engine, made when there is none.</summary>
    public static ToastOverlay Ensure()
    {
        var runtime = EngineRuntime.Current;
        var overlay = runtime.GetService<ToastOverlay>();
        if (EngineObject.IsAlive(overlay)) return overlay!;
        var root = SceneObject.CreateUI(ObjectName);
        root.AddComponent<Canvas>().SortOrder = short.MaxValue;
        overlay = root.AddComponent<ToastOverlay>();
        EngineObject.KeepAcrossSceneLoads(root);
        runtime.SetService(overlay);
        return overlay;
    }

    protected internal override void OnCreated()
    {
        _group = SceneObject.GetComponent<GroupOpacity>() ?? SceneObject.AddComponent<GroupOpacity>();
        _group.BlocksRaycasts = false;
        _group.Interactable = false;

        _panel = SceneObject.CreateUI("Toast", Transform);
        var rt = _panel.RectTransform!;
        rt.AnchorMin = new Vector2(0.5f, 0);
        rt.AnchorMax = new Vector2(0.5f, 0);
        rt.Pivot = new Vector2(0.5f, 0);
        rt.SizeOffset = new Vector2(620, 96);
        rt.AnchoredPosition = new Vector2(0, 150);
        var back = _panel.AddComponent<Image>();
        back.Color = new Color(0.08f, 0.08f, 0.1f, 0.86f);
        back.RaycastTarget = false;

        var text = SceneObject.CreateUI("Text", _panel.Transform);
        var tr = text.RectTransform!;
        tr.AnchorMin = Vector2.Zero;
        tr.AnchorMax = Vector2.One;
        tr.Pivot = new Vector2(0.5f, 0.5f);
        tr.SizeOffset = new Vector2(-32, -16);
        tr.AnchoredPosition = Vector2.Zero;
        _label = text.AddComponent<TextLabel>();
        _label.Font = EngineRuntime.Current.Resources.Load<FontAsset>(FontResource);
        _label.FontSize = 30;
        _label.Alignment = Alignment.MiddleCenter;
        _label.Color = Color.White;
        _label.RichText = false;
        _panel.SetActive(false);
    }

    protected internal override void OnLateFrame() => Refresh();

    /// <summary>Shows the newest toast still due, or hides the panel.</summary>
    public void Refresh()
    {
        if (_panel is null || _label is null || _group is null) return;
        var visible = ToastQueue.Current.Visible;
        if (visible.Count == 0)
        {
            if (_panel.ActiveFlag) _panel.SetActive(false);
            return;
        }
        var toast = visible[^1];
        var now = Clock.RealTimeSinceStart;
        _label.Text = toast.Text;
        _group.Alpha = Math.Min(Math.Clamp((now - toast.ShownAt) / FadeSeconds, 0, 1), Math.Clamp((toast.ExpiresAt - now) / FadeSeconds, 0, 1));
        if (!_panel.ActiveFlag) _panel.SetActive(true);
    }
}
