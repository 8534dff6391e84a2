using System.CommandLine;
using System.Globalization;
using System.Runtime.InteropServices;
using Shared;
using Publisher.Building;
using Publisher.Serving;

namespace Publisher;

public static class Program
{
    // Termination signals are handled by 'serve' itself, so the server can stop cleanly before the process ends.
    public static Task<int> Main(string[] args) =>
        BuildCommandLine().Parse(args).InvokeAsync(new InvocationConfiguration { ProcessTerminationTimeout = null });

    internal static RootCommand BuildCommandLine()
    {
        var root = new RootCommand("Builds the packaged script copies and the CDN tree from the Lua sources, and serves the tree with the publisher endpoints.");
        root.Subcommands.Add(BuildCommand());
        root.Subcommands.Add(ServeCommand());
        root.Subcommands.Add(KeygenCommand());
        return root;
    }

    private static Command BuildCommand()
    {
        var scripts = new Option<string>("--scripts") { Description = "Folder of the Lua sources", DefaultValueFactory = _ => Path.Combine("content", "scripts") };
        var package = new Option<string>("--package") { Description = "Package whose Resources receive the scrambled script copies and PackageResourceMd5.lua", DefaultValueFactory = _ => Path.Combine("content", "package") };
        var noPackage = new Option<bool>("--no-package") { Description = "Build only the CDN tree; leave the package alone" };
        var outDir = new Option<string>("--out") { Description = "Root of the CDN tree to write", DefaultValueFactory = _ => Path.Combine("out", "cdn") };
        var baseUrl = new Option<string?>("--base-url") { Description = "Absolute URL the tree will be served from (written into the server lists); without it 'serve' answers them from its own address" };
        var settings = new Option<string?>("--settings") { Description = "Build settings file (default: <package>/settings.json)" };
        var latest = new Option<int?>("--latest-version") { Description = "\"latest_version\" of the tag files (default: the package version code of the settings)" };
        var versionTags = new Option<string[]>("--version-tag") { Description = "CODE=TAG: the build with package version code CODE gets tag TAG (repeatable)", AllowMultipleArgumentsPerToken = false };

        var pages = new Option<string?>("--pages") { Description = "Folder of the static pages served under static/ (default: the pages folder beside --scripts, when there is one)" };
        var sign = new Option<string?>("--sign") { Description = "Private key file (from 'keygen') to sign the release with; the signature goes beside the catalogue" };

        var expires = new Option<int>("--expires") { Description = "Days the signature stays valid (with --sign)", DefaultValueFactory = _ => BuildOptions.DefaultSignatureDays };
        var republish = new Option<bool>("--republish") { Description = "Publish under a new id even when the scripts equal an earlier release (a deliberate rollback)" };

        var command = new Command("build", "Build the packaged copies and the CDN tree") { scripts, package, noPackage, outDir, baseUrl, settings, latest, versionTags, pages, sign, expires, republish };
        command.SetAction(result =>
        {
            try
            {
                var packageDir = result.GetValue(package)!;
                var settingsPath = result.GetValue(settings) ?? Path.Combine(packageDir, "settings.json");
                var options = new BuildOptions
                {
                    ScriptsDir = result.GetValue(scripts)!,
                    OutDir = result.GetValue(outDir)!,
                    PackageDir = result.GetValue(noPackage) ? null : packageDir,
                    Settings = BuildSettings.Load(settingsPath),
                    BaseUrl = result.GetValue(baseUrl),
                    LatestVersion = result.GetValue(latest),
                    VersionTags = ParseVersionTags(result.GetValue(versionTags) ?? []),
                    SigningKeyFile = result.GetValue(sign),
                    SignatureDays = result.GetValue(expires),
                    Republish = result.GetValue(republish),
                    PagesDir = result.GetValue(pages),
                };
                new ContentBuilder(Console.WriteLine).Build(options);
                return 0;
            }
            catch (Exception e) when (e is PublishException or SettingsException or Shared.Formats.ManifestFormatException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("build failed: " + e.Message);
                return 1;
            }
        });
        return command;
    }

