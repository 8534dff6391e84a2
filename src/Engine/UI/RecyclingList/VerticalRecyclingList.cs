namespace Engine.UI;

/// <summary>A recycling list whose items run from the top of the view downwards.</summary>
public sealed class VerticalRecyclingList : RecyclingList
{
    public VerticalRecyclingList() : base(axis: 1)
    {
    }
}
