namespace Engine.UI;

/// <summary>A recycling list whose items run from the left of the view to the right.</summary>
public sealed class HorizontalRecyclingList : RecyclingList
{
    public HorizontalRecyclingList() : base(axis: 0)
    {
    }
}
