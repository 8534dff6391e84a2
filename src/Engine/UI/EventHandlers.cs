namespace Engine.UI;

// One interface per UI event kind. The event system calls the method on every enabled component of the
// target object that implements the interface (the target being the hit object or its nearest parent that
// has such a component).

/// <summary>Marks every UI event handler interface.</summary>
public interface IUIEventHandler;

public interface IOnPointerEnter : IUIEventHandler { void OnPointerEnter(PointerEventData eventData); }

public interface IOnPointerExit : IUIEventHandler { void OnPointerExit(PointerEventData eventData); }

public interface IOnPointerDown : IUIEventHandler { void OnPointerDown(PointerEventData eventData); }

public interface IOnPointerUp : IUIEventHandler { void OnPointerUp(PointerEventData eventData); }

public interface IOnPointerClick : IUIEventHandler { void OnPointerClick(PointerEventData eventData); }

public interface IOnInitializePotentialDrag : IUIEventHandler { void OnInitializePotentialDrag(PointerEventData eventData); }

public interface IOnBeginDrag : IUIEventHandler { void OnBeginDrag(PointerEventData eventData); }

public interface IOnDrag : IUIEventHandler { void OnDrag(PointerEventData eventData); }

public interface IOnEndDrag : IUIEventHandler { void OnEndDrag(PointerEventData eventData); }

public interface IOnDrop : IUIEventHandler { void OnDrop(PointerEventData eventData); }

public interface IOnScroll : IUIEventHandler { void OnScroll(PointerEventData eventData); }

public interface IOnSelect : IUIEventHandler { void OnSelect(UIEventData eventData); }

public interface IOnDeselect : IUIEventHandler { void OnDeselect(UIEventData eventData); }

public interface IOnUpdateSelected : IUIEventHandler { void OnUpdateSelected(UIEventData eventData); }

public interface IOnMove : IUIEventHandler { void OnMove(AxisEventData eventData); }

public interface IOnSubmit : IUIEventHandler { void OnSubmit(UIEventData eventData); }

public interface IOnCancel : IUIEventHandler { void OnCancel(UIEventData eventData); }

/// <summary>
/// Lets a component decide, per screen point, whether its graphic counts as hit; a false answer lets the
/// pointer pass through to what lies behind. Filters on the graphic's object and on its parents are asked.
/// </summary>
public interface IRaycastFilter
{
    bool IsRaycastLocationValid(System.Numerics.Vector2 screenPoint, Engine.Drawing.Camera2D? eventCamera);
}
