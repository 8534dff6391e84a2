using System.Text.Json.Nodes;
using Shared;
using Shared.Formats;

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

    /// <summary>
    /// Folder of the static pages (the user agreement and the privacy policy the consent window opens), served
    /// under "static/"; null takes the "pages" folder beside the scripts folder when there is one.
    /// </summary>
    public string? PagesDir { get; init; }

    /// <summary>Private key file to sign the release with; null builds an unsigned release.</summary>
    public string? SigningKeyFile { get; init; }

    /// <summary>How many days a signature stays valid from the build (1 or more).</summary>
    public int SignatureDays { get; init; } = DefaultSignatureDays;

    public const int DefaultSignatureDays = 365;

    /// <summary>
    /// Publish under a new id even when the scripts equal the previous publish or an earlier one: a deliberate
    /// rollback is a new release with old content, which games that refuse older releases take.
    /// </summary>
    public bool Republish { get; init; }

    /// <summary>The time a build is made at (signature expiry counts from it); null is the clock.</summary>
    public DateTimeOffset? Now { get; init; }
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
/// catalogue (and so any content) differs from the previous publish or a republish is asked for, and the
/// signature's expiry, which counts from the build. Files are only written when their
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
        CheckVersionTags(options.VersionTags);
        if (options.SignatureDays < 1) throw new PublishException($"A signature must stay valid for 1 day or more, not {options.SignatureDays}");
        var signer = options.SigningKeyFile is null ? null : ReleaseSigner.Load(options.SigningKeyFile, options.OutDir, options.PackageDir);

        var sources = ScriptSource.LoadAll(options.ScriptsDir);
        _log($"Building {sources.Count} script(s) from {options.ScriptsDir}");

        var tree = new OutputTree(Path.GetFullPath(options.OutDir), "");
        var previous = PublishState.Read(tree.Root);
        var previousCatalogue = ReadPreviousCatalogue(tree.Root, previous);

        var scripts = WriteScripts(tree, scrambler, sources, previousCatalogue);
        var removed = RemovedScripts(previousCatalogue, scripts);
        var (catalogueName, digestManifestName) = WriteCatalogue(tree, scrambler, scripts.Files);
        var contentChanged = previous is null || previous.Catalogue != catalogueName || options.Republish;
        var id = previous is null ? 1 : contentChanged ? previous.Id + 1 : previous.Id;
        if (signer is not null)
            WriteSignature(tree, signer, catalogueName, digestManifestName, id, (options.Now ?? DateTimeOffset.UtcNow).AddDays(options.SignatureDays));
        WriteTagFiles(tree, latest, options.VersionTags);
        WritePages(tree, options.PagesDir ?? Path.Combine(Path.GetDirectoryName(Path.GetFullPath(options.ScriptsDir)) ?? ".", "pages"), required: options.PagesDir is not null);
        var (serverListTags, testServerListTags) = WriteServerLists(tree, baseUrl, options.VersionTags);

        tree.Write(TreeLayout.StateFile, new PublishState(id, catalogueName, baseUrl, serverListTags, testServerListTags).ToJsonBytes());

        var written = tree.Written;
        if (options.PackageDir is not null)
        {
            written.AddRange(WritePackage(options.PackageDir, scrambler, sources, scripts));
            // Sprite atlases: the art folders beside the package ("content/atlases/NAME/*.png").
            written.AddRange(SpriteAtlasBuilder.BuildAll(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(options.PackageDir))!, "atlases"), options.PackageDir, _log));
        }

        var result = new BuildResult(scripts.Files, removed, catalogueName, digestManifestName, id, contentChanged, written);
        Summarise(result, tree.Root, baseUrl, options.Republish);
        return result;
    }

    /// <summary>The scripts of one build, scrambled, with what the catalogue and the package need of them.</summary>
    private sealed record ScrambledScripts(List<BuiltFile> Files, Dictionary<string, byte[]> BytesByName);

    /// <summary>
    /// A tree being written: a file is only written when its bytes change, and each one written is listed
    /// under its relative path with <paramref name="label"/> in front.
    /// </summary>
    private sealed class OutputTree(string root, string label)
    {
        public string Root { get; } = root;

        public List<string> Written { get; } = new();

        public void Write(string relative, byte[] bytes)
        {
            if (WriteIfChanged(Root, relative, bytes)) Written.Add(label + relative);
        }
    }

    private static void CheckVersionTags(IReadOnlyDictionary<int, string> versionTags)
    {
        foreach (var (code, tag) in versionTags)
        {
            if (code < 0) throw new PublishException($"Version code {code} of a version tag must not be negative");
            CheckTag(tag);
        }
    }

    /// <summary>Scripts: scrambled bytes, their digest and their content-addressed CDN name.</summary>
    private ScrambledScripts WriteScripts(OutputTree tree, Scrambler scrambler, IReadOnlyList<ScriptSource> sources,
        OrderedDictionary<string, string>? previousCatalogue)
    {
        var scripts = new ScrambledScripts(new List<BuiltFile>(), new Dictionary<string, byte[]>(StringComparer.Ordinal));
        foreach (var source in sources)
        {
            var scrambled = scrambler.Apply(source.Bytes);
            scripts.BytesByName[source.FileName] = scrambled;
            var md5 = Digests.Md5Hex(scrambled);
            var cdnName = CdnName(scrambled, ".bin");
            var change = previousCatalogue is null || !previousCatalogue.TryGetValue("Scripts/" + source.FileName, out var oldName)
                ? FileChange.Added
                : oldName == cdnName ? FileChange.Unchanged : FileChange.Changed;
            scripts.Files.Add(new BuiltFile(source.FileName, scrambled.Length, md5, cdnName, change));
            tree.Write(TreeLayout.CdnFolder + "/" + cdnName, scrambled);
            _log($"  {source.FileName,-40} {scrambled.Length,9} B  md5 {md5}  {Describe(change)}");
        }
        return scripts;
    }

    /// <summary>Scripts the previous catalogue named that have no source any more.</summary>
    private List<string> RemovedScripts(OrderedDictionary<string, string>? previousCatalogue, ScrambledScripts scripts)
    {
        var removed = previousCatalogue is null
            ? new List<string>()
            : previousCatalogue.Keys
                .Where(k => k.StartsWith("Scripts/", StringComparison.Ordinal) && k != TreeLayout.CdnDigestManifestKey)
                .Select(k => k["Scripts/".Length..])
                .Where(n => !scripts.BytesByName.ContainsKey(n))
                .ToList();
        foreach (var name in removed) _log($"  {name,-40} removed");
        return removed;
    }

    /// <summary>The CDN digest manifest (scrambled) and the catalogue (plain) that names everything.</summary>
    private static (string CatalogueName, string DigestManifestName) WriteCatalogue(OutputTree tree, Scrambler scrambler, List<BuiltFile> files)
    {
        var digestManifest = DigestManifest(scrambler, files);
        var digestManifestName = CdnName(digestManifest, ".bin");
        tree.Write(TreeLayout.CdnFolder + "/" + digestManifestName, digestManifest);

        var catalogueEntries = files.Select(f => KeyValuePair.Create("Scripts/" + f.FileName, f.CdnName)).ToList();
        catalogueEntries.Add(KeyValuePair.Create(TreeLayout.CdnDigestManifestKey, digestManifestName));
        var catalogue = ManifestText.WriteUtf8(catalogueEntries);
        var catalogueName = CdnName(catalogue, ".txt");
        tree.Write(TreeLayout.CdnFolder + "/" + catalogueName, catalogue);
        return (catalogueName, digestManifestName);
    }

    /// <summary>The detached signature beside the catalogue, covering it, the digest manifest it names, the publish id and the expiry.</summary>
    private void WriteSignature(OutputTree tree, ReleaseSigner signer, string catalogueName, string digestManifestName, long id, DateTimeOffset expires)
    {
        var catalogue = File.ReadAllBytes(TreeLayout.OnDisk(tree.Root, TreeLayout.CdnFolder + "/" + catalogueName));
        var manifest = File.ReadAllBytes(TreeLayout.OnDisk(tree.Root, TreeLayout.CdnFolder + "/" + digestManifestName));
        var relative = TreeLayout.CdnFolder + "/" + catalogueName + ReleaseSignature.Extension;
        var path = TreeLayout.OnDisk(tree.Root, relative);
        var existing = File.Exists(path) ? File.ReadAllText(path) : null;
        tree.Write(relative, System.Text.Encoding.UTF8.GetBytes(signer.SignatureFor(catalogue, manifest, id, expires, existing)));
        _log($"Signed release {id} with the key {signer.PublicKey}, valid until {ReleaseSignature.TimeText(expires)}");
    }

    /// <summary>One tag file per environment: the latest version, the tag below it and the extra version tags.</summary>
    /// <summary>Folder of the static pages in the tree; the game opens them from its primary CDN base URL.</summary>
    public const string PagesFolder = "static";

    /// <summary>Static pages: every .html file of the folder, as it is, under "static/".</summary>
    private void WritePages(OutputTree tree, string pagesDir, bool required)
    {
        if (!Directory.Exists(pagesDir))
        {
            if (required) throw new PublishException($"The pages folder {pagesDir} does not exist");
            return;
        }
        var pages = Directory.GetFiles(pagesDir, "*.html").Order(StringComparer.Ordinal).ToList();
        foreach (var page in pages)
        {
            var name = Path.GetFileName(page);
            if (!name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.') || name.StartsWith('.'))
                throw new PublishException($"Page name '{name}' may hold only letters, digits, '_', '-' and '.'");
            tree.Write(PagesFolder + "/" + name, File.ReadAllBytes(page));
        }
        _log($"{pages.Count} static page(s) from {pagesDir}");
    }

    private static void WriteTagFiles(OutputTree tree, int latest, IReadOnlyDictionary<int, string> versionTags)
    {
        var envTags = TreeLayout.Environments.ToDictionary(e => e, e => e);
        foreach (var environment in TreeLayout.Environments)
        {
            var tagFile = new JsonObject { ["latest_version"] = latest, ["below_latest"] = envTags[environment] };
            foreach (var (code, tag) in versionTags.OrderBy(p => p.Key)) tagFile[code.ToString(System.Globalization.CultureInfo.InvariantCulture)] = tag;
            tree.Write(TreeLayout.TagFile(environment), PublishState.JsonBytes(tagFile));
        }
    }

    /// <summary>The two server lists and the tags each one answers.</summary>
    private static (List<string> ServerListTags, List<string> TestServerListTags) WriteServerLists(OutputTree tree, string? baseUrl,
        IReadOnlyDictionary<int, string> versionTags)
    {
        var extraTags = versionTags.Values.Distinct(StringComparer.Ordinal).ToList();
        var serverListTags = TreeLayout.Environments.Where(e => e != TreeLayout.TestEnvironment).Concat(extraTags).Distinct(StringComparer.Ordinal).ToList();
        var testServerListTags = new[] { TreeLayout.TestEnvironment }.Concat(extraTags).Distinct(StringComparer.Ordinal).ToList();
        foreach (var (path, tags) in new[] { (TreeLayout.ServerList, serverListTags), (TreeLayout.ServerListTest, testServerListTags) })
        {
            if (baseUrl is not null)
            {
                tree.Write(path, PublishState.ServerListJson(tags, baseUrl));
            }
            else if (File.Exists(TreeLayout.OnDisk(tree.Root, path)))
            {
                // Without a base URL the serving publisher answers the server lists from its own address;
                // a file left from a build with a base URL would shadow that answer.
                File.Delete(TreeLayout.OnDisk(tree.Root, path));
                tree.Written.Add(path + " (removed)");
            }
        }
        return (serverListTags, testServerListTags);
    }

    private IEnumerable<string> WritePackage(string packageDir, Scrambler scrambler, IReadOnlyList<ScriptSource> sources, ScrambledScripts scripts)
    {
        var resources = new OutputTree(Path.Combine(Path.GetFullPath(packageDir), TreeLayout.PackageResources), TreeLayout.PackageResources + "/");
        var manifestPath = Path.Combine(resources.Root, TreeLayout.PackageDigestManifest);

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
                if (scripts.BytesByName.ContainsKey(name)) continue;
                var stale = TreeLayout.OnDisk(resources.Root, name + ".lua");
                if (File.Exists(stale))
                {
                    File.Delete(stale);
                    resources.Written.Add($"{TreeLayout.PackageResources}/{name}.lua (removed)");
                }
            }
        }

        foreach (var source in sources)
            resources.Write(source.FileName + ".lua", scripts.BytesByName[source.FileName]);

        resources.Write(TreeLayout.PackageDigestManifest, DigestManifest(scrambler, scripts.Files));
        _log($"Package: {sources.Count} scrambled copies and {TreeLayout.PackageDigestManifest} in {resources.Root}");
        return resources.Written;
    }

    /// <summary>The digest manifest (file name to MD5 of the scrambled bytes), scrambled; the CDN and the package hold the same one.</summary>
    private static byte[] DigestManifest(Scrambler scrambler, List<BuiltFile> files) =>
        scrambler.Apply(ManifestText.WriteUtf8(files.Select(f => KeyValuePair.Create(f.FileName, f.Md5))));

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

    private void Summarise(BuildResult result, string root, string? baseUrl, bool republished)
    {
        int Count(FileChange c) => result.Files.Count(f => f.Change == c);
        _log($"Catalogue {result.CatalogueName}, digest manifest {result.DigestManifestName}");
        _log($"{result.Files.Count} file(s), {result.TotalBytes} bytes: {Count(FileChange.Added)} added, {Count(FileChange.Changed)} changed, " +
             $"{Count(FileChange.Unchanged)} unchanged, {result.RemovedFiles.Count} removed");
        _log(!result.ContentChanged ? $"Publish id {result.Id} (nothing changed)"
            : republished ? $"Publish id {result.Id} (republished: a new release with this content)" : $"Publish id {result.Id} (content changed)");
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
