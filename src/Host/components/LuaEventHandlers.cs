/*
 * Carries UI events from the engine's event system to Lua, with one small component per event
 * interface so that a scene object takes part only in the events whose components it holds. The
 * event system calls the interface method, which invokes the handle that a script stored in the
 * component's field. Cleanup runs the other way: destruction reaches ClearLuaEvent through the
 * base class, and that hands the field to Release. The components share no state and need no call
 * order among themselves; they differ only in interface and in payload type.
 */
using Engine;
using Engine.Lua;
using Engine.UI;

// The forwarding components: one per UI event kind, each passing its event straight to the script function
// in its one field. An empty field makes the component inert. Errors raised by the script are left to the
// event system, which logs them for that event only. The event methods are public, so scripts can also
// call them to simulate an event.

public sealed class LuaPointerEnterHandler : LuaEventHandler, IOnPointerEnter
{
    /// <summary>
    /// Holds one function at a time: a second assignment replaces the first, where a C# event would
    /// add to it. It must stay a field, because a property cannot be passed by ref to Release.
    /// </summary>
    [NotSerialized]
    public LuaAction<PointerEventData>? OnLuaPointerEnter;

    /// <summary>
    /// The null-conditional call reads the field once, so a script that clears or replaces the
    /// field while its function runs cannot cause a null call here.
    /// </summary>
    public void OnPointerEnter(PointerEventData eventData) => OnLuaPointerEnter?.Invoke(eventData);

    /// <summary>
    /// Passing by ref lets Release work on the field itself and not on a copy of the handle. The
    /// base class calls this on destruction, so a new handler must name its own field here.
    /// </summary>
    public override void ClearLuaEvent() => Release(ref OnLuaPointerEnter);
}

public sealed class LuaPointerExitHandler : LuaEventHandler, IOnPointerExit
{
    [NotSerialized]
    public LuaAction<PointerEventData>? OnLuaPointerExit;

    public void OnPointerExit(PointerEventData eventData) => OnLuaPointerExit?.Invoke(eventData);

    public override void ClearLuaEvent() => Release(ref OnLuaPointerExit);
}

public sealed class LuaPointerDownHandler : LuaEventHandler, IOnPointerDown
{
    [NotSerialized]
    public LuaAction<PointerEventData>? OnLuaPointerDown;

    public void OnPointerDown(PointerEventData eventData) => OnLuaPointerDown?.Invoke(eventData);

    public override void ClearLuaEvent() => Release(ref OnLuaPointerDown);
}

public sealed class LuaPointerUpHandler : LuaEventHandler, IOnPointerUp
{
    [NotSerialized]
    public LuaAction<PointerEventData>? OnLuaPointerUp;

    public void OnPointerUp(PointerEventData eventData) => OnLuaPointerUp?.Invoke(eventData);

    public override void ClearLuaEvent() => Release(ref OnLuaPointerUp);
}

/// <summary>
/// Nothing here derives a click from the down and up handlers; it arrives as an event of its own,
/// so this component works without them.
/// </summary>
public sealed class LuaPointerClickHandler : LuaEventHandler, IOnPointerClick
{
    [NotSerialized]
    public LuaAction<PointerEventData>? OnLuaPointerClick;

    public void OnPointerClick(PointerEventData eventData) => OnLuaPointerClick?.Invoke(eventData);

    public override void ClearLuaEvent() => Release(ref OnLuaPointerClick);
}

public sealed class LuaBeginDragHandler : LuaEventHandler, IOnBeginDrag
{
    [NotSerialized]
    public LuaAction<PointerEventData>? OnLuaBeginDrag;

    public void OnBeginDrag(PointerEventData eventData) => OnLuaBeginDrag?.Invoke(eventData);

    public override void ClearLuaEvent() => Release(ref OnLuaBeginDrag);
}

public sealed class LuaInitializePotentialDragHandler : LuaEventHandler, IOnInitializePotentialDrag
{
    [NotSerialized]
    public LuaAction<PointerEventData>? OnLuaInitializePotentialDrag;

    public void OnInitializePotentialDrag(PointerEventData eventData) => OnLuaInitializePotentialDrag?.Invoke(eventData);

    public override void ClearLuaEvent() => Release(ref OnLuaInitializePotentialDrag);
}

