using Engine;
using Engine.Lua;
using Engine.UI;

namespace Verdo.UI;

/// <summary>
/// Feeds the recycling list on the same scene object from four script functions: the item count, a cell
/// for an item, taking a cell back, and filling a cell. Nothing is caught here: a missing function, a
/// missing list or a cell function that yields nothing fails at the first call that needs it.
/// </summary>
public sealed class ScrollRectLuaBridge : Component, IRecyclingCellSource, IRecyclingDataSource
{
    /// <summary>() → number of items.</summary>
    [NotSerialized]
    public LuaFunc<int>? onGetLength;

    /// <summary>(item index) → the transform of a cell for it, new or reused.</summary>
    [NotSerialized]
    public LuaFunc<int, Transform?>? onInstantiate;

    /// <summary>(transform) takes back a cell that left the view.</summary>
    [NotSerialized]
    public LuaAction<Transform>? onDestroy;

    /// <summary>(item index, transform) fills a cell with an item's data.</summary>
    [NotSerialized]
    public LuaAction<int, Transform>? onInit;

    public SceneObject GetObject(int index)
    {
        var cell = Need(onInstantiate, nameof(onInstantiate)).Invoke(index)
                   ?? throw new InvalidOperationException($"[ScrollRectLuaBridge] onInstantiate gave no transform for item {index} on '{Name}'");
        return cell.SceneObject;
    }

    public void ReturnObject(Transform trans) => Need(onDestroy, nameof(onDestroy)).Invoke(trans);

    public void ProvideData(Transform transform, int idx) => Need(onInit, nameof(onInit)).Invoke(idx, transform);

    /// <summary>
    /// Hands this component to the list as its cell and data source, takes the item count from
    /// <see cref="onGetLength"/> and rebuilds the cells from item 0 at offset 0.
    /// </summary>
    public void UpdateData()
    {
        var list = SceneObject.GetComponent<RecyclingList>()
                   ?? throw new InvalidOperationException($"[ScrollRectLuaBridge] '{Name}' has no recycling list");
        list.CellSource = this;
        list.DataSource = this;
        list.TotalCount = Need(onGetLength, nameof(onGetLength)).Invoke();
        list.RefillCells();
    }

    private T Need<T>(T? function, string name) where T : LuaFunction =>
        function ?? throw new InvalidOperationException($"[ScrollRectLuaBridge] {name} is not set on '{Name}'");
}
