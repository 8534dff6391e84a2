namespace Engine;

/// <summary>The application data directory (the package) and the persistent data directory.</summary>
public sealed class AppPaths
{
    public AppPaths(string packageDirectory, string persistentDirectory)
    {
        DataPath = Path.GetFullPath(string.IsNullOrEmpty(packageDirectory) ? "." : packageDirectory);
        PersistentDataDirectory = Path.GetFullPath(string.IsNullOrEmpty(persistentDirectory)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "GemGarden")
            : persistentDirectory);
        Directory.CreateDirectory(PersistentDataDirectory);
        // A process killed in the middle of a write leaves its temporary file behind; nothing else will.
        AtomicFile.RemoveStaleTemporaries(PersistentDataDirectory);
    }

    /// <summary>The read-only package directory.</summary>
    public string DataPath { get; }

    /// <summary>The writable per-user data directory.</summary>
    public string PersistentDataDirectory { get; }

    /// <summary>The default persistent directory for an application id (the user's data directory).</summary>
    public static string DefaultPersistentDirectory(string appId) =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), appId);
}
