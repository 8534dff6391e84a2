namespace Engine;

/// <summary>The application data directory (the package) and the persistent data directory.</summary>
public sealed class AppPaths
{
    public AppPaths(string packageDirectory, string persistentDirectory)
    {
        DataPath = Path.GetFullPath(string.IsNullOrEmpty(packageDirectory) ? "." : packageDirectory);
        PersistentDataPath = Path.GetFullPath(string.IsNullOrEmpty(persistentDirectory)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "GemGarden")
            : persistentDirectory);
        Directory.CreateDirectory(PersistentDataPath);
    }

    /// <summary>The read-only package directory.</summary>
    public string DataPath { get; }

    /// <summary>The writable per-user data directory.</summary>
    public string PersistentDataPath { get; }

    /// <summary>The default persistent directory for an application id (the user's data directory).</summary>
    public static string DefaultPersistentDirectory(string appId) =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), appId);
}

/// <summary>Writes files so that readers see the old content or the new, never a torn file.</summary>
public static class AtomicFile
{
    /// <param name="unixMode">On Unix, the permissions of the new file (for files only the user may read).</param>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, UnixFileMode? unixMode = null)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = full + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (unixMode is { } mode && !OperatingSystem.IsWindows()) options.UnixCreateMode = mode;
            using (var fs = new FileStream(temp, options))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { }
            throw;
        }
    }

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));
}
