using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The standard input module with synthetic touches for test runs: a press, a release or a drag at a screen
/// position goes through exactly the handling a real finger gets.
/// </summary>
public class TestInputModule : StandardInputModule
{
    public TestInputModule(UIEventSystem system) : base(system) { }

    /// <summary>A synthetic touch at <paramref name="pos"/>, pressed and/or released in this call.</summary>
    public void Touch(Vector2 pos, bool pressed, bool released)
    {
        Input.TouchesDriveMouse = true;
        var data = GetTouchPointerEventData(SyntheticTouch(pos), out _, out _);
        ProcessTouchPress(data, pressed, released);
    }

    /// <summary>Drags the synthetic touch to <paramref name="pos"/>: the drag handler under it gets the drag event.</summary>
    public void Drag(Vector2 pos)
    {
        var data = GetTouchPointerEventData(SyntheticTouch(pos), out _, out _);
        data.Dragging = true;
        var target = UIEventSystem.GetEventHandler<IOnDrag>(data.CurrentRaycast.SceneObject);
        data.PointerDrag = target;
        UIEventSystem.Execute<IOnDrag, PointerEventData>(target, data, static (h, d) => h.OnDrag(d));
    }

    private static Engine.Input.Touch SyntheticTouch(Vector2 pos) => new() { Position = pos };
}
