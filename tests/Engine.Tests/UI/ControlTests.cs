/*
 * Drives buttons, a slider and a scroll view with simulated touch and mouse input, then checks
 * their values, tints, draw items and positions. Each test builds its own UITestHost and a small
 * element tree on one canvas, and disposes the host at the end. Input written to host.Input is
 * acted on in the next host.Step(), so a press, a move and a release each get a step of their own,
 * and results are read only after it.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.UI;

namespace Engine.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// The step between the two calls lets the UI handle the press before the touch ends; the
    /// second step delivers the release, so the click count can be read on return.
    /// </summary>
    private static void Click(UITestHost host, Vector2 at)
    {
        host.Input.BeginTouch(0, at);
        host.Step();
        host.Input.EndTouch(0);
        host.Step();
    }

    [Fact]
    public void Group_opacity_blocks_interaction_raycasts_and_drawing_of_its_subtree()
    {
        using var host = new UITestHost();
        var canvas = host.MakeCanvas();
        // Shares the window's whole 300 × 300 area and is created before it, so it lies behind. A
        // click at (100, 100) falls inside both this button and the one in front, which spans 50
        // to 250 across and 50 to 150 up.
        var behind = UITestHost.Element("Behind", canvas.Transform, 0, 0, 300, 300);
        behind.AddComponent<Image>();
        var behindButton = behind.AddComponent<Button>();
        var behindClicks = 0;
        behindButton.OnClick.AddListener(() => behindClicks++);

        var window = UITestHost.Element("Window", canvas.Transform, 0, 0, 300, 300);
        var group = window.AddComponent<GroupOpacity>();
        var button = UITestHost.Element("Button", window.Transform, 50, 50, 200, 100);
        var image = button.AddComponent<Image>();
        // The alpha of 0.8 is chosen for the draw check below: with a group alpha of 0.5 the quad
        // must come out at 0.8 × 0.5 = 0.4.
        image.Color = new Color(1, 0, 0, 0.8f);
        var b = button.AddComponent<Button>();
        var clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        host.Step();

        Click(host, new Vector2(100, 100));
        Assert.Equal((1, 0), (clicks, behindClicks));

        // Not interactable: the button is hit but does nothing and shows its disabled tint.
        group.Interactable = false;
        Click(host, new Vector2(100, 100));
        // The count behind stays 0 as well: a group that is not interactable still catches the
        // raycast, so the click does not fall through.
        Assert.Equal((1, 0), (clicks, behindClicks));
        Assert.Equal(SelectionState.Disabled, b.State);
        Assert.Equal(b.DisabledColor, image.Tint);

        // Transparent to raycasts: the click reaches the button behind.
        group.Interactable = true;
        group.BlocksRaycasts = false;
        Click(host, new Vector2(100, 100));
        Assert.Equal((1, 1), (clicks, behindClicks));

        // Alpha multiplies down the tree; at zero nothing of the subtree is drawn.
        group.Alpha = 0.5f;
        host.Step();
        // Single also requires that the button yields exactly one draw item.
        var quad = host.Frame.Items.ToArray().Single(i => i.Source == button);
        Assert.Equal(0.4f, quad.Color.A, 4);
        group.Alpha = 0;
        host.Step();
        Assert.DoesNotContain(host.Frame.Items.ToArray(), i => i.Source == button);
    }

    [Fact]
    public void Button_tints_follow_hover_and_press_and_listeners_can_be_removed()
    {
        using var host = new UITestHost();
        var canvas = host.MakeCanvas();
        var so = UITestHost.Element("Button", canvas.Transform, 0, 0, 100, 100);
        var image = so.AddComponent<Image>();
        var button = so.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        host.Step();
        host.Input.MousePosition = new Vector2(50, 50);
        host.Step();
        Assert.Equal(button.HighlightedColor, image.Tint);
        host.Input.SetMouseButton(0, true);
        host.Step();
        Assert.Equal(button.PressedColor, image.Tint);
        host.Input.SetMouseButton(0, false);
        host.Step();
        Assert.Equal(1, clicks);
        // The same press and release follow again with the pointer still over the button, so the
        // count would reach 2 if the listener were still attached.
        button.OnClick.RemoveAllListeners();
        host.Input.SetMouseButton(0, true);
        host.Step();
        host.Input.SetMouseButton(0, false);
        host.Step();
        Assert.Equal(1, clicks);
        host.Input.MousePosition = new Vector2(500, 500);
        host.Step();
        // With the pointer off the 100 × 100 button, the state falls back to Selected and not to a
        // plain resting state, because the earlier press left the button selected.
        Assert.Equal(SelectionState.Selected, button.State);
    }

    [Fact]
    public void Slider_follows_the_pointer_and_moves_fill_and_handle()
    {
        using var host = new UITestHost();
        var canvas = host.MakeCanvas();
        var root = UITestHost.Element("Slider", canvas.Transform, 100, 100, 400, 40);
        var area = SceneObject.CreateUI("Area", root.Transform).RectTransform!;
        // Anchors from zero to one with no size offset make the area equal to the slider's own
        // rectangle, so the track runs from x = 100 to x = 500.
        area.AnchorMin = Vector2.Zero;
        area.AnchorMax = Vector2.One;
        area.SizeOffset = Vector2.Zero;
        var fill = SceneObject.CreateUI("Fill", area).RectTransform!;
        // With no size of its own the fill covers just what its anchors span, which is how the
        // slider can size it by moving AnchorMax.
        fill.SizeOffset = Vector2.Zero;
        var handle = SceneObject.CreateUI("Handle", area).RectTransform!;
        handle.SizeOffset = new Vector2(20, 0);
        handle.SceneObject.AddComponent<Image>();
        root.AddComponent<Image>();
        var slider = root.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        host.Step();

        host.Input.BeginTouch(0, new Vector2(200, 120)); // a quarter of the way
        host.Step();
        // (200 - 100) / 400 = 0.25; the move to x = 400 gives 300 / 400 = 0.75 in the same way.
        Assert.Equal(0.25f, slider.Value, 3);
        host.Input.MoveTouch(0, new Vector2(400, 120));
        host.Step();
        Assert.Equal(0.75f, slider.Value, 3);
        host.Input.MoveTouch(0, new Vector2(900, 120)); // past the end: clamped
        host.Step();
        host.Input.EndTouch(0);
        host.Step();
        Assert.Equal(1f, slider.Value);
        // Three entries for three positions: the release at an unchanged place must not notify
        // again. Rounding hides float error in the division.
        Assert.Equal([0.25f, 0.75f, 1f], seen.Select(v => MathF.Round(v, 3)));
        Assert.Equal(new Vector2(1, 1), fill.AnchorMax);
        Assert.Equal(new Vector2(1, 0), handle.AnchorMin);
        // A silent set still moves the fill but skips the listeners, so the count stays at 3.
        slider.SetValueSilently(0.5f);
        Assert.Equal(3, seen.Count);
        Assert.Equal(0.5f, fill.AnchorMax.X);
    }

    [Fact]
    public void Scroll_view_drags_content_springs_back_from_edges_and_keeps_inertia()
    {
        using var host = new UITestHost();
        var canvas = host.MakeCanvas();
        var view = UITestHost.Element("View", canvas.Transform, 0, 0, 200, 200);
        view.AddComponent<Image>();
        view.AddComponent<RectMask>();
        var content = SceneObject.CreateUI("Content", view.Transform).RectTransform!;
        // Pinned to the view's top edge with its pivot on top, the content rests at offset 0, and
        // a positive Y moves it up to show what is lower. With 1000 units of content in a 200 unit
        // view, the offset runs from 0 to 800.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeOffset = new Vector2(0, 1000);
        var scroll = view.AddComponent<ScrollView>();
        scroll.Content = content;
        scroll.Horizontal = false;
        host.Step();

        // Drag up by 300 in steps: the content follows the finger.
        host.Input.BeginTouch(0, new Vector2(100, 50));
        host.Step();
        for (var y = 80; y <= 350; y += 30)
        {
            host.Input.MoveTouch(0, new Vector2(100, y));
            host.Step();
        }
        Assert.Equal(350 - 80, content.AnchoredPosition.Y, 1); // measured from where the drag began (the first move past the threshold)
        host.Input.EndTouch(0);
        host.Step();
        var released = content.AnchoredPosition.Y;
        host.Step(10);
        Assert.True(content.AnchoredPosition.Y > released + 10, "inertia keeps the content moving after release");
        host.Step(300);
        // The comparison is exact: a velocity that is merely small after 300 steps would fail.
        Assert.Equal(0, scroll.Velocity.Y);

        // Pulled past the top edge, the content springs back to it.
        scroll.NormalizedPosition = new Vector2(0, 1);
        Assert.Equal(0, content.AnchoredPosition.Y, 2);
        host.Input.BeginTouch(1, new Vector2(100, 150));
        host.Step();
        // Two moves are needed, as the first one past the threshold only begins the drag and the
        // second pulls the content. The finger travels 150 - 30 = 120 in all, hence the -120 bound
        // below.
        host.Input.MoveTouch(1, new Vector2(100, 60));
        host.Step();
        host.Input.MoveTouch(1, new Vector2(100, 30));
        host.Step();
        Assert.True(content.AnchoredPosition.Y < 0, "elastic edge lets the content move past the top");
        Assert.True(content.AnchoredPosition.Y > -120, "but less than the finger did");
        host.Input.EndTouch(1);
        host.Step(120);
        Assert.Equal(0, content.AnchoredPosition.Y, 1);

        // Clamped views never leave their bounds.
        scroll.MovementType = MovementType.Clamped;
        host.Input.BeginTouch(2, new Vector2(100, 150));
        host.Step();
        host.Input.MoveTouch(2, new Vector2(100, 20));
        host.Step();
        Assert.Equal(0, content.AnchoredPosition.Y, 2);
        host.Input.EndTouch(2);
        host.Step();
    }
}
