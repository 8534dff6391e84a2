using System.Text.Json.Nodes;
using Engine;
using Engine.Formats;

namespace Publisher.Building;

/// <summary>What to build from where.</summary>
public sealed record BuildOptions
{
    public required string ScriptsDir { get; init; }

    /// <summary>Root of the CDN tree to write.</summary>
    public required string OutDir { get; init; }

    /// <summary>Package whose Resources receive the scrambled script copies; null leaves every package alone.</summary>
    public string? PackageDir { get; init; }

    public required BuildSettings Settings { get; init; }

    /// <summary>Absolute base URL the tree will be served from; null lets the serving publisher fill it in.</summary>
    public string? BaseUrl { get; init; }

    /// <summary>"latest_version" of every tag file; the settings' package version code when null.</summary>
    public int? LatestVersion { get; init; }

    /// <summary>Extra tag-file members: a package version code and the tag that build gets.</summary>
    public IReadOnlyDictionary<int, string> VersionTags { get; init; } = new Dictionary<int, string>();
}

public enum FileChange { Unchanged, Added, Changed, Removed }

/// <summary>One script of a build and how it compares with the previous publish.</summary>
public sealed record BuiltFile(string FileName, long Bytes, string Md5, string CdnName, FileChange Change);

public sealed record BuildResult(
    IReadOnlyList<BuiltFile> Files,
    IReadOnlyList<string> RemovedFiles,
    string CatalogueName,
    string DigestManifestName,
    long Id,
    bool ContentChanged,
    IReadOnlyList<string> WrittenPaths)
{
    public long TotalBytes => Files.Sum(f => f.Bytes);
}

/// <summary>
/// Turns the Lua sources into the packaged script copies and the CDN tree. Every output is a pure function
/// of the sources, the settings and the options, except the publish id, which grows by one whenever the
/// catalogue (and so any content) differs from the previous publish. Files are only written when their
/// bytes change, so a build of unchanged sources touches nothing.
/// </summary>
public sealed class ContentBuilder
{
    private readonly Action<string> _log;

    public ContentBuilder(Action<string> log) => _log = log;

    public BuildResult Build(BuildOptions options)
    {
        var settings = options.Settings;
        var scrambler = new Scrambler(settings.ScramblingKey);
        var baseUrl = options.BaseUrl is null ? null : CheckBaseUrl(options.BaseUrl);
        var latest = options.LatestVersion ?? settings.BundleVersionCode;
        foreach (var (code, tag) in options.VersionTags)
        {
            if (code < 0) throw new PublishException($"Version code {code} of a version tag must not be negative");
            CheckTag(tag);
        }

        var sources = ScriptSource.LoadAll(options.ScriptsDir);
        _log($"Building {sources.Count} script(s) from {options.ScriptsDir}");

        var out_ = Path.GetFullPath(options.OutDir);
        var written = new List<string>();
        var previous = PublishState.Read(out_);
        var previousCatalogue = ReadPreviousCatalogue(out_, previous);

        // Scripts: scrambled bytes, their digest and their content-addressed CDN name.
        var files = new List<BuiltFile>();
        var scrambledByName = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var source in sources)
        {
            var scrambled = scrambler.Apply(source.Bytes);
            scrambledByName[source.FileName] = scrambled;
            var md5 = Digests.Md5Hex(scrambled);
            var cdnName = CdnName(scrambled, ".bin");
            var change = previousCatalogue is null || !previousCatalogue.TryGetValue("Scripts/" + source.FileName, out var oldName)
                ? FileChange.Added
                : oldName == cdnName ? FileChange.Unchanged : FileChange.Changed;
            files.Add(new BuiltFile(source.FileName, scrambled.Length, md5, cdnName, change));
            if (WriteIfChanged(out_, TreeLayout.CdnFolder + "/" + cdnName, scrambled)) written.Add(TreeLayout.CdnFolder + "/" + cdnName);
            _log($"  {source.FileName,-40} {scrambled.Length,9} B  md5 {md5}  {Describe(change)}");
        }

        var removed = previousCatalogue is null
            ? new List<string>()
            : previousCatalogue.Keys
                .Where(k => k.StartsWith("Scripts/", StringComparison.Ordinal) && k != TreeLayout.CdnDigestManifestKey)
                .Select(k => k["Scripts/".Length..])
                .Where(n => !scrambledByName.ContainsKey(n))
                .ToList();
        foreach (var name in removed) _log($"  {name,-40} removed");

