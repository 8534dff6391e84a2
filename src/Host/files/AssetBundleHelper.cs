using Engine;

/// <summary>
/// Loads the scrambled asset archives from the persistent directory or the packed files, and copies packed
/// files into the persistent "a/" tree that the second module resolver reads.
/// </summary>
public static class AssetBundleHelper
{
    /// <summary>
    /// Loads an archive from a file through an <see cref="AssetBundleFileStream"/>, which the archive keeps
    /// and reads for as long as it is loaded. A file that cannot be opened or read as an archive is logged
    /// and yields nothing.
    /// </summary>
    public static AssetArchive? LoadFromPersistentData(string path)
    {
        path = FileSystem.GetPath(path);
        AssetArchive? archive = null;
        try
        {
            archive = AssetArchive.TryLoad(new AssetBundleFileStream(path, FileMode.Open, FileAccess.Read), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error(e.Message);
        }
        if (archive is null) EngineLog.Error("已加载的 bundle: " + path);
        return archive;
    }

    /// <summary>Loads an archive from a packed file; a missing file is logged as information, an empty one yields nothing.</summary>
    public static AssetArchive? LoadFromStreamingAssets(string path)
    {
        var packed = EngineRuntime.Current.PackedFiles;
        if (!packed.Exists(path))
        {
            EngineLog.Info("File not found" + path);
            return null;
        }
        var bytes = packed.ReadAll(path);
        if (bytes.Length == 0) return null;
        var archive = AssetArchive.TryLoad(new AssetBundleMemoryStream(bytes), path);
        if (archive is null) EngineLog.Error("已加载的bundle: " + path);
        return archive;
    }

    /// <summary>
    /// Copies the packed file "a/" + <paramref name="fileName"/> to the same place under the persistent
    /// directory, bytes unchanged (still scrambled), replacing an existing copy.
    /// </summary>
    public static void CopyStreamingAssetToPersistentPath(string fileName)
    {
        var source = "a/" + fileName;
        var runtime = EngineRuntime.Current;
        var target = Path.Combine(runtime.Paths.PersistentDataDirectory, "a", fileName);
        EngineLog.Info("WTF: " + source);
        if (!runtime.PackedFiles.Exists(source))
        {
            EngineLog.Info("File not found" + source);
            return;
        }
        var bytes = runtime.PackedFiles.ReadAll(source);
        var full = Path.GetFullPath(target);
        var tree = Path.Combine(Path.GetFullPath(runtime.Paths.PersistentDataDirectory), "a") + Path.DirectorySeparatorChar;
        if (!full.StartsWith(tree, StringComparison.Ordinal))
            throw new ArgumentException($"'{fileName}' would be copied outside the persistent \"a/\" tree", nameof(fileName));
        var dir = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(dir)) Directory.CreateDirectory(dir);
        // The rename of the atomic write replaces an existing target in one step.
        AtomicFile.WriteAllBytes(full, bytes);
    }

    // The editor's asset database is not part of a device build: these report nothing.

    public static List<string> GetAllAssetBundleNames() => new();

    public static List<string> GetAssetNamesFromAssetBundle(string bundle) => new();

    public static List<string> GetAssetPathsFromAssetBundleAndAssetName(string bundleName, string assetName) => new();

    public static Asset? LoadAssetAtPath(string path, Type type) => null;
}
