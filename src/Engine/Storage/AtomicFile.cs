using System.Text.RegularExpressions;

namespace Engine;

/// <summary>
/// Writes files so that readers see the old content or the new, never a torn file: the bytes go to a
/// temporary file beside the target ("name.&lt;8 hex digits&gt;.tmp"), are flushed to disk and then renamed
/// over the target. The temporary file is held with an exclusive lock while it is written, so a file of
/// that naming that can be locked belongs to a writer that is gone.
/// </summary>
public static partial class AtomicFile
{
    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/>; missing directories are created.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => WriteAllBytes(path, bytes, createDirectory: true);

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/> with the given Unix permissions; missing directories are created.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, UnixFileMode unixMode) =>
        WriteAllBytes(path, bytes, createDirectory: true, unixMode);

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/>. With <paramref name="createDirectory"/> false a
    /// missing directory is the caller's error (<see cref="DirectoryNotFoundException"/>).
    /// </summary>
    /// <param name="unixMode">On Unix, the permissions of the new file (for files only the user may read).</param>
    /// <param name="flushToDisk">
    /// False for files whose last change may be lost in a power cut (a queue of reports that are sent again
    /// anyway): the rename still gives readers the old file or the new one, without waiting for the disk.
    /// </param>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool createDirectory, UnixFileMode? unixMode = null, bool flushToDisk = true)
    {
        using var temp = Begin(path, createDirectory, unixMode);
        temp.Stream.Write(bytes);
        temp.Commit(flushToDisk);
    }

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Starts an atomic write to <paramref name="path"/>: write to <see cref="Pending.Stream"/>, then
    /// <see cref="Pending.Commit"/>. Disposing without committing removes the temporary file and leaves the
    /// target as it was.
    /// </summary>
    public static Pending Begin(string path, bool createDirectory = true, UnixFileMode? unixMode = null)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (createDirectory && !string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = full + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (unixMode is { } mode && !OperatingSystem.IsWindows()) options.UnixCreateMode = mode;
        return new Pending(full, temp, new FileStream(temp, options));
    }

    /// <summary>An atomic write in progress.</summary>
    public sealed class Pending : IDisposable
    {
        private readonly string _target;
        private readonly string _temp;
        private bool _done;

        internal Pending(string target, string temp, FileStream stream)
        {
            _target = target;
            _temp = temp;
            Stream = stream;
        }

        public Stream Stream { get; }

        /// <summary>Flushes the bytes (to disk, unless <paramref name="flushToDisk"/> is false) and puts them in place of the target.</summary>
        public void Commit(bool flushToDisk = true)
        {
            ObjectDisposedException.ThrowIf(_done, this);
            try
            {
                ((FileStream)Stream).Flush(flushToDisk);
                Stream.Dispose();
                File.Move(_temp, _target, overwrite: true);
                _done = true;
            }
            finally
            {
                if (!_done) Dispose();
            }
        }

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            try
            {
                // Disposing flushes what is still buffered; on a full disk that fails like the write did,
                // and the temporary file must go all the same.
                Stream.Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
            try { File.Delete(_temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    [GeneratedRegex(@"\.[0-9a-f]{8}\.tmp$", RegexOptions.CultureInvariant)]
    private static partial Regex TemporaryName();

    /// <summary>True for a name that this class gives its temporary files.</summary>
    public static bool IsTemporaryName(string fileName) => TemporaryName().IsMatch(fileName);

    /// <summary>
    /// Removes, under <paramref name="directory"/> and its subdirectories, the temporary files left by writes
    /// that never finished (their writer was killed). A temporary file that a live writer still holds is left
    /// alone. Logs how many were removed; returns that number.
    /// </summary>
    public static int RemoveStaleTemporaries(string directory)
    {
        if (!Directory.Exists(directory)) return 0;
        var removed = 0;
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, AttributesToSkip = FileAttributes.ReparsePoint };
        foreach (var file in Directory.EnumerateFiles(directory, "*.tmp", options))
        {
            if (!IsTemporaryName(Path.GetFileName(file))) continue;
            try
            {
                // The writer holds its file exclusively until it renames it; if we get the lock, nobody writes it.
                using (new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.None)) { }
                File.Delete(file);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Still being written, or not ours to remove: leave it.
            }
        }
        if (removed > 0) EngineLog.Info($"[Storage] removed {removed} temporary file(s) of unfinished writes under {directory}");
        return removed;
    }

    /// <summary>
    /// Removes the temporary files that writes of <paramref name="filePath"/> left behind: a kill during a write
    /// leaves its temporary file, which never holds the only copy. For a file that one owner reads before it writes.
    /// </summary>
    public static void RemoveLeftoverTemporaries(string filePath)
    {
        var dir = Path.GetDirectoryName(filePath)!;
        if (!Directory.Exists(dir)) return;
        foreach (var temp in Directory.EnumerateFiles(dir, Path.GetFileName(filePath) + ".*.tmp"))
        {
            try
            {
                File.Delete(temp);
            }
            catch (IOException)
            {
            }
        }
    }
}
