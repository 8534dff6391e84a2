using System.Collections.Concurrent;
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using Engine.UI;
using Publisher.Building;
using Publisher.Serving;
using Shared;
using Shared.Formats;

namespace Game.Tests;

[CollectionDefinition(Name)]
public sealed class BootCollection : ICollectionFixture<BootFixture>
{
    public const string Name = "Boot against the publisher";
}

/// <summary>
/// What every end-to-end boot shares: two fronts on loopback (the primary and the secondary CDN base URL
/// of a channel that races both), the build settings pointing at them, and a copy of the package whose
/// packaged scripts are <see cref="PackagedScripts"/>.
/// </summary>
public sealed class BootFixture : IAsyncLifetime
{
    /// <summary>The scripts inside the package; "main" reports what it loaded and quits on its first frame.</summary>
    public static readonly IReadOnlyDictionary<string, string> PackagedScripts = new Dictionary<string, string>
    {
        ["main"] = "local greeting = require(\"greeting\")\nlocal a = require(\"a\")\nlocal b = require(\"b\")\n"
                 + "print(\"[main] greeting \" .. greeting.text .. \" a \" .. a.v .. \" b \" .. b.v)\n"
                 + "function LuaUpdate() os.exit(0) end\n",
        ["greeting"] = "return { text = \"v1\" }\n",
        ["a"] = "return { v = 1 }\n",
        ["b"] = "return { v = 1 }\n",
    };

    /// <summary>Short, so a stalled request reaches the retry window within a test.</summary>
    public const int BootRequestTimeoutSeconds = 3;

    public string Temp { get; } = Path.Combine(Path.GetTempPath(), "boot-e2e-" + Guid.NewGuid().ToString("N"));

    public FaultFront Primary { get; private set; } = null!;

    public FaultFront Secondary { get; private set; } = null!;

    public BuildSettings Settings { get; private set; } = null!;

    public string SettingsFile => Path.Combine(PackageDir, "settings.json");

    public string PackageDir => Path.Combine(Temp, "package");

    /// <summary>The private key releases are signed with; its public key is in the settings.</summary>
    public string SigningKeyFile => Path.Combine(Temp, "keys", "release-signing-key.pem");

    public async Task InitializeAsync()
    {
        Primary = await FaultFront.StartAsync();
        Secondary = await FaultFront.StartAsync();
        // Both fronts hand out the primary front's address in the server list.
        Secondary.ServerListFront = Primary;

        var repoPackage = FindRepoPackage();
        CopyDirectory(Path.Combine(repoPackage, "Scenes"), Path.Combine(PackageDir, "Scenes"));
        CopyDirectory(Path.Combine(repoPackage, "Resources"), Path.Combine(PackageDir, "Resources"));
        var settings = JsonNode.Parse(File.ReadAllText(Path.Combine(repoPackage, "settings.json")))!.AsObject();
        settings["channelId"] = "applehw"; // races two base URLs; English boot texts
        settings["primaryCdnBaseUrl"] = Primary.BaseUrl;
        settings["secondaryCdnBaseUrl"] = Secondary.BaseUrl;
        settings["analyticsEndpoint"] = Primary.BaseUrl;
        settings["bootRequestTimeoutSeconds"] = BootRequestTimeoutSeconds;
        // Every boot of these tests takes signed releases only; PublishAsync signs with this key.
        settings["codeSigningPublicKey"] = ReleaseSigner.CreateKeyFile(SigningKeyFile);
        File.WriteAllText(SettingsFile, settings.ToJsonString());
        Settings = BuildSettings.Load(SettingsFile);

        // The package's own script copies and digest manifest.
        var scripts = WriteScripts(PackagedScripts, "packaged");
        new ContentBuilder(_ => { }).Build(new BuildOptions
        {
            ScriptsDir = scripts,
            OutDir = Path.Combine(Temp, "packaged-cdn"),
            PackageDir = PackageDir,
            Settings = Settings,
        });
    }

    public async Task DisposeAsync()
    {
        await Primary.DisposeAsync();
        await Secondary.DisposeAsync();
        try { Directory.Delete(Temp, true); } catch (IOException) { }
    }

