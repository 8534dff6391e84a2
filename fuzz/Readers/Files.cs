using Engine;

namespace Fuzz.Readers;

/// <summary>Asset archives (scrambled ZIP containers of resources) and the checked extraction of downloaded ZIP files.</summary>
internal static class Files
{
    public static IEnumerable<FuzzTarget> All()
    {
        yield return new("archive", "a scrambled asset archive (ZIP) and every asset in it", Archive, e => e is InvalidDataException);
        yield return new("unzip", "a downloaded ZIP file extracted into a directory", Unzip,
            e => e is InvalidDataException or IOException);
    }

    /// <summary>The input is the plain archive; it is scrambled first, so the reader's stream unscrambles it again.</summary>
    private static void Archive(byte[] input)
    {
        var scrambled = (byte[])input.Clone();
        for (var i = 0; i < scrambled.Length; i++) scrambled[i] ^= AssetBundleFileStream.KEY;
        using var archive = AssetArchive.Load(new AssetBundleMemoryStream(scrambled), "fuzz");
        foreach (var name in archive.AssetNames)
        {
            archive.Contains(name);
            archive.LoadBytes(name);
        }
        archive.LoadAllAssets();
        archive.LoadAsset("missing/name");
    }

    private static string? _work;

    /// <summary>
    /// Extracts into "out" inside a directory of its own. Whatever the archive holds, nothing may appear
    /// beside "out", and a refused archive leaves "out" as it was (empty).
    /// </summary>
    private static void Unzip(byte[] input)
    {
        _work ??= Directory.CreateTempSubdirectory("fuzz-unzip-").FullName;
        var zip = Path.Combine(_work, "in.zip");
        var output = Path.Combine(_work, "out");
        if (Directory.Exists(output)) Directory.Delete(output, recursive: true);
        Directory.CreateDirectory(output);
        File.WriteAllBytes(zip, input);
        try
        {
            FileSystem.Unzip(zip, output, null);
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            if (Directory.EnumerateFileSystemEntries(output, "*", SearchOption.AllDirectories).Any(p => File.Exists(p)))
                throw new BrokenPromiseException("a refused archive left files behind: " + e.Message);
            throw;
        }
        finally
        {
            var stray = Directory.EnumerateFileSystemEntries(_work).Where(p => p != zip && p != output).ToList();
            if (stray.Count > 0)
            {
                foreach (var p in stray)
                {
                    if (Directory.Exists(p)) Directory.Delete(p, true);
                    else File.Delete(p);
                }
                throw new BrokenPromiseException("the extraction wrote outside its directory: " + string.Join(", ", stray));
            }
        }
    }
}
