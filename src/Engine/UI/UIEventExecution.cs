using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Sends UI events to an object from code, as the event system would: to the object or, with the
/// hierarchy forms, to its nearest parent that handles the event. For scripts and tests that press a
/// control without a pointer. Each returns the object that handled the event, or null.
/// </summary>
public static class UIEventExecution
{
    private static UIEventSystem System => UIEventSystem.Current ?? throw new InvalidOperationException("The UI is not installed");

    private static PointerEventData Pointer(SceneObject target, Vector2? at)
    {
        var position = at ?? target.RectTransform?.WorldBounds.Center ?? Vector2.Zero;
        return new PointerEventData(System) { Position = position, PressPosition = position, PointerId = -1 };
    }

    /// <summary>Pointer down, up and click on the object under a press at its centre (or <paramref name="at"/>).</summary>
    public static SceneObject? Click(SceneObject target, Vector2? at = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        var data = Pointer(target, at);
        var pressed = UIEventSystem.ExecuteUpward<IOnPointerDown, PointerEventData>(target, data, static (h, d) => h.OnPointerDown(d));
        UIEventSystem.ExecuteUpward<IOnPointerUp, PointerEventData>(pressed ?? target, data, static (h, d) => h.OnPointerUp(d));
        return UIEventSystem.ExecuteUpward<IOnPointerClick, PointerEventData>(target, data, static (h, d) => h.OnPointerClick(d));
    }

    public static SceneObject? Submit(SceneObject target) =>
        UIEventSystem.ExecuteUpward<IOnSubmit, UIEventData>(target, new UIEventData(System), static (h, d) => h.OnSubmit(d));

    public static SceneObject? Cancel(SceneObject target) =>
        UIEventSystem.ExecuteUpward<IOnCancel, UIEventData>(target, new UIEventData(System), static (h, d) => h.OnCancel(d));

    public static SceneObject? PointerEnter(SceneObject target) =>
        UIEventSystem.ExecuteUpward<IOnPointerEnter, PointerEventData>(target, Pointer(target, null), static (h, d) => h.OnPointerEnter(d));

    public static SceneObject? PointerExit(SceneObject target) =>
        UIEventSystem.ExecuteUpward<IOnPointerExit, PointerEventData>(target, Pointer(target, null), static (h, d) => h.OnPointerExit(d));

    /// <summary>Makes the object the event system's selection (select and deselect events follow).</summary>
    public static void Select(SceneObject? target) => System.SetSelectedObject(target);

    /// <summary>The object that would handle a click on <paramref name="target"/>, or null.</summary>
    public static SceneObject? ClickHandler(SceneObject target) => UIEventSystem.GetEventHandler<IOnPointerClick>(target);
}
