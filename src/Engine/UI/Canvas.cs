using System.Numerics;
using Engine.Drawing;

namespace Engine.UI;

/// <summary>
/// The root of a UI tree, drawn on top of the world. Its rectangle is the screen measured in reference
/// units: the canvas scales so that a layout made for <see cref="ReferenceResolution"/> (720 × 1280 portrait)
/// fits the screen, matching width, height or a blend of both (<see cref="HeightMatch"/>). World
/// coordinates of every element below it are screen pixels (origin lower-left, y up).
/// </summary>
public sealed class Canvas : Component
{
    internal static readonly List<Canvas> Active = new();

    public Vector2 ReferenceResolution { get; set; } = new(720, 1280);

    /// <summary>0: scale with the width, 1: with the height, between: a logarithmic blend.</summary>
    public float HeightMatch { get; set; } = 0.5f;

    /// <summary>Canvases with higher orders draw on top and are hit first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Screen pixels per reference unit.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    public RectTransform RectTransform => SceneObject.RectTransform
        ?? throw new InvalidOperationException($"Canvas '{Name}' needs a rectangle transform");

    /// <summary>Fits the canvas rectangle to a screen size.</summary>
    public void FitToScreen(int width, int height)
    {
        if (width <= 0 || height <= 0 || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0) return;
        var logW = MathF.Log2(width / ReferenceResolution.X);
        var logH = MathF.Log2(height / ReferenceResolution.Y);
        var s = GetComponent<CanvasScaler>() is { Enabled: true } scaler && scaler.Scale(width, height) is { } fixedScale
            ? fixedScale
            : MathF.Pow(2, logW + (logH - logW) * Math.Clamp(HeightMatch, 0, 1));
        ScaleFactor = s;
        var rt = RectTransform;
        if (rt.Parent is RectTransform) return; // a nested canvas is laid out by its parent
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeOffset = new Vector2(width / s, height / s);
        rt.LocalPosition = new Vector3(width * 0.5f, height * 0.5f, rt.LocalPosition.Z);
        rt.LocalScale = new Vector3(s, s, 1);
        rt.LocalRotation = 0;
    }

    protected internal override void OnEnabled()
    {
        Active.Add(this);
        FitToScreen(Screen.Width, Screen.Height);
    }

    protected internal override void OnDisabled() => Active.Remove(this);

    /// <summary>The canvas an element belongs to (nearest canvas up its parents), or null.</summary>
    public static Canvas? Of(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            var c = p.SceneObject.GetComponent<Canvas>();
            if (c is not null) return c;
        }
        return null;
    }
}

/// <summary>
/// Opacity and interaction for a whole subtree: <see cref="Alpha"/> multiplies the opacity of every
/// graphic below; <see cref="Interactable"/> false disables every control below; <see cref="BlocksRaycasts"/>
/// false lets pointers pass through the subtree. Nested groups combine unless <see cref="IgnoreParentGroups"/>.
/// </summary>
public sealed class GroupOpacity : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }

    /// <summary>True when every group from <paramref name="t"/> upwards allows interaction.</summary>
    public static bool AllowsInteraction(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            var list = p.SceneObject.Components;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is GroupOpacity g && g.IsEnabledInTree)
                {
                    if (!g.Interactable) return false;
                    if (g.IgnoreParentGroups) return true;
                }
            }
        }
        return true;
    }
}

/// <summary>Clips the drawing and the hit tests of everything below it to its rectangle.</summary>
public sealed class RectMask : Component
{
    /// <summary>Also draw this object's own graphic (the mask's background) — it is always drawn unclipped by itself.</summary>
    public bool ShowGraphic { get; set; } = true;
}
