using Shared;

namespace TestSupport;

public static partial class Repo
{
    /// <summary>The package's settings with the offline switch on, one instance for every in-process test.</summary>
    public static BuildSettings Settings { get; } = BuildSettings.Load(Path.Combine(Package, "settings.json")).With(offlineMode: true);
}
