/*
 * Checks the rectangles that layout produces: anchors, pivots and offsets under canvas scaling,
 * then vertical, horizontal and grid groups. Each test builds its whole tree, runs one host.Step()
 * to lay it out, and only then reads sizes and bounds. Expected values are worked out by hand from
 * the inputs, with y growing upward from the bottom of the screen. WorldBounds is in screen
 * pixels, while Size is in canvas units.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutTests
{
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(540, 960)]
    [InlineData(1080, 2340)] // 9 : 19.5, narrower than the reference
    [InlineData(1536, 2048)] // 3 : 4, wider than the reference
    [InlineData(1280, 720)]  // landscape
    public void Anchored_rectangles_follow_the_scaled_canvas(int width, int height)
    {
        // The expected scale is the geometric mean of the width and height ratios to 720 × 1280.
        // For 1080 × 2340 that is the root of 1.5 × 1.828, about 1.656; for 1280 × 720 the two
        // ratios cancel to exactly 1.
        using var host = new UITestHost(width, height);
        var canvas = host.MakeCanvas();
        // Scale with the screen, matching width and height half and half (a logarithmic blend).
        var s = MathF.Sqrt(width / 720f * (height / 1280f));

        // A 100 × 50 badge in the upper-right corner, 10 units in from both edges.
        var badge = SceneObject.CreateUI("Badge", canvas.Transform).RectTransform!;
        // Both anchors sit on one corner, so SizeOffset is the full size. The pivot is on that
        // corner too, so AnchoredPosition is the gap to the edges.
        badge.AnchorMin = badge.AnchorMax = new Vector2(1, 1);
        badge.Pivot = new Vector2(1, 1);
        badge.SizeOffset = new Vector2(100, 50);
        badge.AnchoredPosition = new Vector2(-10, -10);

        // A bar stretched along the bottom with 20 units of margin left and right, 40 high, centred pivot.
        var bar = SceneObject.CreateUI("Bar", canvas.Transform).RectTransform!;
        bar.AnchorMin = new Vector2(0, 0);
        bar.AnchorMax = new Vector2(1, 0);
        bar.Pivot = new Vector2(0.5f, 0.5f);
        // The anchors already span the canvas width, so -40 is taken off that width, 20 on each
        // side. Centred at y = 30 and 40 high, the bar reaches from 10 to 50.
        bar.SizeOffset = new Vector2(-40, 40);
        bar.AnchoredPosition = new Vector2(0, 30);

        // A child inside the bar, centred and scaled by two.
        var dot = SceneObject.CreateUI("Dot", bar).RectTransform!;
        // No anchors are set, so the defaults must centre it; the scale of two then turns 10 units
        // into 20.
        dot.SizeOffset = new Vector2(10, 10);
        dot.LocalScale = new Vector3(2, 2, 1);

        host.Step();
        Assert.Equal(s, canvas.ScaleFactor, 4);
        AssertBounds(badge.WorldBounds, width - 110 * s, height - 60 * s, 100 * s, 50 * s);
        AssertBounds(bar.WorldBounds, 20 * s, 10 * s, width - 40 * s, 40 * s);
        AssertBounds(dot.WorldBounds, width / 2f - 10 * s, 20 * s, 20 * s, 20 * s);
        Assert.True(badge.ContainsWorldPoint(new Vector2(width - 60 * s, height - 35 * s)));
        // The badge ends 10 units before the edge, so a point 5 units in lies in the margin.
        Assert.False(badge.ContainsWorldPoint(new Vector2(width - 5 * s, height - 35 * s)));
    }

    private static void AssertBounds(UIRect r, float x, float y, float w, float h)
    {
        Assert.Equal(x, r.X, 2);
        Assert.Equal(y, r.Y, 2);
        Assert.Equal(w, r.Width, 2);
        Assert.Equal(h, r.Height, 2);
    }

    [Fact]
    public void Layout_groups_place_children_and_fit_their_content()
    {
        using var host = new UITestHost();
        var canvas = host.MakeCanvas();
        // The height of 10 is only a start; the fitter has to grow it to the content's 108.
        var column = UITestHost.Element("Column", canvas.Transform, 0, 0, 300, 10);
        var v = column.AddComponent<VerticalLayout>();
        // The first two values pad the sides and the last two the top and bottom, so children are
        // 300 - 20 = 280 wide.
        v.Padding = new Vector4(10, 10, 5, 5);
        v.Spacing = 4;
        v.ExpandChildrenWidth = true;
        column.AddComponent<ContentSizeFitter>();
        for (var i = 0; i < 3; i++)
        {
            var child = SceneObject.CreateUI("Item" + i, column.Transform);
            child.AddComponent<LayoutElement>().PreferredHeight = 20 + i * 10;
        }
        var hidden = SceneObject.CreateUI("Hidden", column.Transform);
        // Large enough to spoil the column's height if inactive children were counted.
        hidden.AddComponent<LayoutElement>().PreferredHeight = 500;
        hidden.SetActive(false);

        var row = UITestHost.Element("Row", canvas.Transform, 0, 400, 300, 50);
        var h = row.AddComponent<HorizontalLayout>();
        h.Spacing = 10;
        h.ExpandChildrenHeight = true;
        var flexible = SceneObject.CreateUI("Flexible", row.Transform);
        // The weight of 2 has no rival, as the other child's is 0, so this child takes all the
        // free width.
        flexible.AddComponent<LayoutElement>().FlexibleWidth = 2;
        var fixedWidth = SceneObject.CreateUI("Fixed", row.Transform);
        var fe = fixedWidth.AddComponent<LayoutElement>();
        fe.PreferredWidth = 60;
        fe.FlexibleWidth = 0;

        var grid = UITestHost.Element("Grid", canvas.Transform, 0, 600, 220, 200);
        var g = grid.AddComponent<GridLayout>();
        g.CellSize = new Vector2(50, 40);
        g.Spacing = new Vector2(10, 5);
        for (var i = 0; i < 5; i++) SceneObject.CreateUI("Cell" + i, grid.Transform);

        host.Step();
        // Column: 5 + 20 + 4 + 30 + 4 + 40 + 5 = 108 high; items stacked from the top, 280 wide.
        Assert.Equal(108, column.RectTransform!.Size.Y, 3);
        var item1 = column.Transform.GetChild(1) as RectTransform;
        var b = item1!.WorldBounds;
        var s = 1f; // 720 × 1280 screen: canvas units are pixels
        Assert.Equal(10 * s, b.X, 2);
        Assert.Equal(280 * s, b.Width, 2);
        Assert.Equal(108 - 5 - 20 - 4 - 30, b.Y, 2);
        Assert.Equal(30, b.Height, 2);

        // Row: 300 - 10 spacing = 290; the fixed child keeps 60, the flexible one takes the other 230.
        Assert.Equal(230, ((RectTransform)flexible.Transform).Size.X, 2);
        Assert.Equal(60, ((RectTransform)fixedWidth.Transform).Size.X, 2);
        // 230 for the flexible child plus 10 of spacing.
        Assert.Equal(240, ((RectTransform)fixedWidth.Transform).WorldBounds.X, 2);
        Assert.Equal(50, ((RectTransform)fixedWidth.Transform).Size.Y, 2);

        // Grid: three 50-wide columns fit in 220 (four would need 4 × 50 + 3 × 10 = 230).
        var cell4 = (RectTransform)grid.Transform.GetChild(4);
        // Index 4 is the second cell of the second row: x = 50 + 10, and y is one row (40 + 5) and
        // its own height (40) below the grid's top at 800.
        Assert.Equal(60, cell4.WorldBounds.X, 2);
        Assert.Equal(600 + 200 - 40 - 45, cell4.WorldBounds.Y, 2);
    }
}
