using System.Numerics;

namespace Engine.UI;

/// <summary>How a canvas turns reference units into screen pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>A fixed number of pixels per unit (<see cref="CanvasScaler.ScaleFactor"/>).</summary>
    ConstantPixelSize,

    /// <summary>The reference resolution fitted to the screen by the canvas's width/height match.</summary>
    ScaleWithScreenSize,

    /// <summary>Units of a physical size: <see cref="CanvasScaler.ReferenceDpi"/> units per inch at the screen's density.</summary>
    ConstantPhysicalSize,
}

/// <summary>
/// The scaling of the canvas on its object. Without one a canvas scales with the screen size; with one,
/// its mode decides. The screen density is <see cref="ScreenDpi"/> (96 on the desktop unless set).
/// </summary>
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>Pixels per reference unit in constant pixel size mode.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>Reference units per inch in constant physical size mode.</summary>
    public float ReferenceDpi { get; set; } = 96f;

    /// <summary>The screen's pixels per inch.</summary>
    public static float ScreenDpi { get; set; } = 96f;

    /// <summary>Pixels per unit for a canvas on this object at a screen size, or null to keep the canvas's own rule.</summary>
    internal float? Scale(int width, int height) => ScaleMode switch
    {
        CanvasScaleMode.ConstantPixelSize => MathF.Max(ScaleFactor, 0.01f),
        CanvasScaleMode.ConstantPhysicalSize => MathF.Max(ScreenDpi / MathF.Max(ReferenceDpi, 1f), 0.01f),
        _ => null,
    };
}

/// <summary>
/// Settings of pointer hits on the canvas on its object: disabled, the canvas takes no pointer hits (its
/// controls are not clicked, the canvases below are); <see cref="SkipBackFacing"/> skips graphics
/// mirrored to face away (a negative scale on one axis).
/// </summary>
public sealed class GraphicRaycaster : Component
{
    public bool SkipBackFacing { get; set; } = true;

    internal static bool IsReversed(Graphic g)
    {
        var m = g.RectTransform.LocalToWorld;
        return m.M11 * m.M22 - m.M12 * m.M21 < 0;
    }
}

/// <summary>Layout on demand, for code that reads sizes right after changing content.</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out every canvas now (the element's included) instead of at the frame's layout phase.</summary>
    public static void RebuildLayoutNow(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        Transform.Touch();
        EngineRuntime.Current.GetService<LayoutSystem>()?.Run();
    }

    /// <summary>Has the element laid out again at the next layout phase.</summary>
    public static void MarkLayoutDirty(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        Transform.Touch();
    }
}
