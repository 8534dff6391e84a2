using System.Numerics;
using Engine.Drawing;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Writes every UI event it gets into a shared log as "object:event".</summary>
public sealed class EventRecorder : Component,
    IOnPointerEnter, IOnPointerExit, IOnPointerDown, IOnPointerUp, IOnPointerClick, IOnInitializePotentialDrag,
    IOnBeginDrag, IOnDrag, IOnEndDrag, IOnDrop, IOnScroll, IOnSelect, IOnDeselect, IOnSubmit, IOnCancel, IOnMove
{
    public List<string> Log { get; set; } = new();

    private void Add(string what) => Log.Add(Name + ":" + what);

    public void OnPointerEnter(PointerEventData e) => Add("enter");
    public void OnPointerExit(PointerEventData e) => Add("exit");
    public void OnPointerDown(PointerEventData e) => Add("down");
    public void OnPointerUp(PointerEventData e) => Add("up");
    public void OnPointerClick(PointerEventData e) => Add("click");
    public void OnInitializePotentialDrag(PointerEventData e) => Add("potential-drag");
    public void OnBeginDrag(PointerEventData e) => Add("begin-drag");
    public void OnDrag(PointerEventData e) => Add("drag");
    public void OnEndDrag(PointerEventData e) => Add("end-drag");
    public void OnDrop(PointerEventData e) => Add("drop");
    public void OnScroll(PointerEventData e) => Add("scroll");
    public void OnSelect(UIEventData e) => Add("select");
    public void OnDeselect(UIEventData e) => Add("deselect");
    public void OnSubmit(UIEventData e) => Add("submit");
    public void OnCancel(UIEventData e) => Add("cancel");
    public void OnMove(AxisEventData e) => Add("move");
}

/// <summary>Accepts only points left of a given x.</summary>
public sealed class LeftHalfFilter : Component, IRaycastFilter
{
    public float MaxX { get; set; }

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera2D? eventCamera) => screenPoint.X < MaxX;
}

public class RaycastTests
{
    [Fact]
    public void Raycasts_return_front_first_and_honour_targets_filters_and_groups()
    {
        using var host = new UITestHost();
        var back = host.MakeCanvas("Back");
        var front = host.MakeCanvas("Front", sortOrder: 5);
        var panel = UITestHost.Element("Panel", back.Transform, 0, 0, 400, 400);
        panel.AddComponent<Image>();
        var first = UITestHost.Element("First", panel.Transform, 50, 50, 200, 200);
        first.AddComponent<Image>();
        var second = UITestHost.Element("Second", panel.Transform, 100, 100, 200, 200);
        second.AddComponent<Image>();
        var label = UITestHost.Element("Label", second.Transform, 0, 0, 200, 200);
        label.AddComponent<TextLabel>(); // text labels are not raycast targets by default
        var overlay = UITestHost.Element("Overlay", front.Transform, 0, 0, 120, 120);
        overlay.AddComponent<Image>();
        host.Step();

        var hits = new List<RaycastResult>();
        string Names(Vector2 p)
        {
            host.Events.RaycastAll(p, hits);
            return string.Join(",", hits.Select(h => h.SceneObject!.Name));
        }

        Assert.Equal("Overlay,Second,First,Panel", Names(new Vector2(110, 110)));
        Assert.Equal("Second,First,Panel", Names(new Vector2(150, 150)));
        Assert.Equal("Panel", Names(new Vector2(350, 30)));
        Assert.Equal("", Names(new Vector2(500, 500)));

        // A raycast filter that rejects the point lets it through to what lies behind.
        second.AddComponent<LeftHalfFilter>().MaxX = 140;
        Assert.Equal("Second,First,Panel", Names(new Vector2(130, 150)));
        Assert.Equal("First,Panel", Names(new Vector2(150, 150)));

        // Not a raycast target: skipped. A group that does not block raycasts hides its whole subtree.
        first.GetComponent<Image>()!.RaycastTarget = false;
        Assert.Equal("Panel", Names(new Vector2(150, 150)));
        panel.AddComponent<GroupOpacity>().BlocksRaycasts = false;
        Assert.Equal("", Names(new Vector2(150, 150)));
        Assert.Equal("Overlay", Names(new Vector2(110, 110)));

        // Inactive objects and clipped children are not hit.
        overlay.SetActive(false);
        Assert.Equal("", Names(new Vector2(110, 110)));
    }

