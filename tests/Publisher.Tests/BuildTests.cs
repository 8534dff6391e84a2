/*
 * Runs the content builder from script sources to finished output and checks what lands on disk:
 * scrambled package copies, CDN files, manifests, state file and config files. Each test makes its
 * own TestWorkspace, calls Build one or more times, and reads the output back with a regular
 * expression, ManifestText or a JSON parser. Repeated builds over one workspace show how
 * unchanged, changed and removed scripts are told apart. The expected names and counts rest on the
 * workspace starting with the three scripts in FileNames.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Shared.Formats;
using Publisher.Building;

namespace Publisher.Tests;

public class BuildTests
{
    // Read manifests with the expression itself, independently of ManifestText.
    private static Dictionary<string, string> ReadWithExpression(string text)
    {
        var map = new Dictionary<string, string>();
        // Matches entries such as ["main"] = "abc", with at most one blank on either side of the
        // equals sign, and maps main to abc. The value may hold no whitespace. Add throws on a
        // name that occurs twice, so a duplicate entry fails the test instead of replacing the
        // first.
        foreach (Match m in Regex.Matches(text, "\\[\"([^\"]+)\"\\]\\s?=\\s?\"([^\\s]+)\"")) map.Add(m.Groups[1].Value, m.Groups[2].Value);
        return map;
    }

    /// <summary>
    /// In ordinal order, which is also the order expected of BuildResult.Files, since the
    /// comparison is by sequence.
    /// </summary>
    private static readonly string[] FileNames = ["game/board/rules", "main", "ui/menu"];

    /// <summary>
    /// Runs one build with a new ContentBuilder, so only the files on disk carry over from one call
    /// to the next. Without baseUrl no server lists are written, and package: false passes no
    /// package folder at all.
    /// </summary>
    private static BuildResult Build(TestWorkspace ws, string? baseUrl = null, IReadOnlyDictionary<int, string>? versionTags = null, bool package = true, List<string>? log = null) =>
        new ContentBuilder(line => log?.Add(line)).Build(new BuildOptions
        {
            ScriptsDir = ws.Scripts,
            OutDir = ws.Out,
            PackageDir = package ? ws.Package : null,
            Settings = ws.Settings,
            BaseUrl = baseUrl,
            VersionTags = versionTags ?? new Dictionary<int, string>(),
        });

    /// <summary>
    /// Turns stored bytes back into plain ones with the workspace's key; the tests compare the
    /// result with the script source.
    /// </summary>
    private static byte[] Unscramble(byte[] bytes) => new Scrambler(TestWorkspace.Key).Apply(bytes);

    private static string Cdn(TestWorkspace ws, string name) => Path.Combine(ws.Out, "cdn", name);

    [Fact]
    public void Packaged_copies_and_cdn_files_unscramble_to_the_sources_and_the_manifests_agree()
    {
        using var ws = new TestWorkspace();
        var result = Build(ws);

        Assert.Equal(FileNames, result.Files.Select(f => f.FileName));
        var resources = Path.Combine(ws.Package, "Resources");
        // The packaged manifest is itself scrambled, so it must go through Unscramble before it
        // can be read as text.
        var packaged = ReadWithExpression(System.Text.Encoding.UTF8.GetString(Unscramble(File.ReadAllBytes(Path.Combine(resources, "PackageResourceMd5.lua")))));
        var state = JsonDocument.Parse(File.ReadAllText(Path.Combine(ws.Out, ".publisher", "state.json"))).RootElement;
        Assert.Equal(1, state.GetProperty("id").GetInt64());
        var catalogueName = state.GetProperty("catalogue").GetString()!;
        var catalogue = ReadWithExpression(File.ReadAllText(Cdn(ws, catalogueName)));   // plain text on the CDN
        // Follows the chain a client follows: the state file names the catalogue, the catalogue
        // maps the logical name to the stored CDN name, and that file holds the digests.
        var cdnDigests = ReadWithExpression(System.Text.Encoding.UTF8.GetString(Unscramble(File.ReadAllBytes(Cdn(ws, catalogue["Scripts/CdnResourceMd5.lua"])))));

        // Three scripts plus the digest manifest itself give four entries.
        Assert.Equal(FileNames.Length + 1, catalogue.Count);
        Assert.Equal(packaged, cdnDigests);
        // The engine finds each copy as the packaged resource "<slash path>.lua", as the script loader asks for it.
        var packagedResources = new Engine.PackagedResources(resources);
        foreach (var name in FileNames)
            Assert.Equal(ws.Source(name), Unscramble(packagedResources.Load<Engine.TextAsset>(name + ".lua")!.Bytes));
        Assert.NotNull(packagedResources.Load<Engine.TextAsset>("PackageResourceMd5.lua"));
        foreach (var name in FileNames)
        {
            var copy = File.ReadAllBytes(Path.Combine(resources, name + ".lua"));
            var served = File.ReadAllBytes(Cdn(ws, catalogue["Scripts/" + name]));
            Assert.Equal(ws.Source(name), Unscramble(copy));
            Assert.Equal(copy, served);
            // Guards against a scrambler that changes nothing, which the round-trip checks above
            // would let through.
            Assert.NotEqual(ws.Source(name), served);
            // The digest is taken over the scrambled bytes as served, so a client can check a
            // download before it unscrambles it.
            Assert.Equal(Digests.Md5Hex(served), cdnDigests[name]);
        }
    }

    [Fact]
    public void Tag_files_cover_every_environment_and_server_lists_name_absolute_urls()
    {
        using var ws = new TestWorkspace();
        // The trailing slash is deliberate: the addresses checked at the end must still have a
        // single slash after the host.
        Build(ws, baseUrl: "https://cdn.example.org/", versionTags: new Dictionary<int, string> { [166] = "preview" });

        string[] environments = ["test", "publish", "pre", "union", "official", "google", "tovn", "tovn_pre", "abroad", "russia"];
        foreach (var env in environments)
        {
            var tag = JsonDocument.Parse(File.ReadAllText(Path.Combine(ws.Out, "config", "client_tags", env + ".json"))).RootElement;
            // No latest version was passed to the build, so 165 is what it falls back to. The
            // extra tag appears as a property named after its version code.
            Assert.Equal(165, tag.GetProperty("latest_version").GetInt32());
            Assert.Equal(env, tag.GetProperty("below_latest").GetString());
            Assert.Equal("preview", tag.GetProperty("166").GetString());
        }

        var list = JsonDocument.Parse(File.ReadAllText(Path.Combine(ws.Out, "config", "server_url.json"))).RootElement;
        var testList = JsonDocument.Parse(File.ReadAllText(Path.Combine(ws.Out, "config", "server_url_test.json"))).RootElement;
        // Order counts here: the nine environments other than test in their listed order, then the
        // additional tag, which goes into both lists.
        Assert.Equal(environments.Where(e => e != "test").Append("preview"), list.EnumerateObject().Select(p => p.Name));
        Assert.Equal(["test", "preview"], testList.EnumerateObject().Select(p => p.Name));
        var entry = list.GetProperty("tovn");
        Assert.Equal("https://cdn.example.org/catalogue/version", entry.GetProperty("catalogue").GetString());
        Assert.Equal("https://cdn.example.org/cdn/", entry.GetProperty("cdn").GetString());
    }

    [Fact]
    public void Static_pages_are_copied_under_static_and_a_bad_page_name_or_missing_folder_stops_the_build()
    {
        using var ws = new TestWorkspace();
        // Build names no pages folder, so the builder has to find this one by itself.
        var pages = Path.Combine(ws.Root, "pages");
        Directory.CreateDirectory(pages);
        File.WriteAllText(Path.Combine(pages, "user_agreement.html"), "<p>terms</p>");
        File.WriteAllText(Path.Combine(pages, "notes.txt"), "not a page");
        Build(ws);
        Assert.Equal("<p>terms</p>", File.ReadAllText(Path.Combine(ws.Out, "static", "user_agreement.html")));
        Assert.False(File.Exists(Path.Combine(ws.Out, "static", "notes.txt")));

        // The blank in the name is what stops the build; the page's empty content plays no part.
        File.WriteAllText(Path.Combine(pages, "bad name.html"), "");
        Assert.Throws<PublishException>(() => Build(ws));
        // Here the pages folder is named explicitly, and a named folder that does not exist must
        // fail the build rather than be skipped.
        Assert.Throws<PublishException>(() => new ContentBuilder(_ => { }).Build(new BuildOptions
            { ScriptsDir = ws.Scripts, OutDir = ws.Out, Settings = ws.Settings, PagesDir = Path.Combine(ws.Root, "absent") }));
    }

    [Fact]
    public void A_build_of_unchanged_sources_changes_nothing()
    {
        using var ws = new TestWorkspace();
        var first = Build(ws, baseUrl: "https://cdn.example.org");
        // Taken over the whole workspace, so sources, output tree and package are compared
        // together.
        var before = Snapshot(ws.Root);

        var log = new List<string>();
        var second = Build(ws, baseUrl: "https://cdn.example.org", log: log);

        Assert.Empty(second.WrittenPaths);
        Assert.False(second.ContentChanged);
        Assert.Equal(first.Id, second.Id);
        Assert.Equal(first.CatalogueName, second.CatalogueName);
        Assert.All(second.Files, f => Assert.Equal(FileChange.Unchanged, f.Change));
        Assert.Equal(before, Snapshot(ws.Root));
        Assert.Contains(log, l => l.Contains("No file written."));
    }

    [Fact]
    public void One_changed_script_changes_exactly_its_name_and_digest_the_manifests_and_the_id()
    {
        using var ws = new TestWorkspace();
        var first = Build(ws);
        var firstCatalogue = ManifestText.Parse(File.ReadAllText(Cdn(ws, first.CatalogueName)));

        ws.WriteScript("ui/menu", "local M = {}\nfunction M.show() print('menu v2') end\nreturn M\n");
        var second = Build(ws);
        var secondCatalogue = ManifestText.Parse(File.ReadAllText(Cdn(ws, second.CatalogueName)));

        Assert.True(second.ContentChanged);
        // The id rises by one for a build whose content changed, here from 1 to 2, however many
        // files were rewritten.
        Assert.Equal(first.Id + 1, second.Id);
        Assert.NotEqual(first.CatalogueName, second.CatalogueName);
        Assert.NotEqual(first.DigestManifestName, second.DigestManifestName);
        // Zip pairs the entries by position, which works because both builds list the same three
        // names in the same order.
        foreach (var (before, after) in first.Files.Zip(second.Files))
        {
            var changed = before.FileName == "ui/menu";
            // Comparing two booleans checks both directions: the name must differ for ui/menu and
            // must stay the same for the other two scripts.
            Assert.Equal(changed, before.CdnName != after.CdnName);
            Assert.Equal(changed, before.Md5 != after.Md5);
            Assert.Equal(changed ? FileChange.Changed : FileChange.Unchanged, after.Change);
            Assert.Equal(changed, firstCatalogue["Scripts/" + before.FileName] != secondCatalogue["Scripts/" + after.FileName]);
        }

        // The previous publish stays complete on the CDN for clients in the middle of an update.
        Assert.True(File.Exists(Cdn(ws, first.CatalogueName)));
        // A changed script gets a new CDN name, so the old file is not overwritten and the old
        // catalogue still points at something that exists.
        Assert.True(File.Exists(Cdn(ws, first.Files.Single(f => f.FileName == "ui/menu").CdnName)));
        // The packaged copy follows the source.
        Assert.Equal(ws.Source("ui/menu"), Unscramble(File.ReadAllBytes(Path.Combine(ws.Package, "Resources", "ui", "menu.lua"))));
    }

    [Fact]
    public void A_removed_script_leaves_the_manifests_and_the_package()
    {
        using var ws = new TestWorkspace();
        Build(ws);
        var layout = Path.Combine(ws.Package, "Resources", "layout.json"); // other packaged resources stay untouched
        File.WriteAllText(layout, "{}");

        File.Delete(Path.Combine(ws.Scripts, "game", "board", "rules.lua"));
        var result = Build(ws);

        Assert.Equal(["game/board/rules"], result.RemovedFiles);
        Assert.False(File.Exists(Path.Combine(ws.Package, "Resources", "game", "board", "rules.lua")));
        Assert.True(File.Exists(layout));
        var catalogue = ManifestText.Parse(File.ReadAllText(Cdn(ws, result.CatalogueName)));
        Assert.DoesNotContain("Scripts/game/board/rules", catalogue.Keys);
        // Removing a script counts as a content change, so the id moves on from 1 although no
        // remaining script was touched.
        Assert.Equal(2, result.Id);
    }

    [Theory]
    [InlineData("a.b")]
    [InlineData("ui/has space")]
    [InlineData("CdnResourceMd5")]
    [InlineData("Main")] // differs from "main" only in case: one stored name for two files
    public void Script_names_the_pipeline_cannot_carry_are_refused_and_nothing_is_written(string badName)
    {
        using var ws = new TestWorkspace();
        // The bad script joins three good ones, so a single bad name has to refuse the whole
        // build.
        ws.WriteScript(badName, "return 1");

        var e = Assert.Throws<PublishException>(() => Build(ws));
        // Reduces the name to the part the message must mention: the last path segment, cut at its
        // first dot. "ui/has space" gives "has space" and "a.b" gives "a".
        Assert.Contains(badName.Split('/')[^1].Split('.')[0], e.Message);
        // The output folder must not even exist, which shows that names are checked before the
        // first write.
        Assert.False(Directory.Exists(ws.Out));
        Assert.False(Directory.Exists(ws.Package));
    }

    [Theory]
    [InlineData("http://cdn.example.org", false)]
    [InlineData("http://10.0.0.5:8080", false)]
    [InlineData("ftp://cdn.example.org", false)]
    [InlineData("https://cdn.example.org", true)]
    [InlineData("http://127.0.0.1:8080", true)]
    [InlineData("http://localhost:8080", true)]
    [InlineData("http://[::1]:8080", true)]
    public void Base_urls_the_game_would_refuse_stop_the_build_before_anything_is_written(string baseUrl, bool accepted)
    {
        using var ws = new TestWorkspace();
        if (accepted)
        {
            Build(ws, baseUrl: baseUrl);
            Assert.Contains(baseUrl + "/cdn/", File.ReadAllText(Path.Combine(ws.Out, "config", "server_url.json")));
            return;
        }
        var e = Assert.Throws<PublishException>(() => Build(ws, baseUrl: baseUrl));
        // The message has to name both the scheme that is wanted and the address that was given,
        // also in the ftp case.
        Assert.Contains("https", e.Message);
        Assert.Contains(baseUrl, e.Message);
        Assert.False(Directory.Exists(ws.Out));
        Assert.False(Directory.Exists(ws.Package));
    }

    [Fact]
    public void Without_a_base_url_no_server_list_is_written_and_an_old_one_is_removed()
    {
        using var ws = new TestWorkspace();
        Build(ws, baseUrl: "https://cdn.example.org");
        Assert.True(File.Exists(Path.Combine(ws.Out, "config", "server_url.json")));

        // Builds again over the same output without a base URL. The lists from the first build
        // must go, or clients would keep reading addresses that this build did not set.
        var result = Build(ws, package: false);

        Assert.False(File.Exists(Path.Combine(ws.Out, "config", "server_url.json")));
        Assert.False(File.Exists(Path.Combine(ws.Out, "config", "server_url_test.json")));
        Assert.Equal(1, result.Id); // the content did not change
    }

    /// <summary>
    /// Maps each relative path to length, last write time and MD5. The write time is what reveals a
    /// file rewritten with identical bytes, which length and digest alone would miss.
    /// </summary>
    private static Dictionary<string, (long, DateTime, string)> Snapshot(string root) =>
        Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).ToDictionary(
            p => Path.GetRelativePath(root, p),
            p => (new FileInfo(p).Length, File.GetLastWriteTimeUtc(p), Digests.Md5Hex(File.ReadAllBytes(p))));
}
