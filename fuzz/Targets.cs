/*
 * Joins the targets that the reader classes yield into one list, built once, which name lookups
 * then scan in order.
 */
namespace Fuzz;

/// <summary>Every fuzz target, by name.</summary>
public static class Targets
{
    public static IReadOnlyList<FuzzTarget> All { get; } =
    [
        .. Fuzz.Readers.Boot.All(),
        .. Fuzz.Readers.Files.All(),
        .. Fuzz.Readers.Stores.All(),
        .. Fuzz.Readers.Save.All(),
        .. Fuzz.Readers.Content.All(),
        .. Fuzz.Readers.Net.All(),
    ];

    /// <summary>
    /// Matching is case-sensitive, and the earliest entry wins if names repeat.
    /// </summary>
    public static FuzzTarget? Find(string name) => All.FirstOrDefault(t => t.Name == name);
}