    [Fact]
    public void Rect_masks_clip_hits_of_their_children()
    {
        using var host = new UITestHost();
        var canvas = host.MakeCanvas();
        var view = UITestHost.Element("View", canvas.Transform, 0, 0, 100, 100);
        view.AddComponent<RectMask>();
        var inner = UITestHost.Element("Inner", view.Transform, 50, 50, 200, 200);
        inner.AddComponent<Image>();
        host.Step();
        var hits = new List<RaycastResult>();
        host.Events.RaycastAll(new Vector2(80, 80), hits);
        Assert.Equal("Inner", Assert.Single(hits).SceneObject!.Name);
        host.Events.RaycastAll(new Vector2(150, 150), hits);
        Assert.Empty(hits);
        // The draw list clips the child to the mask as well.
        var items = host.Frame.Items.ToArray();
        var clip = Assert.Single(items, i => i.Kind == DrawKind.Clip);
        Assert.Equal(new UIRect(0, 0, 100, 100), clip.Clip);
        Assert.Equal(DrawKind.NoClip, items[^1].Kind);
    }
}

public class EventSequenceTests
{
    private static (UITestHost Host, List<string> Log, SceneObject Target, SceneObject Child) Setup()
    {
        var host = new UITestHost();
        var canvas = host.MakeCanvas();
        var log = new List<string>();
        var target = UITestHost.Element("Target", canvas.Transform, 100, 100, 200, 200);
        target.AddComponent<Image>();
        target.AddComponent<EventRecorder>().Log = log;
        // The hit object has no handlers: events go to the nearest parent that has them.
        var child = UITestHost.Element("Child", target.Transform, 50, 50, 50, 50);
        child.AddComponent<Image>();
        var elsewhere = UITestHost.Element("Elsewhere", canvas.Transform, 400, 400, 100, 100);
        elsewhere.AddComponent<Image>();
        elsewhere.AddComponent<EventRecorder>().Log = log;
        host.Step();
        return (host, log, target, child);
    }

    [Theory]
    // A tap inside one frame: the backend sees the button up at both polls, with a press and a release between.
    [InlineData(false, true, true)]
    // A release and a new press inside one frame: the button is down at both polls.
    [InlineData(true, true, true)]
    public void A_press_and_release_inside_one_frame_still_clicks(bool heldAfter, bool pressed, bool released)
    {
        var (host, log, _, _) = Setup();
        using var _h = host;
        host.Input.MousePosition = new Vector2(175, 175);
        if (heldAfter)
        {
            host.Input.SetMouseButton(0, true);
            host.Step();
            host.Input.SetMouseButton(0, false);
            host.Step();
            log.Clear();
        }
        else host.Step();
        host.Input.SetMouseButton(0, heldAfter, pressed, released);
        Assert.True(host.Input.MouseButtonPressed(0) && host.Input.MouseButtonReleased(0));
        host.Step();
        Assert.Contains("Target:down", log);
        Assert.Contains("Target:click", log);
    }

    [Fact]
    public void A_key_tapped_inside_one_frame_is_down_and_up()
    {
        var input = new InputState();
        input.SetKey(KeyCode.Escape, false, pressed: true, released: true);
        Assert.True(input.KeyPressed(KeyCode.Escape) && input.KeyReleased(KeyCode.Escape) && !input.KeyHeld(KeyCode.Escape));
        input.RunPhase(default);
        Assert.False(input.KeyPressed(KeyCode.Escape));
    }

    [Fact]
    public void A_mouse_click_sends_enter_down_up_click_and_select()
    {
        var (host, log, _, _) = Setup();
        using var _h = host;
        host.Input.MousePosition = new Vector2(175, 175); // over the child
        host.Step();
        host.Input.SetMouseButton(0, true);
        host.Step();
        host.Input.SetMouseButton(0, false);
        host.Step();
        // Events for the child go to its parent, the nearest object that handles them.
        Assert.Equal(["Target:enter", "Target:down", "Target:potential-drag", "Target:up", "Target:click"], log);
        log.Clear();
        host.Input.MousePosition = new Vector2(450, 450);
        host.Step();
        Assert.Equal(["Target:exit", "Elsewhere:enter"], log);
    }

    [Fact]
    public void A_touch_drag_starts_only_past_the_threshold_and_ends_with_drop_and_end_drag()
    {
        var (host, log, _, _) = Setup();
        using var _h = host;
        host.Events.DragThreshold = 10;
        host.Input.BeginTouch(0, new Vector2(175, 175));
        host.Step();
        Assert.Equal(["Target:enter", "Target:down", "Target:potential-drag"], log);
        log.Clear();
        host.Input.MoveTouch(0, new Vector2(181, 175)); // 6 px: below the threshold
        host.Step();
        Assert.Empty(log);
        host.Input.MoveTouch(0, new Vector2(190, 175)); // 15 px from the press
        host.Step();
        Assert.Equal(["Target:begin-drag", "Target:drag"], log);
        log.Clear();
        host.Input.MoveTouch(0, new Vector2(460, 460)); // over another object
        host.Step();
        Assert.Equal(["Target:exit", "Elsewhere:enter", "Target:drag"], log);
        log.Clear();
        host.Input.EndTouch(0);
        host.Step();
        // Released over another object: no click; the drop goes where the finger is, the drag ends on its source.
        Assert.Equal(["Target:up", "Elsewhere:drop", "Target:end-drag", "Elsewhere:exit"], log);
    }
}
