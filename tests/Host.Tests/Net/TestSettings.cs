/*
 * Finds the repository by walking up from the test binaries, then loads its settings file and
 * hands it to the host on first demand.
 */
using Engine;

namespace Host.Tests;

/// <summary>Gives the host the repository's build settings once per test process (the scrambling key among them).</summary>
internal static class TestSettings
{
    public static readonly string RepositoryRoot = FindRoot();

    /// <summary>
    /// Lazy runs this once even when several threads ask together, and later callers get the same
    /// object.
    /// </summary>
    private static readonly Lazy<BuildSettings> Settings = new(() =>
    {
        var settings = BuildSettings.Load(Path.Combine(RepositoryRoot, "content", "package", "settings.json"));
        HostSettings.Provide(settings);
        return settings;
    });

    public static BuildSettings EnsureProvided() => Settings.Value;

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "TileHost.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("The repository root (with TileHost.slnx) is not above " + AppContext.BaseDirectory);
    }
}
