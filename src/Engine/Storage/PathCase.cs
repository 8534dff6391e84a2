namespace Engine;

/// <summary>
/// Finds files by a relative path without regard to letter case, for lookups whose other forms are
/// case-blind already (names compared through a hash of the lower-cased name). An exact match always wins;
/// among several entries that differ only in case, the first in ordinal order is taken, so the answer does
/// not depend on the order the file system lists them in.
/// </summary>
public static class PathCase
{
    /// <summary>The existing file under <paramref name="root"/> at <paramref name="relative"/> ("/"-separated), in any case; or null.</summary>
    public static string? FindFile(string root, string relative)
    {
        var parts = relative.Replace('\\', '/').Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0 || parts.Any(p => p is "." or "..")) return null;
        var current = root;
        for (var i = 0; i < parts.Length; i++)
        {
            var last = i == parts.Length - 1;
            var exact = Path.Combine(current, parts[i]);
            if (last ? File.Exists(exact) : Directory.Exists(exact))
            {
                current = exact;
                continue;
            }
            if (!Directory.Exists(current)) return null;
            var entries = last ? Directory.EnumerateFiles(current) : Directory.EnumerateDirectories(current);
            var match = entries
                .Where(e => string.Equals(Path.GetFileName(e), parts[i], StringComparison.OrdinalIgnoreCase))
                .Order(StringComparer.Ordinal)
                .FirstOrDefault();
            if (match is null) return null;
            current = match;
        }
        return current;
    }
}
