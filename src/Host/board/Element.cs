/// <summary>
/// The tile kinds. The analysis treats <see cref="None"/> as an empty cell; every other value, named or not,
/// is a tile kind, and cells of equal value connect.
/// </summary>
public enum Element
{
    None = 1,
    Earth = 2,
    Water = 3,
    Fire = 4,
    Wind = 5,
}
