/// <summary>
/// The board's dimensions, shared by every board type. The pattern finder sets them at the start of each call;
/// grids and sets read them when they are created, positions when they are tested or stepped.
/// Not safe for concurrent use with different board sizes.
/// </summary>
public static class BoardDefinition
{
    /// <summary>Board width: the number of columns.</summary>
    public static int HorizontalTiles { get; set; }

    /// <summary>Board height: the number of rows.</summary>
    public static int VerticalTiles { get; set; }
}
