using System.Numerics;
using Engine.Drawing;

namespace Engine.UI;

/// <summary>
/// The draw step of a frame: clears to the main camera's background, draws the world-space renderers
/// through that camera, then every canvas in sort order (tree order inside a canvas, group opacity and
/// rectangular masks applied), and hands the list to the backend.
/// </summary>
public sealed class FrameRenderer : IFrameSystem
{
    private readonly IRenderBackend _backend;
    private readonly List<WorldRenderer> _world = new();
    private readonly List<Canvas> _canvases = new();
    private int _worldVersion = -1;

    public FrameRenderer(IRenderBackend backend) => _backend = backend;

    public DrawList List { get; } = new();

    public void RunPhase(FramePhase phase)
    {
        Build(_backend.Width, _backend.Height);
        _backend.Render(List);
    }

    /// <summary>Rebuilds the draw list for a screen size.</summary>
    public void Build(int width, int height)
    {
        var list = List;
        list.Clear();
        list.ScreenWidth = width;
        list.ScreenHeight = height;
        var camera = Camera2D.Main;
        list.ClearColor = camera?.Background ?? Color.Black;
        list.CurrentLayer = DrawLayer.World;
        if (_worldVersion != WorldRenderer.Version)
        {
            _world.Clear();
            _world.AddRange(WorldRenderer.Active);
            _worldVersion = WorldRenderer.Version;
        }
        // Cameras with a target texture draw first, so whatever shows their texture this frame sees this frame.
        Camera2D.CollectTargetCameras(_targets);
        foreach (var target in _targets)
        {
            var rt = target.TargetTexture!;
            list.BeginTarget(rt, target.Background);
            DrawWorld(list, target.WorldToScreen(rt.Width, rt.Height));
            list.EndTarget();
        }
        if (camera is not null) DrawWorld(list, camera.WorldToScreen(width, height));
        list.CurrentLayer = DrawLayer.Canvas;
        SortedCanvases(_canvases);
        foreach (var c in _canvases)
        {
            if (c.RectTransform.Parent is not null) continue;
            c.FitToScreen(width, height);
            DrawTree(list, c.Transform, 1f, false, default);
        }
        list.CurrentSource = null;
    }

    private readonly List<Camera2D> _targets = new();

    private void DrawWorld(DrawList list, Matrix3x2 toScreen)
    {
        // Insertion sort over last frame's order: linear while the order holds, stable, and free of the
        // comparison delegate List.Sort would allocate.
        for (var i = 1; i < _world.Count; i++)
        {
            var r = _world[i];
            var j = i - 1;
            while (j >= 0 && WorldOrder.Instance.Compare(_world[j], r) > 0)
            {
                _world[j + 1] = _world[j];
                j--;
            }
            _world[j + 1] = r;
        }
        foreach (var r in _world)
        {
            list.CurrentSource = r.SceneObject;
            if (r.MaskInteraction == MaskInteraction.None)
            {
                r.Draw(list, toScreen);
                continue;
            }
            // Shown only inside its mask: without one there is nowhere to show.
            if (SpriteMask.Above(r.Transform) is not { } mask || !mask.Begin(list, toScreen)) continue;
            r.Draw(list, toScreen);
            list.EndMask();
        }
    }

    internal static void SortedCanvases(List<Canvas> into)
    {
        into.Clear();
        into.AddRange(Canvas.Active);
        // Insertion sort: stable and allocation-free for a handful of canvases.
        for (var i = 1; i < into.Count; i++)
        {
            var c = into[i];
            var j = i - 1;
            while (j >= 0 && into[j].SortOrder > c.SortOrder)
            {
                into[j + 1] = into[j];
                j--;
            }
            into[j + 1] = c;
        }
    }

    private static void DrawTree(DrawList list, Transform t, float alpha, bool clipped, UIRect clip)
    {
        var so = t.SceneObject;
        if (!so.ActiveFlag || so.IsDestroyed) return;
        var comps = so.Components;
        RectMask? mask = null;
        for (var i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp is GroupOpacity g && g.Enabled) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
            else if (comp is RectMask m && m.Enabled) mask = m;
        }
        if (alpha <= 0) return;
        list.CurrentSource = so;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic gr || !gr.Enabled || (mask is not null && !mask.ShowGraphic)) continue;
            var first = list.Count;
            gr.Populate(list, alpha);
            for (var e = 0; e < comps.Count; e++)
                if (comps[e] is GraphicEffect { Enabled: true } effect) effect.Apply(list, first);
        }
        if (t.ChildCount == 0) return;
        var wasClipped = clipped;
        var outer = clip;
        if (mask is not null && t is RectTransform rt)
        {
            var bounds = rt.WorldBounds;
            clip = clipped ? UIRect.Intersect(clip, bounds) : bounds;
            clipped = true;
            list.SetClip(clip);
        }
        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++) DrawTree(list, children[i], alpha, clipped, clip);
        if (mask is not null)
        {
            if (wasClipped) list.SetClip(outer);
            else list.ClearClip();
        }
    }

    private sealed class WorldOrder : IComparer<WorldRenderer>
    {
        public static readonly WorldOrder Instance = new();

        public int Compare(WorldRenderer? a, WorldRenderer? b)
        {
            if (a!.SortingOrder != b!.SortingOrder) return a.SortingOrder.CompareTo(b.SortingOrder);
            var za = a.Transform.Position.Z;
            var zb = b.Transform.Position.Z;
            if (za != zb) return zb.CompareTo(za);
            return a.Serial.CompareTo(b.Serial);
        }
    }
}
