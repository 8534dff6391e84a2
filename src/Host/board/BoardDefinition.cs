/// <summary>
/// The board's dimensions, shared by every board type. The pattern finder sets them at the start of each call;
/// grids and sets read them when they are created, positions when they are tested or stepped. They belong to
/// the calling thread: the finder's warm-up runs on a worker thread during the boot, beside the game's own
/// calls on the main thread, and neither may size the other's grids.
/// </summary>
public static class BoardDefinition
{
    [ThreadStatic] private static int t_horizontalTiles;
    [ThreadStatic] private static int t_verticalTiles;

    /// <summary>Board width: the number of columns (of the calling thread's board).</summary>
    public static int HorizontalTiles
    {
        get => t_horizontalTiles;
        set => t_horizontalTiles = value;
    }

    /// <summary>Board height: the number of rows (of the calling thread's board).</summary>
    public static int VerticalTiles
    {
        get => t_verticalTiles;
        set => t_verticalTiles = value;
    }
}
