namespace TestSupport;

/// <summary>The checkout the tests run from.</summary>
public static partial class Repo
{
    private static string? s_root;

    // Found on first use: other parts of this class may initialise their fields from it.
    public static string Root => s_root ??= FindRoot();

    public static string Package => Path.Combine(Root, "content", "package");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "TileHost.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The repository root (TileHost.slnx) is not above " + AppContext.BaseDirectory);
    }
}
