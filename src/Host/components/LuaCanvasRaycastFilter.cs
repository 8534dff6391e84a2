using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Lua;
using Engine.UI;

/// <summary>
/// Lets a script decide, point by point, whether its UI element counts as hit. A false answer lets the
/// pointer pass through to whatever lies behind the element.
/// </summary>
public sealed class LuaCanvasRaycastFilter : DisposableBehaviour, IRaycastFilter
{
    /// <summary>The answer while no script function is set.</summary>
    public bool defaultValid = true;

    /// <summary>The script's hit test: (screen point, event camera or nil) → flag.</summary>
    [NotSerialized]
    public LuaFunc<Vector2, Camera2D?, bool>? OnLuaIsRaycastLocationValid;

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera2D? eventCamera)
    {
        var test = OnLuaIsRaycastLocationValid;
        return test is null ? defaultValid : test.Invoke(screenPoint, eventCamera);
    }

    public override void LuaDispose()
    {
        var old = OnLuaIsRaycastLocationValid;
        OnLuaIsRaycastLocationValid = null;
        old?.Dispose();
    }
}