    /// <summary>Writes scripts (module name to source) into a fresh folder.</summary>
    public string WriteScripts(IReadOnlyDictionary<string, string> scripts, string label)
    {
        var dir = Path.Combine(Temp, label + "-" + Guid.NewGuid().ToString("N")[..8]);
        foreach (var (name, source) in scripts)
        {
            var file = Path.Combine(dir, name.Replace('.', '/') + ".lua");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, source);
        }
        return dir;
    }

    /// <summary>The packaged scripts with some replaced or added.</summary>
    public static Dictionary<string, string> Scripts(params (string Name, string Source)[] changes)
    {
        var all = new Dictionary<string, string>(PackagedScripts);
        foreach (var (name, source) in changes) all[name] = source;
        return all;
    }

    /// <summary>
    /// Builds a CDN tree from <paramref name="scripts"/>, serves it with the real publisher and puts it behind
    /// both fronts. Signed with the fixture's key unless another key file (or null: unsigned) is given.
    /// </summary>
    /// <param name="root">The CDN tree to build into (an earlier publish's <see cref="Published.Root"/>, so publish ids grow); null makes a new one.</param>
    /// <param name="republish">Publishes under a new id even when nothing changed.</param>
    /// <param name="signedAt">The time the signature's expiry counts from (null: now).</param>
    public async Task<Published> PublishAsync(IReadOnlyDictionary<string, string> scripts, string? signingKeyFile = "", string? root = null,
        bool republish = false, DateTimeOffset? signedAt = null)
    {
        root ??= Path.Combine(Temp, "cdn-" + Guid.NewGuid().ToString("N")[..8]);
        var log = new ConcurrentQueue<string>();
        var build = new ContentBuilder(log.Enqueue).Build(new BuildOptions
        {
            ScriptsDir = WriteScripts(scripts, "scripts"),
            OutDir = root,
            Settings = Settings,
            SigningKeyFile = signingKeyFile == "" ? SigningKeyFile : signingKeyFile,
            Republish = republish,
            Now = signedAt,
        });
        var server = await PublisherServer.StartAsync(root, ["http://127.0.0.1:0"], log.Enqueue);
        Primary.Reset(server.BaseUrl);
        Secondary.Reset(server.BaseUrl);
        return new Published(root, server, build, log);
    }

    /// <summary>Starts a headless boot of the real host with the package copy and a persistent directory.</summary>
    public BootRun Boot(string persistentDir) => new(this, persistentDir);

    public string NewDataDir() => Path.Combine(Temp, "data-" + Guid.NewGuid().ToString("N")[..8]);

    public static string FindRepoPackage()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "package");
            if (File.Exists(Path.Combine(candidate, "settings.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("content/package not found above the test directory");
    }

    private static void CopyDirectory(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, true);
        }
    }
}

/// <summary>A CDN tree served by a real publisher server.</summary>
public sealed class Published(string root, PublisherServer server, BuildResult build, ConcurrentQueue<string> log) : IAsyncDisposable
{
    public string Root { get; } = root;
    public PublisherServer Server { get; } = server;
    public BuildResult Build { get; } = build;
    public ConcurrentQueue<string> Log { get; } = log;

    public BuiltFile File(string name) => Build.Files.Single(f => f.FileName == name);

    /// <summary>Turns the maintenance switch on with the given JSON (null turns it off).</summary>
    public void Maintenance(string? json)
    {
        var path = Path.Combine(Root, ".publisher", "maintenance.json");
        if (json is null) System.IO.File.Delete(path);
        else System.IO.File.WriteAllText(path, json);
    }

    /// <summary>
    /// Rewrites the release as another publisher's tool (or someone with write access to the CDN) might: the
    /// digest manifest changed by <paramref name="changeManifest"/> and the catalogue by
    /// <paramref name="changeCatalogue"/>, both published under new content-addressed names, with the
    /// signature <paramref name="sign"/> gives (none when it gives null). Returns the new catalogue name.
    /// </summary>
    public string Republish(Scrambler scrambler, Func<string, string> changeManifest, Func<byte[], byte[], string?> sign,
        Func<string, string>? changeCatalogue = null)
    {
        var cdnDir = System.IO.Path.Combine(Root, "cdn");
        var manifest = scrambler.Apply(Encoding.UTF8.GetBytes(changeManifest(Encoding.UTF8.GetString(
            scrambler.Apply(System.IO.File.ReadAllBytes(System.IO.Path.Combine(cdnDir, Build.DigestManifestName)))))));
        var manifestName = Digests.Sha256Hex(manifest) + ".bin";
        System.IO.File.WriteAllBytes(System.IO.Path.Combine(cdnDir, manifestName), manifest);
        var catalogueText = System.IO.File.ReadAllText(System.IO.Path.Combine(cdnDir, Build.CatalogueName)).Replace(Build.DigestManifestName, manifestName);
        var catalogue = Encoding.UTF8.GetBytes(changeCatalogue?.Invoke(catalogueText) ?? catalogueText);
        var catalogueName = Digests.Sha256Hex(catalogue) + ".txt";
        System.IO.File.WriteAllBytes(System.IO.Path.Combine(cdnDir, catalogueName), catalogue);
        if (sign(catalogue, manifest) is { } signature)
            System.IO.File.WriteAllText(System.IO.Path.Combine(cdnDir, catalogueName + ReleaseSignature.Extension), signature);
        var state = System.IO.Path.Combine(Root, ".publisher", "state.json");
        System.IO.File.WriteAllText(state, System.IO.File.ReadAllText(state).Replace(Build.CatalogueName, catalogueName));
        return catalogueName;
    }

    /// <summary>The signature the build wrote beside its catalogue.</summary>
    public string Signature => System.IO.File.ReadAllText(System.IO.Path.Combine(Root, "cdn", Build.CatalogueName + ReleaseSignature.Extension));

    public ValueTask DisposeAsync() => Server.DisposeAsync();
}
