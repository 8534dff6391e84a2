/*
 * Polls the input state in Process and sends the matching events to scene objects through
 * UIEventSystem. Each pointer has its own PointerEventData, which carries the press target, drag
 * target and hover chain from one frame to the next. A pointer's frame runs in a fixed order:
 * update position and raycast, then ProcessPress, ProcessMove and ProcessDrag, each relying on
 * what the steps before it stored. Keyboard navigation comes last and goes to the selected object.
 */
using System.Numerics;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// Turns the input state into UI events with the standard mouse-and-keyboard behaviour: touches when there
/// are any, else the mouse (left-button press, release, click, drag, wheel scroll, hover enter/exit), and
/// the keyboard for navigation (arrow keys move, Return submits, Escape cancels). Tests and recorders can
/// drive it directly with synthetic touches (<see cref="ProcessTouchPress"/>, <see cref="ProcessDrag"/>).
/// </summary>
public class StandardInputModule
{
    /// <summary>
    /// Shares the dictionary with the touch finger ids, so it must differ from them.
    /// </summary>
    private const int MouseId = -1;
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly List<RaycastResult> _hits = new();
    private readonly AxisEventData _axis;
    /// <summary>
    /// One instance serves the update, submit and cancel events and is Reset before each, so a
    /// handler should not hold on to it after its call.
    /// </summary>
    private readonly UIEventData _base;
    private float _nextMoveTime;
    private MoveDirection _lastMove = MoveDirection.None;

    public StandardInputModule(UIEventSystem system)
    {
        EventSystem = system;
        _axis = new AxisEventData(system);
        _base = new UIEventData(system);
    }

    public UIEventSystem EventSystem { get; }

    /// <summary>Seconds between repeated moves while an arrow key is held.</summary>
    public float RepeatDelay { get; set; } = 0.5f;

    /// <summary>Two clicks closer than this count as a double click.</summary>
    public float DoubleClickTime { get; set; } = 0.3f;

    /// <summary>
    /// The full name is needed because a plain Input inside this class means this property. The
    /// state is fetched anew on each read.
    /// </summary>
    protected InputState Input => Engine.Input.Input.State;

    public virtual void Process()
    {
        // The selected object gets its update before this frame's pointer events can change the
        // selection.
        SendUpdateSelected();
        var input = Input;
        if (input.TouchCount > 0) ProcessTouches();
        else if (input.MousePresent) ProcessMouse();
        ProcessNavigation();
    }

    /// <summary>The pointer data of one pointer id (kept between frames).</summary>
    public PointerEventData GetPointerData(int id)
    {
        if (!_pointers.TryGetValue(id, out var data))
        {
            data = new PointerEventData(EventSystem) { PointerId = id };
            _pointers[id] = data;
        }
        return data;
    }

    private void Raycast(PointerEventData data)
    {
        data.CurrentRaycast = EventSystem.RaycastFirst(data.Position, _hits);
    }

    /// <summary>Pointer data for a touch, with its hit; tells whether it was pressed or released this frame.</summary>
    public PointerEventData GetTouchPointerEventData(Touch touch, out bool pressed, out bool released)
    {
        var data = GetPointerData(touch.Finger);
        data.Reset();
        pressed = touch.Phase == TouchPhase.Began;
        released = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
        // Must be computed before Position is overwritten below. A touch that has just begun has
        // no earlier position to measure from, so its delta is zero.
        data.Delta = pressed ? Vector2.Zero : touch.Position - data.Position;
        data.Position = touch.Position;
        data.Button = PointerButton.Left;
        data.ScrollDelta = Vector2.Zero;
        Raycast(data);
        return data;
    }

    private void ProcessTouches()
    {
        var input = Input;
        for (var i = 0; i < input.TouchCount; i++)
        {
            var touch = input.TouchAt(i);
            var data = GetTouchPointerEventData(touch, out var pressed, out var released);
            ProcessTouchPress(data, pressed, released);
            if (!released)
            {
                // Skipped for a released touch: ProcessPress has just cleared its hover, and
                // ProcessMove would send enter events again for the object under it.
                ProcessMove(data);
                ProcessDrag(data);
            }
            else
            {
                // The next touch with this finger id then starts with fresh data.
                _pointers.Remove(touch.Finger);
            }
        }
    }