    private static Command KeygenCommand()
    {
        var outFile = new Option<string>("--out") { Description = "Where to write the private key (kept secret, outside the CDN tree and the package)", DefaultValueFactory = _ => "release-signing-key.pem" };
        var command = new Command("keygen", "Make a key pair for signed releases: writes the private key, prints the public key for settings.json") { outFile };
        command.SetAction(result =>
        {
            var file = result.GetValue(outFile)!;
            try
            {
                var publicKey = ReleaseSigner.CreateKeyFile(file);
                Console.WriteLine($"Private key written to {Path.GetFullPath(file)}; keep it secret and out of the CDN tree and the package.");
                Console.WriteLine("Put the public key into the game's settings.json:");
                Console.WriteLine($"  \"codeSigningPublicKey\": \"{publicKey}\"");
                return 0;
            }
            catch (Exception e) when (e is PublishException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("keygen failed: " + e.Message);
                return 1;
            }
        });
        return command;
    }

    private static Command ServeCommand()
    {
        var root = new Option<string>("--root") { Description = "Root of the CDN tree to serve", DefaultValueFactory = _ => Path.Combine("out", "cdn") };
        var urls = new Option<string>("--urls") { Description = "URLs to listen on, separated by ';' (port 0 picks a free port)", DefaultValueFactory = _ => "http://127.0.0.1:8080" };
        var command = new Command("serve", "Serve the CDN tree and the publisher endpoints") { root, urls };
        command.SetAction(async result =>
        {
            using var stop = new CancellationTokenSource();
            ConsoleCancelEventHandler onCancel = (_, e) =>
            {
                e.Cancel = true;
                stop.Cancel();
            };
            Console.CancelKeyPress += onCancel;
            using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c =>
            {
                c.Cancel = true;
                stop.Cancel();
            });
            var cancellationToken = stop.Token;
            try
            {
                return await ServeAsync(result.GetValue(root)!, result.GetValue(urls)!, cancellationToken);
            }
            finally
            {
                Console.CancelKeyPress -= onCancel;
            }
        });
        return command;
    }

    private static async Task<int> ServeAsync(string root, string urls, CancellationToken cancellationToken)
    {
        var list = urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        try
        {
            await using var server = await PublisherServer.StartAsync(root, list, Console.WriteLine, cancellationToken);
            Console.WriteLine($"Serving {server.Root} on {string.Join(", ", server.Addresses)}; Ctrl+C stops");
            Console.WriteLine($"  catalogue version endpoint: POST {server.BaseUrl}{TreeLayout.CatalogueVersionPath}");
            Console.WriteLine($"  maintenance switch: {TreeLayout.OnDisk(server.Root, TreeLayout.MaintenanceFile)}");
            try
            {
                await Task.Delay(Timeout.Infinite, cancellationToken);
            }
            catch (OperationCanceledException)
            {
                // Ctrl+C
            }

            Console.WriteLine("Stopping");
            return 0;
        }
        catch (Exception e) when (e is DirectoryNotFoundException or IOException or InvalidOperationException or ArgumentException or UriFormatException)
        {
            Console.Error.WriteLine("serve failed: " + e.Message);
            return 1;
        }
    }

    internal static Dictionary<int, string> ParseVersionTags(IEnumerable<string> values)
    {
        var tags = new Dictionary<int, string>();
        foreach (var value in values)
        {
            var eq = value.IndexOf('=');
            if (eq <= 0 || eq == value.Length - 1 || !int.TryParse(value.AsSpan(0, eq), NumberStyles.None, CultureInfo.InvariantCulture, out var code))
                throw new PublishException($"--version-tag '{value}' must be CODE=TAG with a decimal package version code");
            if (!tags.TryAdd(code, value[(eq + 1)..]))
                throw new PublishException($"--version-tag gives version code {code} twice");
        }

        return tags;
    }
}
