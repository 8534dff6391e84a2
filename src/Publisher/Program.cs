using System.CommandLine;
using System.Globalization;
using System.Runtime.InteropServices;
using Shared;
using Publisher.Building;
using Publisher.Serving;
using Publisher.Fleet;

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
        root.Subcommands.Add(RolloutCommand());
        root.Subcommands.Add(HaltCommand("halt", "Stop offering the newest release: every device gets the release before it", Rollouts.Halt));
        root.Subcommands.Add(HaltCommand("resume", "Offer a halted release again at its share; only reports from now on count towards the next halt", Rollouts.Resume));
        root.Subcommands.Add(StatusCommand());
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
                // CreateKeyFile writes the private key to the file and returns the public key as
                // text; only the public half is printed, as a line ready to paste into the
                // settings.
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
        var store = StoreOption();
        var minSessions = new Option<int>("--min-sessions") { Description = "A release in rollout is judged once this many of its sessions reported their outcome", DefaultValueFactory = _ => FleetSettings.Default.MinSessions };
        var maxFailure = new Option<double>("--max-failure-rate") { Description = "Percent of failed sessions plus rollbacks above which a rollout halts by itself", DefaultValueFactory = _ => FleetSettings.Default.MaxFailureRate * 100 };
        var perDevice = new Option<int>("--reports-per-device-hour") { Description = "Session and rollback reports that count per device and hour at most", DefaultValueFactory = _ => FleetSettings.Default.ReportsPerDeviceHour };
        var adminToken = new Option<string?>("--admin-token") { Description = "Token of the dashboard (default: the one in .publisher/admin-token of the tree, made when missing)" };
        var command = new Command("serve", "Serve the CDN tree and the publisher endpoints") { root, urls, store, minSessions, maxFailure, perDevice, adminToken };
        command.SetAction(async result =>
        {
            var fleet = new FleetSettings
            {
                Store = result.GetValue(store),
                MinSessions = result.GetValue(minSessions),
                MaxFailureRate = result.GetValue(maxFailure) / 100,
                ReportsPerDeviceHour = result.GetValue(perDevice),
                AdminToken = result.GetValue(adminToken) ?? Environment.GetEnvironmentVariable("PUBLISHER_ADMIN_TOKEN"),
            };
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
                return await ServeAsync(result.GetValue(root)!, result.GetValue(urls)!, fleet, cancellationToken);
            }
            finally
            {
                Console.CancelKeyPress -= onCancel;
            }
        });
        return command;
    }

    private static async Task<int> ServeAsync(string root, string urls, FleetSettings fleet, CancellationToken cancellationToken)
    {
        var list = urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        using var output = new BufferedLineLog(Console.Out, TimeSpan.FromMilliseconds(200));
        var log = output.WriteLine;
        try
        {
            await using var server = await PublisherServer.StartAsync(root, list, log, cancellationToken, fleet: fleet);
            log($"Serving {server.Root} on {string.Join(", ", server.Addresses)}; Ctrl+C stops");
            log($"  catalogue version endpoint: POST {server.BaseUrl}{TreeLayout.CatalogueVersionPath}");
            log($"  collector: POST {server.BaseUrl}{TreeLayout.CollectPath}; reports stored in {server.Fleet.Store.Description}");
            log(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"  automatic halt: above {fleet.MaxFailureRate * 100:0.##} % failed sessions and rollbacks, from {fleet.MinSessions} finished sessions on; {fleet.ReportsPerDeviceHour} reports per device and hour count"));
            log($"  dashboard: {server.BaseUrl}{Dashboard.Path} (admin token from {server.AdminTokenSource})");
            log($"  maintenance switch: {TreeLayout.OnDisk(server.Root, TreeLayout.MaintenanceFile)}");
            try
            {
                await Task.Delay(Timeout.Infinite, cancellationToken);
            }
            catch (OperationCanceledException)
            {
                // Ctrl+C
            }

            log("Stopping");
            return 0;
        }
        catch (Exception e) when (e is DirectoryNotFoundException or IOException or InvalidOperationException or ArgumentException or UriFormatException or System.Data.Common.DbException or PublishException)
        {
            output.Flush();
            Console.Error.WriteLine("serve failed: " + e.Message);
            return 1;
        }
    }

    private static Option<string?> StoreOption() =>
        new("--store") { Description = "PostgreSQL connection string (\"Host=…;Database=…\") of the store that replicas share (default: SQLite in the tree's .publisher/)" };

    private static Option<string> TreeOption() =>
        new("--root") { Description = "Root of the CDN tree", DefaultValueFactory = _ => Path.Combine("out", "cdn") };

    /// <summary>Runs <paramref name="action"/> on the tree's store; errors go to standard error with exit code 1.</summary>
    private static int WithStore(string name, string root, string? store, Func<FleetStore, int> action)
    {
        try
        {
            if (!Directory.Exists(root)) throw new PublishException($"published tree '{root}' does not exist; run 'build' first");
            using var opened = FleetStore.Open(Path.GetFullPath(root), store);
            return action(opened);
        }
        catch (Exception e) when (e is PublishException or IOException or UnauthorizedAccessException or ArgumentException or System.Data.Common.DbException or InvalidOperationException)
        {
            Console.Error.WriteLine($"{name} failed: {e.Message}");
            return 1;
        }
    }

    private static Command RolloutCommand()
    {
        var root = TreeOption();
        var store = StoreOption();
        var percent = new Option<double>("--percent") { Description = "Share of devices that get the newest release (0 to 100; 100 completes the rollout)", Required = true };
        var command = new Command("rollout", "Set the share of devices that get the newest release; the others get the release before it") { root, store, percent };
        command.SetAction(result => WithStore("rollout", result.GetValue(root)!, result.GetValue(store), s =>
        {
            Console.WriteLine(Rollouts.SetPercent(Path.GetFullPath(result.GetValue(root)!), s, result.GetValue(percent)));
            return 0;
        }));
        return command;
    }

    private static Command HaltCommand(string name, string description, Func<string, FleetStore, string> action)
    {
        var root = TreeOption();
        var store = StoreOption();
        var command = new Command(name, description) { root, store };
        command.SetAction(result => WithStore(name, result.GetValue(root)!, result.GetValue(store), s =>
        {
            Console.WriteLine(action(Path.GetFullPath(result.GetValue(root)!), s));
            return 0;
        }));
        return command;
    }

    private static Command StatusCommand()
    {
        var root = TreeOption();
        var store = StoreOption();
        var json = new Option<bool>("--json") { Description = "A JSON array of objects (id, catalogue, percent, state, devices, sessions, failures, rollbacks)" };
        var command = new Command("status", "Each release with its share, state, the devices that took it, its sessions, failed sessions and rollbacks") { root, store, json };
        command.SetAction(result => WithStore("status", result.GetValue(root)!, result.GetValue(store), s =>
        {
            var releases = Rollouts.Status(Path.GetFullPath(result.GetValue(root)!), s);
            if (result.GetValue(json))
            {
                Console.WriteLine(new System.Text.Json.Nodes.JsonArray(releases.Select(r => (System.Text.Json.Nodes.JsonNode)Dashboard.StatusJson(r)).ToArray()).ToJsonString());
                return 0;
            }

            Console.WriteLine($"{"id",6}  {"catalogue",-20}  {"share",6}  {"state",-11}  {"devices",8}  {"sessions",8}  {"failed",7}  {"rollbacks",9}");
            foreach (var r in releases)
            {
                var catalogue = r.Catalogue.Length > 20 ? r.Catalogue[..19] + "…" : r.Catalogue;
                Console.WriteLine($"{r.Id,6}  {catalogue,-20}  {Rollouts.Format(r.Percent) + " %",6}  {r.State,-11}  {r.Devices,8}  {r.Sessions,8}  {r.Failures,7}  {r.Rollbacks,9}");
                if (r.Reason is not null) Console.WriteLine($"        {r.Reason}");
            }

            return 0;
        }));
        return command;
    }

    /// <summary>
    /// Maps version codes to tags, splitting each value at its first '=': "12=beta=2" gives code 12
    /// and tag "beta=2". No values give an empty map; the first bad value throws and nothing is
    /// returned.
    /// </summary>
    internal static Dictionary<int, string> ParseVersionTags(IEnumerable<string> values)
    {
        var tags = new Dictionary<int, string>();
        foreach (var value in values)
        {
            var eq = value.IndexOf('=');
            // An index of -1 means no '=', 0 an empty code, and the last position an empty tag.
            // NumberStyles.None takes digits only, so signs and spaces fail, as does a code too
            // large for an int.
            if (eq <= 0 || eq == value.Length - 1 || !int.TryParse(value.AsSpan(0, eq), NumberStyles.None, CultureInfo.InvariantCulture, out var code))
                throw new PublishException($"--version-tag '{value}' must be CODE=TAG with a decimal package version code");
            // Compared as numbers, not as text: "7=a" followed by "07=b" is a duplicate of code 7.
            if (!tags.TryAdd(code, value[(eq + 1)..]))
                throw new PublishException($"--version-tag gives version code {code} twice");
        }

        return tags;
    }
}