    private void ProcessMouse()
    {
        var input = Input;
        var data = GetPointerData(MouseId);
        data.Reset();
        var pos = input.MousePosition;
        data.Delta = pos - data.Position;
        data.Position = pos;
        data.Button = PointerButton.Left;
        data.ScrollDelta = input.ScrollDelta;
        Raycast(data);
        var pressed = input.MouseButtonPressed(0);
        var released = input.MouseButtonReleased(0);
        ProcessPress(data, pressed, released, isTouch: false);
        ProcessMove(data);
        ProcessDrag(data);
        if (data.ScrollDelta != Vector2.Zero)
        {
            var target = UIEventSystem.GetEventHandler<IOnScroll>(data.CurrentRaycast.SceneObject);
            UIEventSystem.Execute<IOnScroll, PointerEventData>(target, data, static (h, d) => h.OnScroll(d));
        }
    }

    /// <summary>The standard handling of a touch being pressed and/or released this frame.</summary>
    public void ProcessTouchPress(PointerEventData data, bool pressed, bool released) => ProcessPress(data, pressed, released, isTouch: true);

    /// <summary>
    /// Runs the press part and then the release part, so a press and release within one frame still
    /// makes a full click. The press part picks the targets that later frames use; the release part
    /// sends the closing events and clears them.
    /// </summary>
    private void ProcessPress(PointerEventData data, bool pressed, bool released, bool isTouch)
    {
        var current = data.CurrentRaycast.SceneObject;
        if (pressed)
        {
            data.ClickArmed = true;
            data.Delta = Vector2.Zero;
            data.Dragging = false;
            // Set before OnInitializePotentialDrag is sent, so a handler such as Slider can switch
            // the threshold off for this press.
            data.DragAfterThreshold = true;
            data.PressPosition = data.Position;
            data.PressRaycast = data.CurrentRaycast;
            // Comes before the pointer-down event, in which a Selectable selects itself; clearing
            // the selection afterwards could undo that.
            DeselectIfSelectionChanged(current, data);
            // A touch has no hover before its press, so the enter events are sent here, ahead of
            // pointer down.
            if (data.PointerEnter != current)
            {
                HandlePointerExitAndEnter(data, current);
                data.PointerEnter = current;
            }
            // The object that handled pointer down becomes the press target; if there is none, the
            // click handler does, so objects that only take clicks can still be clicked.
            var newPressed = UIEventSystem.ExecuteUpward<IOnPointerDown, PointerEventData>(current, data, static (h, d) => h.OnPointerDown(d))
                             ?? UIEventSystem.GetEventHandler<IOnPointerClick>(current);
            var time = Clock.UnscaledTime;
            if (newPressed is not null && newPressed == data.PointerPress && time - data.ClickTime < DoubleClickTime) data.ClickCount++;
            else data.ClickCount = 1;
            data.ClickTime = time;
            data.PointerPress = newPressed;
            data.PressHit = current;
            // May differ from the press target, for instance when a button lies inside something
            // draggable; ProcessDrag settles which of them keeps the pointer.
            data.PointerDrag = UIEventSystem.GetEventHandler<IOnDrag>(current);
            if (data.PointerDrag is not null)
                UIEventSystem.Execute<IOnInitializePotentialDrag, PointerEventData>(data.PointerDrag, data, static (h, d) => h.OnInitializePotentialDrag(d));
        }
        if (released)
        {
            // PointerPress can already be null here, because ProcessDrag clears it when another
            // object takes over the drag.
            UIEventSystem.Execute<IOnPointerUp, PointerEventData>(data.PointerPress, data, static (h, d) => h.OnPointerUp(d));
            var clickHandler = UIEventSystem.GetEventHandler<IOnPointerClick>(current);
            // A click needs the release to resolve to the same object as the press, with no
            // takeover by a drag in between. Sliding off a button before letting go therefore
            // gives it pointer up but no click.
            if (data.PointerPress is not null && data.PointerPress == clickHandler && data.ClickArmed)
                UIEventSystem.Execute<IOnPointerClick, PointerEventData>(data.PointerPress, data, static (h, d) => h.OnPointerClick(d));
            if (data.PointerDrag is not null && data.Dragging)
                UIEventSystem.ExecuteUpward<IOnDrop, PointerEventData>(current, data, static (h, d) => h.OnDrop(d));
            data.ClickArmed = false;
            data.PointerPress = null;
            data.PressHit = null;
            // Sent after the drop, while Dragging and PointerDrag are still set, so the handler
            // can read them; they are cleared just below.
            if (data.PointerDrag is not null && data.Dragging)
                UIEventSystem.Execute<IOnEndDrag, PointerEventData>(data.PointerDrag, data, static (h, d) => h.OnEndDrag(d));
            data.Dragging = false;
            data.PointerDrag = null;
            if (isTouch)
            {
                // A lifted finger is over nothing.
                HandlePointerExitAndEnter(data, null);
                data.PointerEnter = null;
            }
            else if (current != data.PointerEnter)
            {
                HandlePointerExitAndEnter(data, current);
            }
        }
    }

