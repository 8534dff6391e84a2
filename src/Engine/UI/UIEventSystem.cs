using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The UI event system: raycasts the canvases' graphics front to back and delivers events through the
/// handler interfaces. Each frame its input module turns mouse, keyboard and touch input into events.
/// </summary>
public sealed class UIEventSystem : IFrameSystem
{
    private readonly List<Canvas> _canvases = new();
    private int _depth;
    private bool _selecting;

    public UIEventSystem() => Module = new StandardInputModule(this);

    /// <summary>The event system of the running engine, if the UI is installed.</summary>
    public static UIEventSystem? Current => EngineRuntime.IsRunning ? EngineRuntime.Current.GetService<UIEventSystem>() : null;

    /// <summary>Pixels a pointer must move after a press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    public StandardInputModule Module { get; set; }

    public SceneObject? SelectedObject { get; private set; }

    /// <summary>Events are not processed while false.</summary>
    public bool Enabled { get; set; } = true;

    public void RunPhase(FramePhase phase)
    {
        if (!Enabled) return;
        if (SelectedObject is not null && (SelectedObject.IsDestroyed || !SelectedObject.ActiveInTree)) SelectedObject = null;
        Module.Process();
    }

    /// <summary>Moves the selection, sending deselect to the old object and select to the new one.</summary>
    public void SetSelectedObject(SceneObject? obj, UIEventData? data = null)
    {
        if (_selecting) throw new InvalidOperationException("The selection cannot change while it is changing");
        if (obj == SelectedObject) return;
        _selecting = true;
        try
        {
            data ??= new UIEventData(this);
            Execute<IOnDeselect, UIEventData>(SelectedObject, data, static (h, d) => h.OnDeselect(d));
            SelectedObject = obj;
            Execute<IOnSelect, UIEventData>(obj, data, static (h, d) => h.OnSelect(d));
        }
        finally
        {
            _selecting = false;
        }
    }

    /// <summary>
    /// Every graphic under a screen point, front first: canvases by sort order, later siblings in front.
    /// A graphic counts when it is a raycast target, lies inside every mask above it, no group above it
    /// stops blocking raycasts, and every raycast filter on it and its parents accepts the point.
    /// </summary>
    private bool _ignoreReversed;

    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        _depth = 0;
        FrameRenderer.SortedCanvases(_canvases);
        foreach (var c in _canvases)
        {
            _ignoreReversed = c.GetComponent<GraphicRaycaster>() is { Enabled: true, SkipBackFacing: true };
            if (c.RectTransform.Parent is null && c.GetComponent<GraphicRaycaster>() is not { Enabled: false })
                Raycast(c.Transform, screenPoint, results);
        }

        results.Reverse();
    }

    private void Raycast(Transform t, Vector2 point, List<RaycastResult> results)
    {
        var so = t.SceneObject;
        if (!so.ActiveFlag || so.IsDestroyed) return;
        var comps = so.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp is GroupOpacity { Enabled: true, BlocksRaycasts: false }) return;
            if (comp is RectMask { Enabled: true } && t is RectTransform rt && !rt.ContainsWorldPoint(point)) return;
        }
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic { Enabled: true, RaycastTarget: true } g) continue;
            _depth++;
            if (_ignoreReversed && GraphicRaycaster.IsReversed(g)) continue;
            if (!g.HitTest(point) || !FiltersAccept(t, point)) continue;
            results.Add(new RaycastResult { Graphic = g, SceneObject = so, ScreenPosition = point, Depth = _depth });
        }
        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++) Raycast(children[i], point, results);
    }

    private static bool FiltersAccept(Transform t, Vector2 point)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            var comps = p.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is IRaycastFilter f && comps[i].IsEnabledInTree && !f.IsRaycastLocationValid(point, null))
                    return false;
            // Groups that ignore their parents also end the filter walk.
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is GroupOpacity { IgnoreParentGroups: true } g && g.IsEnabledInTree) return true;
        }
        return true;
    }

    /// <summary>The first hit under a screen point, or an empty result.</summary>
    public RaycastResult RaycastFirst(Vector2 screenPoint, List<RaycastResult> scratch)
    {
        RaycastAll(screenPoint, scratch);
        return scratch.Count > 0 ? scratch[0] : default;
    }

    /// <summary>True when an enabled component of the object implements <typeparamref name="T"/>.</summary>
    public static bool CanHandle<T>(SceneObject obj) where T : class, IUIEventHandler
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i].IsEnabledInTree) return true;
        return false;
    }

    /// <summary>The object itself or its nearest parent that handles <typeparamref name="T"/>, or null.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? obj) where T : class, IUIEventHandler
    {
        for (var t = obj?.Transform; t is not null; t = t.Parent)
            if (CanHandle<T>(t.SceneObject)) return t.SceneObject;
        return null;
    }

    /// <summary>Sends an event to every enabled handler on one object; true when there was one.</summary>
    public static bool Execute<T, TData>(SceneObject? target, TData data, Action<T, TData> send)
        where T : class, IUIEventHandler
    {
        if (target is null || target.IsDestroyed) return false;
        var any = false;
        var comps = target.Components;
        // Handlers may add or remove components: walk by index and check each one as it comes.
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T handler || !comps[i].IsEnabledInTree) continue;
            any = true;
            try
            {
                send(handler, data);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
        return any;
    }

    /// <summary>Sends an event to the object or its nearest parent that handles it; returns that object.</summary>
    public static SceneObject? ExecuteUpward<T, TData>(SceneObject? start, TData data, Action<T, TData> send)
        where T : class, IUIEventHandler
    {
        var target = GetEventHandler<T>(start);
        if (target is null) return null;
        Execute(target, data, send);
        return target;
    }
}
