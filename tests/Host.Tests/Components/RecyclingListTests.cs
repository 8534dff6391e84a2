/*
 * Checks the layout and cell reuse of a horizontal recycling list inside a headless UI. The nested
 * source plays both roles the list needs, handing out and taking back pooled cells and giving each
 * its size when it is filled. The test refills the list, scrolls far along and back, and compares
 * cell positions with sums worked out by hand.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Host.Tests.Components;

/// <summary>The recycling list on its own, fed from the host: cells that size themselves, spacing and padding.</summary>
public sealed class RecyclingListTests : IDisposable
{
    private readonly HostFixture _host = new();

    public RecyclingListTests() => UISystem.InstallHeadless(_host.Runtime, 720, 1280);

    public void Dispose() => _host.Dispose();

    /// <summary>Pools its cells; item i is 50 units long when i is even and 150 when odd.</summary>
    private sealed class Source(Transform content) : IRecyclingCellSource, IRecyclingDataSource
    {
        private readonly Stack<SceneObject> _pool = new();
        /// <summary>
        /// Counts only newly created cells, so it shows how well the pool is used.
        /// </summary>
        public int Made;
        public readonly List<int> Filled = new();

        public SceneObject GetObject(int index)
        {
            // A cell from the pool is handed out as it was returned, inactive and with its old
            // name and size; ProvideData replaces the last two.
            if (_pool.TryPop(out var cell)) return cell;
            Made++;
            return SceneObject.CreateUI("cell", content);
        }

        public void ReturnObject(Transform trans)
        {
            trans.SceneObject.SetActive(false);
            _pool.Push(trans.SceneObject);
        }

        public void ProvideData(Transform transform, int idx)
        {
            Filled.Add(idx);
            transform.SceneObject.Name = "item " + idx;
            ((RectTransform)transform).SizeOffset = new Vector2(idx % 2 == 0 ? 50 : 150, 80);
        }
    }

    [Fact]
    public void Cells_keep_their_own_sizes_with_spacing_and_padding_and_item_0_returns_to_the_padding()
    {
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var view = SceneObject.CreateUI("List", canvas.Transform);
        var rt = view.RectTransform!;
        // Anchors and pivot at zero put the view's left edge at the canvas origin, so world X
        // values can be compared directly with distances along the list.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeOffset = new Vector2(400, 300);
        var list = view.AddComponent<HorizontalRecyclingList>();
        list.Spacing = 10;
        list.PaddingStart = 20;
        list.PaddingEnd = 30;
        var content = SceneObject.CreateUI("Content", view.Transform);
        list.Content = content.RectTransform;
        var source = new Source(content.Transform);
        list.CellSource = source;
        list.DataSource = source;
        list.TotalCount = 100;

        list.RefillCells();

        // 20 + 50 + 10 + 150 + 10 + 50 + 10 + 150 = 450 reaches past the 400-unit view: items 0 to 3.
        Assert.Equal((0, 3), (list.FirstItem, list.LastItem));
        // Each start is the previous start plus that cell's length plus the spacing: 20,
        // 20+50+10=80, 80+150+10=240, 240+50+10=300.
        Assert.Equal(new[] { 20f, 80f, 240f, 300f }, Enumerable.Range(0, 4).Select(i => list.GetCell(i)!.WorldBounds.X));
        Assert.Equal(150f, list.GetCell(1)!.WorldBounds.Width);

        // Far along, then back to the start: item 0 sits at the padding again.
        list.NormalizedPosition = new Vector2(0.5f, 0);
        list.UpdateCells();
        // With real sizes the content is 10000 + 99*10 + 50 = 11040 units long, so halfway lies
        // near item 48. The bound is deliberately loose.
        Assert.True(list.FirstItem > 30, "first item " + list.FirstItem);
        list.NormalizedPosition = Vector2.Zero;
        list.UpdateCells();
        Assert.Equal(0, list.FirstItem);
        Assert.Equal(20f, list.GetCell(0)!.WorldBounds.X, 0.5f);
        // Three separate stretches of the list were shown; without reuse they would need more
        // cells than this.
        Assert.True(source.Made <= 8, "cells made: " + source.Made);

        // The setter must reject a negative count before storing it, so the old count still
        // stands.
        Assert.Throws<ArgumentOutOfRangeException>(() => list.TotalCount = -1);
        Assert.Equal(100, list.TotalCount);
    }
}