    /// <summary>
    /// Keeps the selection when the press resolves to the object already selected. Pressing
    /// something without a select handler gives null here, which clears an existing selection.
    /// </summary>
    private void DeselectIfSelectionChanged(SceneObject? current, UIEventData data)
    {
        var selectHandler = UIEventSystem.GetEventHandler<IOnSelect>(current);
        if (selectHandler != EventSystem.SelectedObject) EventSystem.SetSelectedObject(null, data);
    }

    /// <summary>Hover: exit events to the objects the pointer left, enter events to the ones it reached.</summary>
    public void ProcessMove(PointerEventData data) => HandlePointerExitAndEnter(data, data.CurrentRaycast.SceneObject);

    /// <summary>
    /// Moves the hover from data.PointerEnter to newEnter, touching only the objects whose state
    /// changes. Going from child A to child B of one panel, A gets an exit and B an enter, while
    /// the panel, their common root, gets neither. Hovered lists the objects that were sent an
    /// enter and not yet an exit.
    /// </summary>
    private static void HandlePointerExitAndEnter(PointerEventData data, SceneObject? newEnter)
    {
        if (newEnter is null || data.PointerEnter is null)
        {
            // With no old or no new object there is no common root to stop at, so each object
            // still listed as hovered gets its exit.
            for (var i = 0; i < data.Hovered.Count; i++)
                UIEventSystem.Execute<IOnPointerExit, PointerEventData>(data.Hovered[i], data, static (h, d) => h.OnPointerExit(d));
            data.Hovered.Clear();
            if (newEnter is null)
            {
                data.PointerEnter = null;
                return;
            }
        }
        // The usual case, since ProcessMove calls this for each processed pointer even when it
        // stays on the same object.
        if (data.PointerEnter == newEnter && newEnter is not null) return;
        var common = CommonRoot(data.PointerEnter, newEnter);
        if (data.PointerEnter is not null)
        {
            for (var t = data.PointerEnter.Transform; t is not null && t.SceneObject != common; t = t.Parent)
            {
                UIEventSystem.Execute<IOnPointerExit, PointerEventData>(t.SceneObject, data, static (h, d) => h.OnPointerExit(d));
                data.Hovered.Remove(t.SceneObject);
            }
        }
        // Exit handlers still see the old object in PointerEnter; enter handlers see the new one.
        data.PointerEnter = newEnter;
        for (var t = newEnter?.Transform; t is not null && t.SceneObject != common; t = t.Parent)
        {
            UIEventSystem.Execute<IOnPointerEnter, PointerEventData>(t.SceneObject, data, static (h, d) => h.OnPointerEnter(d));
            data.Hovered.Add(t.SceneObject);
        }
    }

