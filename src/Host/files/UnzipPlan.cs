using System.IO.Compression;
using System.IO.Hashing;
using Engine;

/// <summary>
/// One checked extraction of a ZIP archive: every entry is looked at before anything is written, then the
/// files are streamed to disk. A failure during the writing removes what this extraction wrote.
/// </summary>
internal sealed class UnzipPlan
{
    private const int UnixFileTypeMask = 0xF000;
    private const int UnixSymbolicLink = 0xA000;

    private readonly string _zipPath;
    private readonly string _root;
    private readonly List<(ZipArchiveEntry Entry, string Target)> _files = new();
    private readonly List<string> _newDirectories = new();

    private UnzipPlan(string zipPath, string root)
    {
        _zipPath = zipPath;
        _root = Path.TrimEndingDirectorySeparator(root);
    }

    public static UnzipPlan Check(ZipArchive archive, string zipPath, string outputPath, string root)
    {
        var plan = new UnzipPlan(zipPath, root);
        root = plan._root;
        var rootWithSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        var targets = new HashSet<string>(StringComparer.Ordinal);
        var directories = new HashSet<string>(StringComparer.Ordinal);
        var checkedPaths = new HashSet<string>(StringComparer.Ordinal);

        foreach (var entry in archive.Entries)
        {
            var name = entry.FullName;
            if (name.Contains('\0'))
                throw plan.Refuse($"entry '{name.Replace("\0", "\\0")}' has a NUL character in its name");
            if (((entry.ExternalAttributes >> 16) & UnixFileTypeMask) == UnixSymbolicLink)
                throw plan.Refuse($"entry '{name}' is a symbolic link");

            var target = Path.GetFullPath(Path.Combine(root, name));
            var isDirectory = name.EndsWith('/') || name.EndsWith('\\');
            var inside = target.StartsWith(rootWithSeparator, StringComparison.Ordinal)
                         || (isDirectory && Path.TrimEndingDirectorySeparator(target) == Path.TrimEndingDirectorySeparator(root));
            if (!inside)
                throw plan.Refuse($"entry '{name}' would land outside '{outputPath}'");
            plan.RefuseLinksOnTheWay(name, Path.TrimEndingDirectorySeparator(target), checkedPaths);

            if (isDirectory)
            {
                directories.Add(Path.TrimEndingDirectorySeparator(target));
                continue;
            }
            if (File.Exists(target) || Directory.Exists(target))
                throw plan.Refuse($"the target of entry '{name}' already exists: '{target}'");
            if (!targets.Add(target))
                throw plan.Refuse($"entry '{name}' appears twice");

            plan._files.Add((entry, target));
            directories.Add(Path.GetDirectoryName(target)!);
        }

        if (SizeProblem(archive) is { } problem) throw plan.Refuse(problem);

        plan.PlanDirectories(directories);
        return plan;
    }

    /// <summary>
    /// Why the entries of <paramref name="archive"/> may not be unpacked, judged by the sizes they declare
    /// against the limits of <see cref="FileSystem"/>; null when they may. The decompressor stops an entry
    /// at its declared size, so the declared sizes bound what unpacking can produce.
    /// </summary>
    internal static string? SizeProblem(ZipArchive archive)
    {
        long declared = 0, compressed = 0;
        foreach (var entry in archive.Entries)
        {
            declared += entry.Length;
            compressed += entry.CompressedLength;
        }
        if (declared > FileSystem.UnzipMaxTotalBytes)
            return $"its entries declare {declared} bytes, more than the limit of {FileSystem.UnzipMaxTotalBytes}";
        if (declared > FileSystem.UnzipRatioFreeBytes && declared > FileSystem.UnzipMaxRatio * Math.Max(compressed, 1))
            return $"its entries expand {declared} bytes out of {compressed}, more than {FileSystem.UnzipMaxRatio} times";
        return null;
    }

    /// <summary>Writes the planned directories and files.</summary>
    public void Extract()
    {
        var written = new List<string>();
        try
        {
            foreach (var dir in _newDirectories) Directory.CreateDirectory(dir);
            var buffer = new byte[81920];
            foreach (var (entry, target) in _files)
            {
                using var pending = AtomicFile.Begin(target, createDirectory: false);
                var crc = new Crc32();
                using (var source = entry.Open())
                {
                    long total = 0;
                    int n;
                    while ((n = source.Read(buffer, 0, buffer.Length)) > 0)
                    {
                        total += n;
                        // The declared sizes were checked against the limits; an entry must not outgrow them.
                        if (total > entry.Length)
                            throw Refuse($"entry '{entry.FullName}' unpacks to more than the {entry.Length} bytes it declares");
                        crc.Append(buffer.AsSpan(0, n));
                        pending.Stream.Write(buffer, 0, n);
                    }
                    if (total != entry.Length || crc.GetCurrentHashAsUInt32() != entry.Crc32)
                        throw Refuse($"entry '{entry.FullName}' is damaged (its size or checksum is not the one recorded)");
                }
                pending.Commit();
                written.Add(target);
            }
        }
        catch
        {
            foreach (var file in written)
                try { File.Delete(file); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            for (var i = _newDirectories.Count - 1; i >= 0; i--)
                try { Directory.Delete(_newDirectories[i]); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    private IOException Refuse(string reason) => new($"[Verdo][FileSystem] Unzip '{_zipPath}': {reason}");

    // A symbolic link inside the output directory (put there before, or by anyone) would carry the write
    // elsewhere; every existing step from the output directory down to the target must be a plain one.
    private void RefuseLinksOnTheWay(string name, string target, HashSet<string> checkedPaths)
    {
        var relative = Path.GetRelativePath(_root, target);
        if (relative == ".") return;
        var path = _root;
        foreach (var part in relative.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            path = Path.Combine(path, part);
            if (!checkedPaths.Add(path)) continue;
            FileAttributes attributes;
            try { attributes = File.GetAttributes(path); }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return; }
            if ((attributes & FileAttributes.ReparsePoint) != 0)
                throw Refuse($"entry '{name}' would be written through the symbolic link '{path}'");
        }
    }

    // Directories to create, parents first, and only those that are not there yet, so that a failed
    // extraction can take away exactly what it added.
    private void PlanDirectories(HashSet<string> directories)
    {
        var all = new SortedSet<string>(StringComparer.Ordinal) { _root };
        foreach (var dir in directories)
            for (var d = dir; d.Length > _root.Length && all.Add(d); d = Path.GetDirectoryName(d)!) { }
        // Ordinal order puts every directory after its parent, which is a prefix of it.
        foreach (var dir in all)
            if (!Directory.Exists(dir)) _newDirectories.Add(dir);
    }
}