        // The CDN digest manifest (scrambled) and the catalogue (plain) that names everything.
        var digestManifest = scrambler.Apply(ManifestText.WriteUtf8(files.Select(f => KeyValuePair.Create(f.FileName, f.Md5))));
        var digestManifestName = CdnName(digestManifest, ".bin");
        if (WriteIfChanged(out_, TreeLayout.CdnFolder + "/" + digestManifestName, digestManifest)) written.Add(TreeLayout.CdnFolder + "/" + digestManifestName);

        var catalogueEntries = files.Select(f => KeyValuePair.Create("Scripts/" + f.FileName, f.CdnName)).ToList();
        catalogueEntries.Add(KeyValuePair.Create(TreeLayout.CdnDigestManifestKey, digestManifestName));
        var catalogue = ManifestText.WriteUtf8(catalogueEntries);
        var catalogueName = CdnName(catalogue, ".txt");
        if (WriteIfChanged(out_, TreeLayout.CdnFolder + "/" + catalogueName, catalogue)) written.Add(TreeLayout.CdnFolder + "/" + catalogueName);

        // Tag files and server lists.
        var envTags = TreeLayout.Environments.ToDictionary(e => e, e => e);
        foreach (var environment in TreeLayout.Environments)
        {
            var tagFile = new JsonObject { ["latest_version"] = latest, ["below_latest"] = envTags[environment] };
            foreach (var (code, tag) in options.VersionTags.OrderBy(p => p.Key)) tagFile[code.ToString(System.Globalization.CultureInfo.InvariantCulture)] = tag;
            var path = TreeLayout.TagFile(environment);
            if (WriteIfChanged(out_, path, PublishState.JsonBytes(tagFile))) written.Add(path);
        }

        var extraTags = options.VersionTags.Values.Distinct(StringComparer.Ordinal).ToList();
        var serverListTags = TreeLayout.Environments.Where(e => e != TreeLayout.TestEnvironment).Concat(extraTags).Distinct(StringComparer.Ordinal).ToList();
        var testServerListTags = new[] { TreeLayout.TestEnvironment }.Concat(extraTags).Distinct(StringComparer.Ordinal).ToList();
        foreach (var (path, tags) in new[] { (TreeLayout.ServerList, serverListTags), (TreeLayout.ServerListTest, testServerListTags) })
        {
            if (baseUrl is not null)
            {
                if (WriteIfChanged(out_, path, PublishState.ServerListJson(tags, baseUrl))) written.Add(path);
            }
            else if (File.Exists(TreeLayout.OnDisk(out_, path)))
            {
                // Without a base URL the serving publisher answers the server lists from its own address;
                // a file left from a build with a base URL would shadow that answer.
                File.Delete(TreeLayout.OnDisk(out_, path));
                written.Add(path + " (removed)");
            }
        }

        // Endpoint state.
        var contentChanged = previous is null || previous.Catalogue != catalogueName;
        var id = previous is null ? 1 : contentChanged ? previous.Id + 1 : previous.Id;
        var state = new PublishState(id, catalogueName, baseUrl, serverListTags, testServerListTags);
        if (WriteIfChanged(out_, TreeLayout.StateFile, state.ToJsonBytes())) written.Add(TreeLayout.StateFile);

        if (options.PackageDir is not null)
            written.AddRange(WritePackage(options.PackageDir, scrambler, sources, scrambledByName, files));