    /// <summary>
    /// Climbs from a and, for each step, searches b and its ancestors, so the first match is the
    /// deepest shared object. It can be a or b itself: moving from a panel to its child returns the
    /// panel, and only the child is entered. Null means separate trees, and the callers' loops then
    /// run up to the root.
    /// </summary>
    private static SceneObject? CommonRoot(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null) return null;
        for (var x = a.Transform; x is not null; x = x.Parent)
        for (var y = b.Transform; y is not null; y = y.Parent)
            if (x == y) return x.SceneObject;
        return null;
    }

    /// <summary>Starts a drag once the pointer has moved past the threshold, then sends drag events.</summary>
    public void ProcessDrag(PointerEventData data)
    {
        if (!data.PointerMoved || data.PointerDrag is null) return;
        if (!data.Dragging && ShouldStartDrag(data.PressPosition, data.Position, EventSystem.DragThreshold, data.DragAfterThreshold))
        {
            // OnBeginDrag runs with Dragging still false, and the first OnDrag follows in the same
            // call.
            UIEventSystem.Execute<IOnBeginDrag, PointerEventData>(data.PointerDrag, data, static (h, d) => h.OnBeginDrag(d));
            data.Dragging = true;
        }
        if (!data.Dragging) return;
        // When the drag belongs to another object, the pressed one gets its pointer up now and can
        // no longer be clicked: a button inside a draggable area lets go once the area starts to
        // move. A control that is both, such as Slider, keeps its press.
        if (data.PointerPress != data.PointerDrag)
        {
            UIEventSystem.Execute<IOnPointerUp, PointerEventData>(data.PointerPress, data, static (h, d) => h.OnPointerUp(d));
            data.ClickArmed = false;
            data.PointerPress = null;
            data.PressHit = null;
        }
        UIEventSystem.Execute<IOnDrag, PointerEventData>(data.PointerDrag, data, static (h, d) => h.OnDrag(d));
    }

    /// <summary>
    /// Compares squares, which avoids a square root: with a threshold of 10, a move of (6, 8) gives
    /// 36 + 64 = 100 and starts the drag.
    /// </summary>
    private static bool ShouldStartDrag(Vector2 press, Vector2 current, float threshold, bool useThreshold) =>
        !useThreshold || (press - current).LengthSquared() >= threshold * threshold;

    private void SendUpdateSelected()
    {
        var selected = EventSystem.SelectedObject;
        if (selected is null) return;
        _base.Reset();
        UIEventSystem.Execute<IOnUpdateSelected, UIEventData>(selected, _base, static (h, d) => h.OnUpdateSelected(d));
    }

    private void ProcessNavigation()
    {
        var input = Input;
        // Read after the pointer events, so a key pressed in the same frame as a click goes to the
        // new selection. Submit, cancel and move below all use this one object, even if a handler
        // changes the selection.
        var selected = EventSystem.SelectedObject;
        if (selected is null) return;
        // Alt+Enter is the window's fullscreen switch, not a press of the focused control.
        var alt = input.KeyHeld(KeyCode.LeftAlt) || input.KeyHeld(KeyCode.RightAlt);
        if (input.KeyPressed(KeyCode.Return) && !alt)
        {
            _base.Reset();
            UIEventSystem.Execute<IOnSubmit, UIEventData>(selected, _base, static (h, d) => h.OnSubmit(d));
        }
        if (input.KeyPressed(KeyCode.Escape))
        {
            _base.Reset();
            UIEventSystem.Execute<IOnCancel, UIEventData>(selected, _base, static (h, d) => h.OnCancel(d));
        }
        var dir = MoveDirection.None;
        // One direction is sent at a time; with several arrows held, the order of these tests
        // decides.
        if (input.KeyHeld(KeyCode.Left)) dir = MoveDirection.Left;
        else if (input.KeyHeld(KeyCode.Right)) dir = MoveDirection.Right;
        else if (input.KeyHeld(KeyCode.Up)) dir = MoveDirection.Up;
        else if (input.KeyHeld(KeyCode.Down)) dir = MoveDirection.Down;
        var fresh = input.KeyPressed(KeyCode.Left) || input.KeyPressed(KeyCode.Right)
                    || input.KeyPressed(KeyCode.Up) || input.KeyPressed(KeyCode.Down);
        if (dir == MoveDirection.None)
        {
            _lastMove = MoveDirection.None;
            return;
        }
        var now = Clock.UnscaledTime;
        // A new key press or a change of direction moves at once; a held key waits. With a delay
        // of 0.5, a key pressed at 10.0 moves then, and again in the first frames from about 10.5
        // and 11.0.
        if (!fresh && dir == _lastMove && now < _nextMoveTime) return;
        _lastMove = dir;
        _nextMoveTime = now + RepeatDelay;
        _axis.Reset();
        _axis.MoveDir = dir;
        _axis.MoveVector = dir switch
        {
            MoveDirection.Left => new Vector2(-1, 0),
            MoveDirection.Right => new Vector2(1, 0),
            MoveDirection.Up => new Vector2(0, 1),
            _ => new Vector2(0, -1),
        };
        UIEventSystem.Execute<IOnMove, AxisEventData>(selected, _axis, static (h, d) => h.OnMove(d));
    }
}
