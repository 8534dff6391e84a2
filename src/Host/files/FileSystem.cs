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
    /// The most bytes one <see cref="Unzip"/> may write, all entries together: the build setting
    /// "unzipMaxBytes", given at start. The default keeps a hostile archive from filling the disk.
    /// </summary>
    internal static long UnzipMaxTotalBytes { get; set; } = Shared.BuildSettings.DefaultUnzipMaxBytes;

    /// <summary>
    /// The highest expansion an archive may have: the bytes written by <see cref="Unzip"/> over the archive's
    /// compressed bytes (the build setting "unzipMaxRatio"). Checked once the archive expands to more than
    /// <see cref="UnzipRatioFreeBytes"/>, so small files of one repeated byte still unpack.
    /// </summary>
    internal static double UnzipMaxRatio { get; set; } = Shared.BuildSettings.DefaultUnzipMaxRatio;

    /// <summary>Below this many bytes written the expansion ratio is not checked.</summary>
    internal static long UnzipRatioFreeBytes { get; set; } = 1024 * 1024;

    /// <summary>
    /// Extracts every entry of the ZIP archive at <paramref name="zipPath"/> into <paramref name="outputPath"/>
    /// (created as needed), then calls <paramref name="callback"/> with (true, ""). The whole archive is checked
    /// before anything is written; it is refused with an error, and the callback is not called, when an entry
    /// would land outside the output directory (also through a symbolic link already there), when a target
    /// already exists, when an entry is a symbolic link or its name holds a NUL, or when the entries declare
    /// more than the size limits allow. Entries are streamed to disk; an entry that unpacks to more than it
    /// declared, or whose checksum does not match, stops the extraction and the files written so far are
    /// removed again.
    /// </summary>
    public static void Unzip(string zipPath, string outputPath, Action<bool, string>? callback)
    {
        ArgumentNullException.ThrowIfNull(zipPath);
        ArgumentNullException.ThrowIfNull(outputPath);
        var root = Path.GetFullPath(outputPath);

        using (var archive = ZipFile.OpenRead(zipPath))
        {
            var plan = UnzipPlan.Check(archive, zipPath, outputPath, root);
            plan.Extract();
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

    /// <summary>
    /// Creates or replaces the file with exactly these bytes, atomically. The directory must exist: a missing
    /// one is the caller's <see cref="DirectoryNotFoundException"/>, as for any other file write.
    /// </summary>
    public static void WriteAllBytes(string path, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(bytes);
        AtomicFile.WriteAllBytes(path, bytes, createDirectory: false);
    }
}
