using System.IO.Compression;
using Engine;

/// <summary>
/// Plain file-system access for scripts, the code updater and the HTTP client. Paths are used as given;
/// file-system errors propagate to the caller. Files are written through a temporary name and renamed into
/// place, so no reader ever sees half a file.
/// </summary>
public static class FileSystem
{
    /// <summary>Returns <paramref name="path"/> unchanged.</summary>
    public static string GetPath(string path) => path;

    /// <summary>
    /// Extracts every entry of the ZIP archive at <paramref name="zipPath"/> into <paramref name="outputPath"/>
    /// (created as needed), then calls <paramref name="callback"/> with (true, ""). The whole archive is checked
    /// before anything is written: an entry that would land outside the output directory, or whose target
    /// already exists, fails the extraction with an error, and the callback is not called.
    /// </summary>
    public static void Unzip(string zipPath, string outputPath, Action<bool, string>? callback)
    {
        ArgumentNullException.ThrowIfNull(zipPath);
        ArgumentNullException.ThrowIfNull(outputPath);
        var root = Path.GetFullPath(outputPath);
        var rootWithSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;

        using (var archive = ZipFile.OpenRead(zipPath))
        {
            var files = new List<(ZipArchiveEntry Entry, string Target)>();
            var directories = new List<string>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var entry in archive.Entries)
            {
                var target = Path.GetFullPath(Path.Combine(root, entry.FullName));
                var isDirectory = entry.FullName.EndsWith('/') || entry.FullName.EndsWith('\\');
                var inside = target.StartsWith(rootWithSeparator, StringComparison.Ordinal)
                             || (isDirectory && Path.TrimEndingDirectorySeparator(target) == Path.TrimEndingDirectorySeparator(root));
                if (!inside)
                    throw new IOException($"[Verdo][FileSystem] Unzip '{zipPath}': entry '{entry.FullName}' would land outside '{outputPath}'");
                if (isDirectory)
                {
                    directories.Add(target);
                    continue;
                }
                if (File.Exists(target) || Directory.Exists(target))
                    throw new IOException($"[Verdo][FileSystem] Unzip '{zipPath}': the target of entry '{entry.FullName}' already exists: '{target}'");
                if (!seen.Add(target))
                    throw new IOException($"[Verdo][FileSystem] Unzip '{zipPath}': entry '{entry.FullName}' appears twice");
                files.Add((entry, target));
            }

            Directory.CreateDirectory(root);
            foreach (var dir in directories) Directory.CreateDirectory(dir);
            foreach (var (entry, target) in files)
            {
                using var source = entry.Open();
                using var buffer = new MemoryStream(entry.Length > int.MaxValue ? 0 : (int)entry.Length);
                source.CopyTo(buffer);
                AtomicFile.WriteAllBytes(target, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
            }
        }

        callback?.Invoke(true, string.Empty);
    }

    /// <summary>True if a file (not a directory) exists at <paramref name="path"/>.</summary>
    public static bool Exists(string path) => File.Exists(path);

    public static void Delete(string path) => File.Delete(path);

    /// <summary>Moves or renames a file.</summary>
    public static void Move(string src, string dst) => File.Move(src, dst);

    public static bool DirectoryExists(string path) => Directory.Exists(path);

    /// <summary>Creates the directory and any missing parents.</summary>
    public static void DirectoryCreate(string path) => Directory.CreateDirectory(path);

    /// <summary>Deletes the directory; with <paramref name="recursive"/> false it must be empty.</summary>
    public static void DirectoryDelete(string path, bool recursive) => Directory.Delete(path, recursive);

    /// <summary>The whole file; a missing file is an error.</summary>
    public static byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    /// <summary>Creates or replaces the file with exactly these bytes, atomically.</summary>
    public static void WriteAllBytes(string path, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(bytes);
        AtomicFile.WriteAllBytes(path, bytes);
    }
}
