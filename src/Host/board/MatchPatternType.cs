/// <summary>The base shape of a match pattern; attached cells do not change it.</summary>
public enum MatchPatternType
{
    /// <summary>Three cells in a straight horizontal or vertical line.</summary>
    Line3 = 3,

    /// <summary>Four cells in a straight line.</summary>
    Line4 = 4,

    /// <summary>Five cells in a straight line.</summary>
    Line5 = 5,

    /// <summary>A horizontal and a vertical line of three sharing one cell (L, T and plus shapes).</summary>
    Cross = 6,
}
