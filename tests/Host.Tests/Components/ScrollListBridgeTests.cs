/*
 * Drives a recycling list from Lua callbacks through the bridge component and checks which cells
 * exist, what they are named and where they sit. MakeList builds the canvas, list, cell pool and
 * bridge in one Lua script, and a test then calls bridge:UpdateData() to fill the list. Results
 * come back through the globals that script leaves behind: list for the component, cells for the
 * pool's counters and count for the item total. Scrolling happens either by simulated drags or by
 * setting NormalizedPosition and stepping the scene.
 */
using System.Numerics;
using Engine;
using Engine.Lua;
using Engine.UI;

namespace Host.Tests.Components;

public sealed class ScrollListBridgeTests : IDisposable
{
    private readonly ComponentScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// A 500 × 500 list of 100-unit cells at (100, 100), fed from Lua with pooled cells named after their items.
    /// </summary>
    private void MakeList(string kind, int count = 1000)
    {
        // The names assigned here are Lua globals, which is how later scripts and the List
        // property reach them. onGetLength reads count when it is called, so a test can change
        // count afterwards and the next UpdateData picks it up.
        _scene.Run($$"""
            canvas = Engine.SceneObject.CreateUI("Test Canvas")
            canvas:AddComponent(UI.Canvas)
            view = element("List", canvas, 100, 100, 500, 500)
            list = view:AddComponent(UI.{{kind}}RecyclingList)
            list.Inertia = false
            content = Engine.SceneObject.CreateUI("Content", view.Transform)
            list.Content = content.RectTransform
            cells, count = cellPool(content, 100, 100), {{count}}
            bridge = view:AddComponent(CLR.Verdo.UI.ScrollRectLuaBridge)
            bridge.onGetLength = function() return count end
            bridge.onInstantiate = cells.take
            bridge.onDestroy = cells.give
            bridge.onInit = cells.fill
            """);
    }

    private RecyclingList List => _scene.Lua.GetGlobal<RecyclingList>("list");

    [Theory]
    [InlineData("Vertical", 0f, 1f)]
    [InlineData("Horizontal", -1f, 0f)]
    public void A_thousand_items_fed_from_lua_make_only_the_visible_cells_and_reuse_them_while_scrolling(string kind, float dx, float dy)
    {
        MakeList(kind);
        _scene.Run("bridge:UpdateData()");

        // A 500-unit view over 100-unit cells needs five cells, items 0 to 4, whatever the item
        // total.
        Assert.Equal(5, _scene.Eval<int>("cells.made"));
        Assert.Equal((0, 4), (List.FirstItem, List.LastItem));
        Assert.Equal("item 0", List.GetCell(0)!.SceneObject.Name);

        // Five drags of 250 units; each moves the content 200 once past the drag threshold of its first step.
        var from = new Vector2(350, 350);
        for (var i = 0; i < 5; i++) _scene.Drag(from, from + new Vector2(dx, dy) * 250, moves: 5);

        // Five drags of 200 effective units scroll 1000 units, or ten cells; the range allows one
        // cell either way.
        Assert.InRange(List.FirstItem, 9, 11);
        Assert.Equal(List.FirstItem + List.CellCount - 1, List.LastItem);
        // When the offset is not a multiple of 100, parts of six cells are in view instead of
        // five.
        Assert.InRange(List.CellCount, 5, 6);
        Assert.InRange(_scene.Eval<int>("cells.made"), 5, 7);
        Assert.True(_scene.Eval<int>("cells.filled") >= List.LastItem + 1, "every item that passed through the view was filled");
        for (var i = List.FirstItem; i <= List.LastItem; i++)
        {
            var cell = List.GetCell(i)!;
            Assert.Equal("item " + i, cell.SceneObject.Name);
            Assert.True(cell.SceneObject.ActiveFlag);
            Assert.True(cell.WorldBounds.Size.X > 0 && Intersects(cell.WorldBounds, new UIRect(100, 100, 500, 500)), "item " + i + " is in view");
        }
        Assert.Empty(_scene.Errors);
    }

    /// <summary>
    /// The comparisons are strict, so a cell that only touches the view's edge does not count as in
    /// view.
    /// </summary>
    private static bool Intersects(UIRect a, UIRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Fact]
    public void UpdateData_follows_the_item_count_and_rebuilds_from_the_first_item()
    {
        MakeList("Vertical", count: 0);
        _scene.Run("bridge:UpdateData()");
        Assert.Equal(0, List.CellCount);

        _scene.Run("count = 3 bridge:UpdateData()");
        Assert.Equal((0, 2), (List.FirstItem, List.LastItem));

        _scene.Run("count = 50 list.NormalizedPosition = Vector2(0, 0.5)");
        _scene.Step();
        Assert.Equal(0, List.FirstItem); // only three items' worth of content so far: nothing to scroll

        // Normalized 0 is the bottom end, so once the bridge has reported 50 items the last cell
        // is item 49.
        _scene.Run("bridge:UpdateData() list.NormalizedPosition = Vector2(0, 0)");
        _scene.Step();
        Assert.Equal(49, List.LastItem);

        // Called while scrolled to the bottom, to show that a rebuild also puts the content back
        // at offset 0.
        _scene.Run("bridge:UpdateData()");
        Assert.Equal((0, 4), (List.FirstItem, List.LastItem));
        Assert.Equal(0f, List.Content!.AnchoredPosition.Y);
    }

    /// <summary>
    /// Each case breaks one part of a working setup; the failure must reach the Lua caller with
    /// text naming what is missing.
    /// </summary>
    [Theory]
    [InlineData("bridge.onGetLength = nil", "onGetLength is not set")]
    [InlineData("bridge.onInstantiate = function() return nil end", "onInstantiate gave no transform for item 0")]
    [InlineData("Engine.EngineObject.DestroyNow(list)", "has no recycling list")]
    public void UpdateData_fails_clearly_when_something_it_needs_is_missing(string breakIt, string message)
    {
        MakeList("Vertical");
        _scene.Run(breakIt);

        var e = Assert.Throws<LuaScriptException>(() => _scene.Run("bridge:UpdateData()"));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }
}
