using System.Numerics;
using Engine.Drawing;

namespace Engine.UI;

/// <summary>Base of the data every UI event carries.</summary>
public class UIEventData
{
    public UIEventData(UIEventSystem system) => EventSystem = system;

    public UIEventSystem EventSystem { get; }

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    public void Reset() => Used = false;

    /// <summary>The object that holds the selection.</summary>
    public SceneObject? SelectedObject
    {
        get => EventSystem.SelectedObject;
        set => EventSystem.SetSelectedObject(value, this);
    }
}

public enum PointerButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}

/// <summary>One hit of a raycast: the graphic, its object and the screen point.</summary>
public struct RaycastResult
{
    public Graphic? Graphic;
    public SceneObject? SceneObject;
    public Vector2 ScreenPosition;

    /// <summary>Draw order of the hit graphic (higher is in front).</summary>
    public int Depth;

    public readonly bool IsValid => SceneObject is not null;
}

/// <summary>What a pointer (the mouse or one finger) is doing, passed to every pointer event.</summary>
public sealed class PointerEventData : UIEventData
{
    public PointerEventData(UIEventSystem system) : base(system) { }

    /// <summary>-1, -2, -3 for the mouse buttons; the finger id for touches.</summary>
    public int PointerId { get; set; }

    public Vector2 Position { get; set; }

    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    public Vector2 ScrollDelta { get; set; }

    public PointerButton Button { get; set; }

    /// <summary>The object the pointer is over (the one that got the enter event).</summary>
    public SceneObject? PointerEnter { get; set; }

    /// <summary>The object that got the down event (the click target).</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The object hit when the press happened, whether or not it handles presses.</summary>
    public SceneObject? PressHit { get; set; }

    /// <summary>The object that receives drag events.</summary>
    public SceneObject? PointerDrag { get; set; }

    public RaycastResult CurrentRaycast { get; set; }

    public RaycastResult PressRaycast { get; set; }

    /// <summary>Objects the pointer is over, from the hit object up its parents.</summary>
    public List<SceneObject> Hovered { get; } = new();

    public bool ClickArmed { get; set; }

    public int ClickCount { get; set; }

    public float ClickTime { get; set; }

    /// <summary>Drags begin only after the pointer moved the event system's drag threshold.</summary>
    public bool DragAfterThreshold { get; set; } = true;

    public bool Dragging { get; set; }

    public bool PointerMoved => Delta.LengthSquared() > 0;

    /// <summary>The camera of the hit (none for canvases drawn on top of the screen).</summary>
    public Camera2D? PressCamera => null;

    public override string ToString() =>
        $"pointer {PointerId} at {Position} delta {Delta} enter={PointerEnter?.Name} press={PointerPress?.Name} drag={PointerDrag?.Name} dragging={Dragging}";
}

public enum MoveDirection
{
    Left,
    Up,
    Right,
    Down,
    None,
}

/// <summary>A navigation move (arrow keys).</summary>
public sealed class AxisEventData : UIEventData
{
    public AxisEventData(UIEventSystem system) : base(system) { }

    public Vector2 MoveVector { get; set; }

    public MoveDirection MoveDir { get; set; } = MoveDirection.None;
}