        var result = new BuildResult(files, removed, catalogueName, digestManifestName, id, contentChanged, written);
        Summarise(result, out_, baseUrl);
        return result;
    }

    private IEnumerable<string> WritePackage(string packageDir, Scrambler scrambler, IReadOnlyList<ScriptSource> sources,
        Dictionary<string, byte[]> scrambledByName, List<BuiltFile> files)
    {
        var resources = Path.Combine(Path.GetFullPath(packageDir), TreeLayout.PackageResources);
        var written = new List<string>();
        var manifestPath = Path.Combine(resources, TreeLayout.PackageDigestManifest);

        // Copies of scripts that were packaged before but have no source any more are removed, so the
        // package cannot run a module that no longer exists. Only names the old manifest lists are touched.
        if (File.Exists(manifestPath))
        {
            OrderedDictionary<string, string>? old = null;
            try
            {
                var bytes = File.ReadAllBytes(manifestPath);
                scrambler.ApplyInPlace(bytes);
                old = ManifestText.Parse(bytes);
            }
            catch (ManifestFormatException e)
            {
                _log($"warning: the old {TreeLayout.PackageDigestManifest} cannot be read ({e.Message}); stale packaged copies are left in place");
            }

            foreach (var name in old?.Keys ?? Enumerable.Empty<string>())
            {
                if (scrambledByName.ContainsKey(name)) continue;
                var stale = TreeLayout.OnDisk(resources, name + ".lua");
                if (File.Exists(stale))
                {
                    File.Delete(stale);
                    written.Add($"{TreeLayout.PackageResources}/{name}.lua (removed)");
                }
            }
        }

        foreach (var source in sources)
        {
            if (WriteIfChanged(resources, source.FileName + ".lua", scrambledByName[source.FileName]))
                written.Add($"{TreeLayout.PackageResources}/{source.FileName}.lua");
        }

        var manifest = scrambler.Apply(ManifestText.WriteUtf8(files.Select(f => KeyValuePair.Create(f.FileName, f.Md5))));
        if (WriteIfChanged(resources, TreeLayout.PackageDigestManifest, manifest))
            written.Add($"{TreeLayout.PackageResources}/{TreeLayout.PackageDigestManifest}");
        _log($"Package: {sources.Count} scrambled copies and {TreeLayout.PackageDigestManifest} in {resources}");
        return written;
    }

    private OrderedDictionary<string, string>? ReadPreviousCatalogue(string root, PublishState? previous)
    {
        if (previous is null) return null;
        var path = TreeLayout.OnDisk(root, TreeLayout.CdnFolder + "/" + previous.Catalogue);
        if (!File.Exists(path))
        {
            _log($"warning: the previous catalogue {previous.Catalogue} is missing; every file counts as added");
            return null;
        }

        return ManifestText.Parse(File.ReadAllBytes(path));
    }

    private void Summarise(BuildResult result, string root, string? baseUrl)
    {
        int Count(FileChange c) => result.Files.Count(f => f.Change == c);
        _log($"Catalogue {result.CatalogueName}, digest manifest {result.DigestManifestName}");
        _log($"{result.Files.Count} file(s), {result.TotalBytes} bytes: {Count(FileChange.Added)} added, {Count(FileChange.Changed)} changed, " +
             $"{Count(FileChange.Unchanged)} unchanged, {result.RemovedFiles.Count} removed");
        _log(result.ContentChanged ? $"Publish id {result.Id} (content changed)" : $"Publish id {result.Id} (nothing changed)");
        _log(result.WrittenPaths.Count == 0 ? "No file written." : $"{result.WrittenPaths.Count} file(s) written under {root} or the package");
        if (baseUrl is null) _log("No base URL given: the server lists are answered by 'serve' from its own address.");
    }

    /// <summary>Content-addressed name: SHA-256 of the bytes as served.</summary>
    private static string CdnName(byte[] bytes, string extension) => Digests.Sha256Hex(bytes.AsSpan()) + extension;

    private static string Describe(FileChange change) => change switch
    {
        FileChange.Added => "added",
        FileChange.Changed => "changed",
        _ => "unchanged",
    };

    /// <summary>
    /// The game takes code only over HTTPS (plain HTTP from this machine alone), so a server list with any
    /// other URL would strand every player at the boot.
    /// </summary>
    private static string CheckBaseUrl(string value)
    {
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || !string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment))
            throw new PublishException($"Base URL '{value}' must be an absolute https URL without query or fragment");
        if (uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback)
            throw new PublishException($"Base URL '{value}' must use https: the game refuses plain http except from a loopback address (127.0.0.1, localhost, ::1)");
        return value.TrimEnd('/');
    }

    private static void CheckTag(string tag)
    {
        if (string.IsNullOrEmpty(tag) || tag.Any(char.IsControl))
            throw new PublishException($"Tag '{tag}' must be a non-empty text without control characters");
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="relative"/> under <paramref name="root"/> unless the file
    /// already holds exactly those bytes. The new content goes to a temporary file first and is renamed into
    /// place, so a reader (the server, a web server) never sees half a file.
    /// </summary>
    internal static bool WriteIfChanged(string root, string relative, byte[] bytes)
    {
        var path = TreeLayout.OnDisk(root, relative);
        if (File.Exists(path))
        {
            var info = new FileInfo(path);
            if (info.Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return false;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = path + ".tmp-" + Environment.ProcessId;
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
        return true;
    }
}
