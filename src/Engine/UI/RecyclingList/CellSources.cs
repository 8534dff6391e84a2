namespace Engine.UI;

/// <summary>Gives a recycling list its cell objects and takes back the ones that left the view.</summary>
public interface IRecyclingCellSource
{
    /// <summary>A cell for item <paramref name="index"/>: a new object or one given back earlier.</summary>
    SceneObject GetObject(int index);

    /// <summary>Takes back a cell that the list no longer shows (hide it, pool it or destroy it).</summary>
    void ReturnObject(Transform trans);
}

/// <summary>Fills a recycling list's cells with the data of their items.</summary>
public interface IRecyclingDataSource
{
    void ProvideData(Transform transform, int idx);
}
