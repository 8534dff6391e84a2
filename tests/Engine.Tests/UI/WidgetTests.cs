/*
 * Exercises the UI widgets the way a player or a script would, by simulated touches, by property
 * changes and by events sent from code. Each test builds its elements on the canvas made in the
 * constructor or on canvases of its own, and steps the host before it relies on pointer hits or
 * drawn items. Coordinates have their origin at the lower left with y pointing up, so click
 * positions follow from the rectangles passed to Element. Several assertions run without a step on
 * purpose, to show that a change takes effect at once.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Toggles and groups, dropdowns, scrollbars, graphic effects, canvas scaling, raycaster settings, layout on demand.</summary>
public sealed class WidgetTests : IDisposable
{
    private readonly UITestHost _host = new(packageDirectory: UITestHost.FindPackageDirectory());
    private readonly Canvas _canvas;

    public WidgetTests() => _canvas = _host.MakeCanvas();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Press and release fall in two different frames, so widgets see a full click; afterwards one
    /// frame has already run with the result.
    /// </summary>
    private void Click(Vector2 at)
    {
        _host.Input.BeginTouch(0, at);
        _host.Step();
        _host.Input.EndTouch(0);
        _host.Step();
    }

    /// <summary>
    /// Builds an 80 by 80 toggle at height 100, which puts its centre at y = 140. The check mark is
    /// a child object with its own image, so it can be shown and hidden apart from the background.
    /// </summary>
    private Toggle MakeToggle(string name, float x, ToggleGroup? group)
    {
        var so = UITestHost.Element(name, _canvas.Transform, x, 100, 80, 80);
        so.AddComponent<Image>();
        var check = UITestHost.Element(name + " Check", so.Transform, 10, 10, 60, 60);
        var toggle = so.AddComponent<Toggle>();
        toggle.Graphic = check.AddComponent<Image>();
        toggle.Group = group;
        return toggle;
    }

    /// <summary>
    /// Without switch-off, the clicks 0,1,2,1,1 turn on A, B, C and B, and the last click on B
    /// changes nothing, leaving 1. With it allowed, 0,1,1 turns on A, then B, then B off again,
    /// leaving none.
    /// </summary>
    [Theory]
    [InlineData(false, "0,1,2,1,1", "1")]
    [InlineData(true, "0,1,1", "")]
    public void AToggleGroupKeepsAtMostOneOn(bool allowSwitchOff, string clicks, string onAtEnd)
    {
        var group = UITestHost.Element("Group", _canvas.Transform, 0, 0, 10, 10).AddComponent<ToggleGroup>();
        group.AllowNoneOn = allowSwitchOff;
        var toggles = new[] { MakeToggle("A", 100, group), MakeToggle("B", 300, group), MakeToggle("C", 500, group) };
        _host.Step();
        foreach (var i in clicks.Split(',').Select(int.Parse))
        {
            Click(new Vector2(toggles[i].RectTransform().WorldBounds.Center.X, 140));
            Assert.True(toggles.Count(t => t.IsOn) <= 1, "more than one toggle on after clicking " + i);
        }

        Assert.Equal(onAtEnd, string.Join(",", toggles.Select((t, i) => (t, i)).Where(p => p.t.IsOn).Select(p => p.i)));
        // The check mark follows the state through its object's active flag.
        foreach (var t in toggles) Assert.Equal(t.IsOn, t.Graphic!.SceneObject.ActiveFlag);
    }

    [Fact]
    public void TurningOneToggleOnFromCodeTurnsTheOthersOffAndTellsTheirListeners()
    {
        var group = UITestHost.Element("Group", _canvas.Transform, 0, 0, 10, 10).AddComponent<ToggleGroup>();
        var a = MakeToggle("A", 100, group);
        var b = MakeToggle("B", 300, group);
        var seen = new List<string>();
        a.OnValueChanged.AddListener(v => seen.Add("a " + v));
        b.OnValueChanged.AddListener(v => seen.Add("b " + v));
        a.IsOn = true;
        b.IsOn = true;
        // The order is part of the contract: the old toggle goes off and tells its listeners
        // before the new one reports that it is on.
        Assert.Equal(["a True", "a False", "b True"], seen);
        Assert.Same(b, group.ActiveToggle);
        // The group overrules the assignment, since AllowNoneOn was not set and b is the last
        // toggle on. TurnAllOff below is not bound by that rule.
        b.IsOn = false;
        Assert.True(b.IsOn, "without switch-off the last toggle stays on");
        group.TurnAllOff();
        Assert.False(group.AnyOn);
    }

    [Fact]
    public void ADropdownOpensItsListAndAPointerPicksAnOption()
    {
        var font = _host.Runtime.Resources.Load<FontAsset>("Fonts/GameUI");
        var root = UITestHost.Element("Dropdown", _canvas.Transform, 100, 900, 400, 60);
        root.AddComponent<Image>();
        var caption = UITestHost.Element("Label", root.Transform, 0, 0, 400, 60).AddComponent<TextLabel>();
        caption.Font = font;
        // The template hangs directly below the box: the box starts at y = 900, so the list covers
        // 600 to 900. Its single item takes the top 60 units and is the pattern for the option
        // rows.
        var template = UITestHost.Element("Template", root.Transform, 0, -300, 400, 300);
        template.AddComponent<Image>();
        var item = UITestHost.Element("Item", template.Transform, 0, 240, 400, 60);
        item.AddComponent<Image>();
        item.AddComponent<Toggle>();
        var itemLabel = UITestHost.Element("Item Label", item.Transform, 0, 0, 400, 60).AddComponent<TextLabel>();
        itemLabel.Font = font;
        var dropdown = root.AddComponent<Dropdown>();
        dropdown.Template = template.RectTransform;
        dropdown.ChosenLabel = caption;
        dropdown.AddOptions(["Ruby", "Jade", "Amber"]);
        var chosen = new List<int>();
        dropdown.OnValueChanged.AddListener(chosen.Add);
        _host.Step();
        // The template only serves as a pattern and must be hidden once the dropdown has run,
        // while the caption already shows the first option.
        Assert.False(template.ActiveFlag);
        Assert.Equal("Ruby", caption.Text);

        // The middle of the box, which spans 100 to 500 across and 900 to 960 upwards.
        Click(new Vector2(300, 930));
        Assert.True(dropdown.IsExpanded);
        Assert.Equal(["Ruby", "Jade", "Amber"], dropdown.Items.Select(t => t.SceneObject.GetComponentInTree<TextLabel>()!.Text));
        Assert.True(dropdown.Items[0].IsOn);

        // The second item sits one item-height below the first.
        var second = dropdown.Items[1].RectTransform().WorldBounds;
        Assert.Equal(dropdown.Items[0].RectTransform().WorldBounds.Y - 60, second.Y, 1);
        var hits = new List<RaycastResult>();
        // The hit must be the item's own object, not its label and not something lying over the
        // list; otherwise the click below would test the wrong thing.
        var hit = _host.Events.RaycastFirst(second.Center, hits).SceneObject;
        Assert.True(hit == dropdown.Items[1].SceneObject, "hit " + hit?.Transform.Path + " at " + second);
        Click(second.Center);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(1, dropdown.Value);
        Assert.Equal("Jade", caption.Text);
        Assert.Equal([1], chosen);

        // A click beside the open list closes it and changes nothing.
        Click(new Vector2(300, 930));
        Assert.True(dropdown.IsExpanded);
        // Lies right of both the box and the list, which end at x = 500.
        Click(new Vector2(650, 100));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(1, dropdown.Value);
        // The list object may outlive the closing click, so a further frame runs before the search
        // for it by name.
        _host.Step();
        Assert.Null(SceneObject.Find("Dropdown List"));
    }

    [Fact]
    public void AScrollbarFollowsAndDrivesItsScrollView()
    {
        var view = UITestHost.Element("View", _canvas.Transform, 0, 0, 200, 200);
        view.AddComponent<Image>();
        var content = SceneObject.CreateUI("Content", view.Transform).RectTransform!;
        // Anchored to the view's top edge with its pivot at its own top, the content starts at
        // position 0 and moves up as the view scrolls down. With 800 units of content in a 200
        // unit view, the scroll range is 600.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeOffset = new Vector2(0, 800);
        var scroll = view.AddComponent<ScrollView>();
        scroll.Content = content;
        scroll.Horizontal = false;
        var bar = UITestHost.Element("Bar", _canvas.Transform, 210, 0, 20, 200);
        bar.AddComponent<Image>();
        var handle = SceneObject.CreateUI("Handle", bar.Transform).RectTransform!;
        handle.SizeOffset = Vector2.Zero;
        handle.SceneObject.AddComponent<Image>();
        var scrollbar = bar.AddComponent<Scrollbar>();
        scrollbar.HandleRect = handle;
        _host.Step();
        // Linked after the step, and the values below are read without another one, so the
        // assignment itself has to bring the bar in line with the view.
        scrollbar.ScrollView = scroll;

        // The visible share of the content: 200 / 800.
        Assert.Equal(0.25f, scrollbar.HandleSize, 3);
        Assert.Equal(1f, scrollbar.Value, 3); // the top of the content shows
        // The handle's lower edge is value × (1 − size), here 1 × 0.75.
        Assert.Equal(0.75f, handle.AnchorMin.Y, 3);

        scroll.NormalizedPosition = new Vector2(0, 0.5f);
        _host.Step();
        Assert.Equal(0.5f, scrollbar.Value, 3);

        // The other direction: setting the bar moves the view at once, without a frame. Value 0 is
        // the bottom, so the content has moved by the full 600.
        scrollbar.Value = 0;
        Assert.Equal(0f, scroll.NormalizedPosition.Y, 3);
        Assert.Equal(600, content.AnchoredPosition.Y, 1);

        // A press low on the bar centres the handle there: the view scrolls to match.
        Click(new Vector2(220, 100));
        // The press at 100 is half-way up the 200 unit bar. A handle of size 0.25 centred there
        // starts at 0.375, and 0.375 / 0.75 gives a value of 0.5.
        Assert.Equal(0.5f, scrollbar.Value, 2);
        Assert.Equal(0.5f, scroll.NormalizedPosition.Y, 2);
    }

    [Theory]
    [InlineData(typeof(Shadow), 1)]
    [InlineData(typeof(Outline), 4)]
    public void EffectsDrawRecolouredCopiesBehindTheGraphic(Type effectType, int copies)
    {
        var so = UITestHost.Element("Boxed", _canvas.Transform, 100, 100, 50, 50);
        var image = so.AddComponent<Image>();
        // Half transparent on purpose: a copy's alpha is the product of both alphas, 0.5 × 0.8 =
        // 0.4, while its colour comes from the effect alone.
        image.Color = new Color(1, 0, 0, 0.5f);
        var effect = (GraphicEffect)so.AddComponent(effectType);
        effect.EffectColor = new Color(0, 0, 1, 0.8f);
        effect.EffectDistance = new Vector2(3, -2);
        _host.Step();
        var items = _host.Frame.Items.ToArray().Where(i => i.Source == so).ToArray();
        Assert.Equal(copies + 1, items.Length);
        // The graphic itself is drawn last, on top of its copies, and keeps its own colour.
        Assert.Equal(new Color(1, 0, 0, 0.5f), items[^1].Color);
        foreach (var copy in items[..^1])
        {
            Assert.Equal(new Color(0, 0, 1, 0.4f), copy.Color);
            // Magnitudes only, because the outline's copies differ in the signs of their offsets.
            // The shadow's direction is checked separately below.
            var d = copy.P0 - items[^1].P0;
            Assert.Equal(3, MathF.Abs(d.X), 3);
            Assert.Equal(2, MathF.Abs(d.Y), 3);
        }

        if (copies == 1) Assert.Equal(new Vector2(3, -2), items[0].P0 - items[1].P0);
    }

    /// <summary>
    /// The 720 pixel wide host matches the reference resolution, so scaling with the screen gives
    /// 1. Constant pixel size takes the factor of 2 as it is. Physical size ignores the factor and
    /// compares the screen's dpi with the reference of 48; the expected 2 corresponds to 96 dpi.
    /// </summary>
    [Theory]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, 0f, 1f)]
    [InlineData(CanvasScaleMode.ConstantPixelSize, 2f, 2f)]
    [InlineData(CanvasScaleMode.ConstantPhysicalSize, 0f, 2f)]
    public void TheCanvasScalerModeDecidesPixelsPerUnit(CanvasScaleMode mode, float factor, float expected)
    {
        var scaler = _canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ScaleMode = mode;
        scaler.ScaleFactor = factor;
        scaler.ReferenceDpi = 48;
        _host.Step();
        Assert.Equal(expected, _canvas.ScaleFactor, 3);
        // The canvas is measured in its own units: at 2 pixels per unit, 720 pixels make 360
        // units.
        Assert.Equal(720 / expected, _canvas.RectTransform.SizeOffset.X, 1);
    }

    [Fact]
    public void ADisabledRaycasterLetsPointersThroughToTheCanvasBelow()
    {
        var below = _host.MakeCanvas("Below", sortOrder: 0);
        var under = UITestHost.Element("Under", below.Transform, 0, 0, 300, 300);
        under.AddComponent<Image>();
        var top = _host.MakeCanvas("Top", sortOrder: 5);
        var over = UITestHost.Element("Over", top.Transform, 0, 0, 300, 300);
        over.AddComponent<Image>();
        var raycaster = top.SceneObject.AddComponent<GraphicRaycaster>();
        _host.Step();
        var hits = new List<RaycastResult>();
        // Both squares cover the point; the canvas with the higher sort order wins.
        Assert.Same(over, _host.Events.RaycastFirst(new Vector2(150, 150), hits).SceneObject);
        raycaster.Enabled = false;
        // No step in between: the raycaster's switch counts from the next query on.
        Assert.Same(under, _host.Events.RaycastFirst(new Vector2(150, 150), hits).SceneObject);

        // Mirrored (its left edge moved to 300, then flipped back over 0..300): skipped while reversed graphics are ignored.
        raycaster.Enabled = true;
        over.RectTransform!.AnchoredPosition = new Vector2(300, 0);
        over.RectTransform.LocalScale = new Vector3(-1, 1, 1);
        _host.Step();
        Assert.Same(under, _host.Events.RaycastFirst(new Vector2(150, 150), hits).SceneObject);
        raycaster.SkipBackFacing = false;
        Assert.Same(over, _host.Events.RaycastFirst(new Vector2(150, 150), hits).SceneObject);
    }

    [Fact]
    public void EventsSentFromCodeReachTheHandlingObject()
    {
        var toggle = MakeToggle("Coded", 100, null);
        var child = toggle.Graphic!.SceneObject;
        _host.Step();
        // The click is sent to the check mark, which has no handler of its own, so it climbs to
        // the toggle. The return value is the object that handled it.
        Assert.Same(toggle.SceneObject, UIEventExecution.Click(child));
        Assert.True(toggle.IsOn);
        Assert.Same(toggle.SceneObject, UIEventExecution.Submit(toggle.SceneObject));
        Assert.False(toggle.IsOn);
        // Neither the toggle nor any object above it handles a cancel, and that is reported as
        // null.
        Assert.Null(UIEventExecution.Cancel(toggle.SceneObject));
        UIEventExecution.Select(toggle.SceneObject);
        Assert.Same(toggle.SceneObject, _host.Events.SelectedObject);
    }

    [Fact]
    public void TheLayoutRebuilderLaysOutAtOnce()
    {
        var box = UITestHost.Element("Box", _canvas.Transform, 0, 0, 400, 400);
        var layout = box.AddComponent<VerticalLayout>();
        layout.SizeChildrenHeight = true;
        layout.ExpandChildrenHeight = true;
        var a = SceneObject.CreateUI("A", box.Transform).RectTransform!;
        _host.Step();
        var b = SceneObject.CreateUI("B", box.Transform).RectTransform!;
        // Adding b has not yet triggered a layout, so a still fills the whole 400. This shows that
        // the change below comes from the explicit rebuild and not from a frame.
        Assert.Equal(400, a.Rect.Height, 1);
        LayoutRebuilder.RebuildLayoutNow(box.RectTransform!);
        // The two children now share the height equally, 400 / 2.
        Assert.Equal(200, a.Rect.Height, 1);
        Assert.Equal(200, b.Rect.Height, 1);
    }
}

internal static class WidgetTestExtensions
{
    /// <summary>
    /// For components on UI objects only: the null check is suppressed, so on an object without a
    /// RectTransform this would return null.
    /// </summary>
    public static RectTransform RectTransform(this Component c) => c.SceneObject.RectTransform!;
}
