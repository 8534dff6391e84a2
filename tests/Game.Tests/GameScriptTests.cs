using Engine;
using Publisher.Building;
using Shared;

namespace Game.Tests;

/// <summary>
/// The game's Lua tests, each run by the game executable in its headless script run. The scripts are
/// packaged afresh from content/scripts into a copy of the package, so the tests see the sources as they
/// are; a separate test checks that the packaged copies in the repository are current.
/// </summary>
public sealed class GameScriptTests : IClassFixture<GameScriptTests.FreshPackage>
{
    private readonly FreshPackage _package;

    public GameScriptTests(FreshPackage package) => _package = package;

    [Theory]
    [InlineData("game_rules.lua")]
    [InlineData("game_save.lua")]
    [InlineData("game_goals.lua")]
    // Every level played by the simulator's bots; prints the table of win rates kept in docs/game.md.
    [InlineData("game_balance.lua")]
    [InlineData("game_sound.lua")]
    [InlineData("game_screens.lua")]
    [InlineData("game_tweens.lua")]
    // The whole game also reports its loading key points and the analytics events of a level.
    [InlineData("game_play.lua", "LoadingProgress.SetKeyPoint: Login", "LoadingProgress.SetKeyPoint: GetUserData",
        "LoadingProgress.SetKeyPoint: GetExtraData", "发送事件: level_start", "发送事件: level_end", "[Save] the progress file")]
    public void The_script_passes_under_the_real_host(string script, params string[] logged)
    {
        var (code, stdout, stderr, log) = RunGame(Path.Combine(Repo.Root, "tests", "lua", script), _package.Directory);

        Assert.True(code == 0, $"exit code {code}\n{stderr}\n{stdout}");
        Assert.DoesNotContain("[QMTEST]", stderr + stdout);
        Assert.Contains(Path.GetFileNameWithoutExtension(script) + ": ", stdout);
        // The host's own lines go to the log file; what the script printed comes out on standard output.
        foreach (var line in logged) Assert.Contains(line, log);
        // The damaged save is reported once, not on every read.
        if (logged.Contains("[Save] the progress file")) Assert.Single(Occurrences(log, "[Save] the progress file"));
    }

    private static IEnumerable<int> Occurrences(string text, string part)
    {
        for (var i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal))
            yield return i;
    }

    [Fact]
    public void The_packaged_copies_match_the_scripts()
    {
        var copy = Directory.CreateTempSubdirectory("game-package-check-").FullName;
        try
        {
            var original = Path.Combine(Repo.Root, "content", "package");
            CopyDirectory(original, copy);
            Build(copy);
            var stale = Directory.EnumerateFiles(Path.Combine(copy, "Resources"), "*.lua", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(copy, f))
                .Where(f => !File.Exists(Path.Combine(original, f)) || !File.ReadAllBytes(Path.Combine(original, f)).AsSpan()
                    .SequenceEqual(File.ReadAllBytes(Path.Combine(copy, f))))
                .ToList();
            Assert.True(stale.Count == 0,
                "The packaged copies of these scripts are older than content/scripts: " + string.Join(", ", stale) + ".\n"
                + "A changed script needs the publisher's build before committing: run\n"
                + "    dotnet run --project src/Publisher -- build\n"
                + "from the repository root and commit the rebuilt files under content/package with the script.");
        }
        finally
        {
            Directory.Delete(copy, true);
        }
    }

    private static BuildResult Build(string packageDir)
    {
        var outDir = Directory.CreateTempSubdirectory("game-cdn-").FullName;
        try
        {
            return new ContentBuilder(_ => { }).Build(new BuildOptions
            {
                ScriptsDir = Path.Combine(Repo.Root, "content", "scripts"),
                OutDir = outDir,
                PackageDir = packageDir,
                Settings = BuildSettings.Load(Path.Combine(packageDir, "settings.json")),
            });
        }
        finally
        {
            Directory.Delete(outDir, true);
        }
    }

    private static void CopyDirectory(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }

    private static (int Code, string Stdout, string Stderr, string Log) RunGame(string script, string packageDir)
    {
        var data = Directory.CreateTempSubdirectory("game-lua-run-").FullName;
        try
        {
            var r = GameProcess.Run(data, ["--lua", script, "--frames", "30000"], timeoutSeconds: 180, packageDir: packageDir);
            return (r.Code, r.Stdout, r.Stderr, r.Log);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    /// <summary>A copy of the package with the scripts of content/scripts built into it.</summary>
    public sealed class FreshPackage : IDisposable
    {
        public FreshPackage()
        {
            Directory = System.IO.Directory.CreateTempSubdirectory("game-package-").FullName;
            CopyDirectory(Path.Combine(Repo.Root, "content", "package"), Directory);
            Build(Directory);
        }

        public string Directory { get; }

        public void Dispose() => System.IO.Directory.Delete(Directory, true);
    }
}