/// <summary>
/// Covers only the drag event itself. A script that follows a whole gesture also needs the begin
/// and end components, since no drag state is kept here.
/// </summary>
public sealed class LuaDragHandler : LuaEventHandler, IOnDrag
{
    [NotSerialized]
    public LuaAction<PointerEventData>? OnLuaDrag;

    public void OnDrag(PointerEventData eventData) => OnLuaDrag?.Invoke(eventData);

    public override void ClearLuaEvent() => Release(ref OnLuaDrag);
}

public sealed class LuaEndDragHandler : LuaEventHandler, IOnEndDrag
{
    [NotSerialized]
    public LuaAction<PointerEventData>? OnLuaEndDrag;

    public void OnEndDrag(PointerEventData eventData) => OnLuaEndDrag?.Invoke(eventData);

    public override void ClearLuaEvent() => Release(ref OnLuaEndDrag);
}

public sealed class LuaDropHandler : LuaEventHandler, IOnDrop
{
    [NotSerialized]
    public LuaAction<PointerEventData>? OnLuaDrop;

    public void OnDrop(PointerEventData eventData) => OnLuaDrop?.Invoke(eventData);

    public override void ClearLuaEvent() => Release(ref OnLuaDrop);
}

public sealed class LuaScrollHandler : LuaEventHandler, IOnScroll
{
    /// <summary>
    /// Scrolling arrives with the pointer payload, not with the axis payload that the move handler
    /// uses.
    /// </summary>
    [NotSerialized]
    public LuaAction<PointerEventData>? OnLuaScroll;

    public void OnScroll(PointerEventData eventData) => OnLuaScroll?.Invoke(eventData);

    public override void ClearLuaEvent() => Release(ref OnLuaScroll);
}

public sealed class LuaUpdateSelectedHandler : LuaEventHandler, IOnUpdateSelected
{
    /// <summary>
    /// From selection events on, the payload is UIEventData, so a function shared with the pointer
    /// handlers cannot count on pointer-specific members.
    /// </summary>
    [NotSerialized]
    public LuaAction<UIEventData>? OnLuaUpdateSelected;

    public void OnUpdateSelected(UIEventData eventData) => OnLuaUpdateSelected?.Invoke(eventData);

    public override void ClearLuaEvent() => Release(ref OnLuaUpdateSelected);
}

public sealed class LuaSelectHandler : LuaEventHandler, IOnSelect
{
    [NotSerialized]
    public LuaAction<UIEventData>? OnLuaSelect;

    public void OnSelect(UIEventData eventData) => OnLuaSelect?.Invoke(eventData);

    public override void ClearLuaEvent() => Release(ref OnLuaSelect);
}

public sealed class LuaDeselectHandler : LuaEventHandler, IOnDeselect
{
    [NotSerialized]
    public LuaAction<UIEventData>? OnLuaDeselect;

    public void OnDeselect(UIEventData eventData) => OnLuaDeselect?.Invoke(eventData);

    public override void ClearLuaEvent() => Release(ref OnLuaDeselect);
}

public sealed class LuaMoveHandler : LuaEventHandler, IOnMove
{
    /// <summary>
    /// The only handler here with AxisEventData; the function's parameter type must match the one
    /// in IOnMove.
    /// </summary>
    [NotSerialized]
    public LuaAction<AxisEventData>? OnLuaMove;

    public void OnMove(AxisEventData eventData) => OnLuaMove?.Invoke(eventData);

    public override void ClearLuaEvent() => Release(ref OnLuaMove);
}

public sealed class LuaSubmitHandler : LuaEventHandler, IOnSubmit
{
    [NotSerialized]
    public LuaAction<UIEventData>? OnLuaSubmit;

    public void OnSubmit(UIEventData eventData) => OnLuaSubmit?.Invoke(eventData);

    public override void ClearLuaEvent() => Release(ref OnLuaSubmit);
}

/// <summary>
/// Independent of the submit handler: a dialog that reacts to both needs both components, each with
/// its own function.
/// </summary>
public sealed class LuaCancelHandler : LuaEventHandler, IOnCancel
{
    [NotSerialized]
    public LuaAction<UIEventData>? OnLuaCancel;

    public void OnCancel(UIEventData eventData) => OnLuaCancel?.Invoke(eventData);

    public override void ClearLuaEvent() => Release(ref OnLuaCancel);
}
