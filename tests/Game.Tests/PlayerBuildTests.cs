/*
 * Publishes the player's self-contained build once with dotnet publish and then checks it from
 * outside: the files in the folder, the archive beside it, and how the executable behaves when it
 * is started. xUnit awaits the fixture's InitializeAsync before it constructs the test class, so
 * the tests can rely on Folder and Archive being there. The published folder is only read; the
 * settings, scripts and data directories of the runs go beside it under Temp, each under a name of
 * its own. Programs are started through Run, which returns the exit code and both output streams
 * as one text to search.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using System.Text.Json.Nodes;

namespace Game.Tests;

/// <summary>The player's build, published once for all the tests of <see cref="PlayerBuildTests"/> (a publish takes a while).</summary>
public sealed class PlayerBuildFixture : IAsyncLifetime
{
    /// <summary>This machine's (the tests run on Linux).</summary>
    public static readonly string RuntimeIdentifier = "linux-" + RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant();

    /// <summary>
    /// Initialised once per fixture, so Folder and Archive, which are computed from it at every
    /// access, stay the same for all the tests. The GUID keeps two test runs on one machine apart.
    /// </summary>
    public string Temp { get; } = Path.Combine(Path.GetTempPath(), "player-build-" + Guid.NewGuid().ToString("N"));

    /// <summary>The published folder.</summary>
    public string Folder => Path.Combine(Temp, "player");

    /// <summary>The .tar.gz made beside it.</summary>
    public string Archive => Path.Combine(Temp, "gem-garden-" + RuntimeIdentifier + ".tar.gz");

    /// <summary>
    /// Empty until the publish process has ended. It is filled before the exit code is judged, so
    /// the exception for a failed publish can carry it.
    /// </summary>
    public string PublishOutput { get; private set; } = "";

    /// <summary>
    /// An exception in here (a failed publish, or the ten minutes running out) makes xUnit fail
    /// every test of the class.
    /// </summary>
    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Temp);
        // The README's command, with the output folder in a temporary place.
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Repo.Root,
        };
        // The project path is relative and resolves against the working directory set above, while
        // Folder is absolute. ArgumentList passes each item as one argument, so a path with spaces
        // needs no quoting.
        foreach (var arg in new[] { "publish", "src/Game", "-c", "Release", "-r", RuntimeIdentifier, "-o", Folder, "-nologo" })
            info.ArgumentList.Add(arg);
        // The test host's own MSBuild settings are not the publish's.
        foreach (var key in info.Environment.Keys.Where(k => k.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase)).ToList())
            info.Environment.Remove(key);
        using var process = Process.Start(info)!;
        // Both streams are read from the start. If one were left unread until the exit, a long
        // build log could fill its pipe and block the publish for good.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(10));
        // The reads complete when the streams close. The text is the whole of stdout followed by
        // the whole of stderr, not the order in which the lines appeared.
        PublishOutput = await stdout + await stderr;
        if (process.ExitCode != 0) throw new InvalidOperationException("dotnet publish failed:\n" + PublishOutput);
    }

    public Task DisposeAsync()
    {
        // A leftover temporary folder must not turn passed tests into a failure.
        // DirectoryNotFoundException is an IOException too, so a Temp that was never created is
        // covered as well.
        try
        {
            Directory.Delete(Temp, recursive: true);
        }
        catch (IOException)
        {
        }
        return Task.CompletedTask;
    }
}

/// <summary>
/// Tells the platform analyzer that the Unix file mode calls are fine here. It does not make the
/// test runner skip the class on another system.
/// </summary>
[SupportedOSPlatform("linux")]
public sealed class PlayerBuildTests(PlayerBuildFixture build) : IClassFixture<PlayerBuildFixture>
{
    private string Executable => Path.Combine(build.Folder, "gem-garden");

    [Fact]
    public void TheFolderHoldsTheExecutableTheNativeLibrariesThePackageAndTheDesktopFiles()
    {
        var mode = File.GetUnixFileMode(Executable);
        Assert.True(mode.HasFlag(UnixFileMode.UserExecute), "gem-garden is not executable: " + mode);
        // Looks at the top level only and demands exactly one match, so a gem-garden.exe lying
        // next to gem-garden fails as much as no executable at all.
        Assert.Single(Directory.GetFiles(build.Folder), f => Path.GetFileName(f) is "gem-garden" or "gem-garden.exe");
        foreach (var file in new[]
                 {
                     "libluabridge.so", "liblua54.so", "libraylib.so", "libcoreclr.so", "gem-garden.desktop", "gem-garden.png",
                     "content/package/settings.json", "content/package/Scenes/Start.json",
                 })
            Assert.True(File.Exists(Path.Combine(build.Folder, file)), file + " is missing from the published folder");

        // Self-contained: the runtime is in the folder, not asked of the machine.
        var config = JsonNode.Parse(File.ReadAllText(Path.Combine(build.Folder, "gem-garden.runtimeconfig.json")))!;
        // A self-contained publish lists its runtime under includedFrameworks. A
        // framework-dependent one names what the host must find on the machine instead, and that
        // is what the second assertion rules out.
        Assert.NotNull(config["runtimeOptions"]!["includedFrameworks"]);
        Assert.Null(config["runtimeOptions"]!["frameworks"]);
    }

    [Fact]
    public void NoWebServerIsCarried()
    {
        // File names of every level are compared without their folders, so a library in a
        // subfolder is found too.
        var files = Directory.GetFiles(build.Folder, "*", SearchOption.AllDirectories).Select(Path.GetFileName).ToList();
        Assert.DoesNotContain(files, f => f!.StartsWith("Microsoft.AspNetCore", StringComparison.OrdinalIgnoreCase)
                                          || f.Contains("Kestrel", StringComparison.OrdinalIgnoreCase)
                                          || f.Equals("Publisher.dll", StringComparison.OrdinalIgnoreCase));
        // The dependency list and the runtime configuration are searched as plain text, which also
        // catches a reference whose file did not reach the folder.
        var deps = File.ReadAllText(Path.Combine(build.Folder, "gem-garden.deps.json"));
        Assert.DoesNotContain("Microsoft.AspNetCore", deps);
        Assert.DoesNotContain("Publisher", deps);
        var config = File.ReadAllText(Path.Combine(build.Folder, "gem-garden.runtimeconfig.json"));
        Assert.DoesNotContain("AspNetCore", config);
    }

    [Fact]
    public void TheDesktopEntryValidates()
    {
        // The validator can print warnings and still exit with 0, so the output must be empty as
        // well. The tool has to be installed where the tests run, since Process.Start throws when
        // it can't find the program.
        var (code, output) = Run("desktop-file-validate", [Path.Combine(build.Folder, "gem-garden.desktop")]);
        Assert.True(code == 0 && output.Trim().Length == 0, "desktop-file-validate: exit " + code + "\n" + output);
    }

    [Fact]
    public async Task TheArchiveHoldsTheFolderUnderOneNameWithTheExecutableBitKept()
    {
        // Keyed by name without the trailing slash that tar gives directories, so the top folder's
        // own entry compares equal to the bare name. Only names, modes and types are used after
        // the reader has moved on, not the entries' data.
        var entries = new Dictionary<string, TarEntry>();
        await using (var file = File.OpenRead(build.Archive))
        await using (var gzip = new GZipStream(file, CompressionMode.Decompress))
        await using (var tar = new TarReader(gzip))
        {
            while (await tar.GetNextEntryAsync() is { } entry) entries[entry.Name.TrimEnd('/')] = entry;
        }
        var top = "gem-garden-" + PlayerBuildFixture.RuntimeIdentifier;
        // The slash belongs to the prefix: with the top name gem-garden-linux-x64, an entry
        // gem-garden-linux-x64-old/a would fail.
        Assert.All(entries.Keys, name => Assert.True(name == top || name.StartsWith(top + "/", StringComparison.Ordinal), name));
        Assert.True(entries[top + "/gem-garden"].Mode.HasFlag(UnixFileMode.UserExecute));
        Assert.Contains(top + "/content/package/settings.json", entries.Keys);
        var published = Directory.GetFiles(build.Folder, "*", SearchOption.AllDirectories).Length;
        // Directory.GetFiles counts no directories, so directory entries are left out of the
        // archive's side too. Equal counts show that no file was dropped or added on the way into
        // the archive.
        Assert.Equal(published, entries.Values.Count(e => e.EntryType is TarEntryType.RegularFile or TarEntryType.V7RegularFile));
    }

    [Fact]
    public void StartsFromAnEmptyEnvironmentAndRunsAHeadlessOfflineSession()
    {
        // env -i: no PATH, HOME, DOTNET_ROOT or locale; started from / so only the folder's own package can be found.
        var data = Path.Combine(build.Temp, "offline-data");
        var (code, output) = Run("/usr/bin/env", ["-i", Executable, "--headless", "--offline", "--frames", "120", "--data", data], workingDirectory: "/");
        Assert.True(code == 0, "exit " + code + "\n" + output);
        Assert.Contains("[main] scripts started", output);
        // The frame count shows that the session ran up to its limit; exit code 0 alone would also
        // fit a run that ended early.
        Assert.Contains("LuaDestroy after 120 frames", output);
        Assert.DoesNotContain("[exception]", output);
        Assert.True(File.Exists(Path.Combine(data, "logs", "engine.log")));
    }

    [Fact]
    public async Task BootsAgainstTheCdnOfItsSettingsWithoutAnEmbeddedPublisher()
    {
        var cdn = new LoopbackServer();
        await cdn.InitializeAsync();
        try
        {
            // The published settings are changed in memory and written to a file of their own,
            // because the other tests read the same folder. Both CDN addresses and the analytics
            // address point at the loopback server.
            var settings = JsonNode.Parse(File.ReadAllText(Path.Combine(build.Folder, "content", "package", "settings.json")))!.AsObject();
            settings["primaryCdnBaseUrl"] = cdn.BaseUrl;
            settings["secondaryCdnBaseUrl"] = cdn.BaseUrl;
            settings["analyticsEndpoint"] = cdn.BaseUrl;
            var settingsFile = Path.Combine(build.Temp, "loopback-settings.json");
            File.WriteAllText(settingsFile, settings.ToJsonString());
            var environment = (string)settings["environmentName"]!;

            // Started in the repository root, unlike the other runs, so the sources are within
            // reach when the output is checked for an embedded publisher.
            var (code, output) = Run(Executable, ["--headless", "--seconds", "1", "--settings", settingsFile, "--data", Path.Combine(build.Temp, "cdn-data")],
                workingDirectory: Repo.Root);
            Assert.True(code == 0, "exit " + code + "\n" + output);
            Assert.DoesNotContain("Embedded publisher", output);
            // The path follows from the settings: an environmentName of "live" would give
            // /config/client_tags/live.json. On failure the message lists the paths that were
            // asked for instead.
            Assert.True(cdn.Hits.ContainsKey("/config/client_tags/" + environment + ".json"), "the settings' CDN was not asked: " + string.Join(", ", cdn.Hits.Keys) + "\n" + output);
        }
        finally
        {
            await cdn.DisposeAsync();
        }
    }

    /// <summary>--debug-port in the player's build: refused (one line, the run goes on) unless its settings allow it.</summary>
    [Theory]
    [InlineData(null)]
    [InlineData(false)]
    [InlineData(true)]
    public void ServesTheScriptDebuggerOnlyWhenItsSettingsAllowIt(bool? allowed)
    {
        var settings = JsonNode.Parse(File.ReadAllText(Path.Combine(build.Folder, "content", "package", "settings.json")))!.AsObject();
        // The null case stands for the settings as they are published, so it only means something
        // while the key is absent from them.
        Assert.False(settings.ContainsKey("scriptDebugger"), "the published settings must leave the debugger off");
        // null leaves the key out, while false writes it explicitly; both must end in a refusal.
        if (allowed is { } on) settings["scriptDebugger"] = on;
        var name = "debugger-" + (allowed?.ToString() ?? "unset");
        var settingsFile = Path.Combine(build.Temp, name + "-settings.json");
        File.WriteAllText(settingsFile, settings.ToJsonString());
        var script = Path.Combine(build.Temp, name + ".lua");
        // The script ends the run itself, so the command line needs no frame or time limit.
        File.WriteAllText(script, "print('script ran')\nos.exit(0)\n");

        // Port 0 lets the system choose a free port, which is why the expected log line is checked
        // only up to the colon.
        var (code, output) = Run(Executable, ["--lua", script, "--debug-port", "0", "--settings", settingsFile, "--data", Path.Combine(build.Temp, name + "-data")]);
        Assert.True(code == 0, "exit " + code + "\n" + output);
        Assert.Contains("script ran", output);
        // Counted rather than searched for, so a refusal printed twice fails too.
        var refusals = output.Split('\n').Count(l => l.Contains("--debug-port is refused", StringComparison.Ordinal));
        if (allowed == true)
        {
            Assert.Contains("[Debugger] listening on 127.0.0.1:", output);
            Assert.Equal(0, refusals);
        }
        else
        {
            Assert.DoesNotContain("[Debugger] listening", output);
            Assert.Equal(1, refusals);
        }
    }

    /// <summary>
    /// Runs a program to its end, for at most two minutes. Without a working directory it starts in
    /// the temp folder, so nothing is found by accident through the directory of the test host.
    /// </summary>
    private static (int Code, string Output) Run(string file, string[] args, string? workingDirectory = null)
    {
        var info = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? Path.GetTempPath(),
        };
        foreach (var arg in args) info.ArgumentList.Add(arg);
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        // On a timeout the whole process tree is killed, because a surviving child would go on
        // running and hold the output pipes open.
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException(file + " did not finish");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
