namespace Publisher.Building;

/// <summary>Raised when the build cannot go on: unreadable input, a script name the pipeline cannot carry.</summary>
public sealed class PublishException : Exception
{
    public PublishException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// One Lua source file. Its file name is the module name with dots replaced by slashes, which is the path
/// relative to the scripts folder without ".lua".
/// </summary>
public sealed record ScriptSource(string FileName, string FullPath, byte[] Bytes)
{
    public string ModuleName => FileName.Replace('/', '.');

    /// <summary>
    /// Reads every "*.lua" file under <paramref name="scriptsDir"/>, ordered by file name. Hidden files and
    /// folders (leading dot) are skipped. Names that could not round-trip through module names, manifests
    /// or stored names are refused with the offending path.
    /// </summary>
    public static IReadOnlyList<ScriptSource> LoadAll(string scriptsDir)
    {
        if (!Directory.Exists(scriptsDir))
            throw new PublishException($"Scripts folder '{scriptsDir}' does not exist");
        var root = Path.GetFullPath(scriptsDir);
        var found = new List<ScriptSource>();
        var byStoredName = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var path in Walk(root))
        {
            var relative = Path.GetRelativePath(root, path).Replace(Path.DirectorySeparatorChar, '/');
            var fileName = relative[..^".lua".Length];
            CheckFileName(fileName, relative);
            var lower = fileName.ToLowerInvariant();
            if (byStoredName.TryGetValue(lower, out var other))
                throw new PublishException($"Scripts '{other}.lua' and '{relative}' differ only in letter case and would be stored as one file");
            byStoredName[lower] = fileName;
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new PublishException($"Script '{path}' cannot be read: {e.Message}", e);
            }

            found.Add(new ScriptSource(fileName, path, bytes));
        }

        if (found.Count == 0) throw new PublishException($"Scripts folder '{scriptsDir}' holds no .lua file");
        found.Sort((a, b) => string.CompareOrdinal(a.FileName, b.FileName));
        return found;
    }

    private static IEnumerable<string> Walk(string dir)
    {
        foreach (var file in Directory.EnumerateFiles(dir))
        {
            var name = Path.GetFileName(file);
            if (!name.StartsWith('.') && name.EndsWith(".lua", StringComparison.Ordinal)) yield return file;
        }

        foreach (var sub in Directory.EnumerateDirectories(dir))
        {
            if (Path.GetFileName(sub).StartsWith('.')) continue;
            foreach (var file in Walk(sub)) yield return file;
        }
    }

    private static void CheckFileName(string fileName, string relative)
    {
        foreach (var segment in fileName.Split('/'))
        {
            if (segment.Length == 0)
                throw new PublishException($"Script '{relative}' has an empty name");
            foreach (var c in segment)
            {
                if (c == '.')
                    throw new PublishException($"Script '{relative}': a '.' inside a name would read as a module separator; rename the file or folder");
                if (c == '"' || c == '\\' || char.IsWhiteSpace(c) || char.IsControl(c))
                    throw new PublishException($"Script '{relative}': names may not hold white space, quotes, backslashes or control characters");
            }
        }

        if (string.Equals(fileName, TreeLayout.CdnDigestManifestStoredAs, StringComparison.OrdinalIgnoreCase))
            throw new PublishException($"Script '{relative}' would be stored where the code updater keeps its digest manifest; rename it");
    }
}
