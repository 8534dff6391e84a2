/*
 * Runs the real game as a child process and judges it as a script author would, by its console,
 * log file and exit code. AuthorCheckout is a temporary folder with a copy of the package, shared
 * by the tests of the class, so a test that depends on the checkout's scripts first replaces them
 * with SetScripts. Each run gets a data folder of its own from NewDataDir. The reload tests keep a
 * game running, save modules with Write and wait for the matching console lines. Exit codes tell
 * the outcomes apart: 0 for a good run, 1 for script errors, 2 for a failed start.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Game.Tests;

/// <summary>
/// A checkout of its own, as a script author has it: content/package (this repository's) beside
/// content/scripts (the test's scripts), run by the game executable the way the author runs it.
/// </summary>
public sealed class AuthorCheckout : IDisposable
{
    /// <summary>
    /// Copies the package file by file, keeping relative paths, so a run works on the copy and the
    /// repository's own package stays as it is.
    /// </summary>
    public AuthorCheckout()
    {
        Root = Directory.CreateTempSubdirectory("author-checkout-").FullName;
        Package = Path.Combine(Root, "content", "package");
        Scripts = Path.Combine(Root, "content", "scripts");
        foreach (var file in Directory.EnumerateFiles(Repo.Package, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Package, Path.GetRelativePath(Repo.Package, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // Has to exist even while empty, because SetScripts lists this folder before it writes
        // anything.
        Directory.CreateDirectory(Scripts);
    }

    public string Root { get; }

    public string Package { get; }

    public string Scripts { get; }

    /// <summary>Replaces every script with <paramref name="scripts"/> (module path to source).</summary>
    public void SetScripts(IReadOnlyDictionary<string, string> scripts)
    {
        // Old modules are removed first; otherwise one left by an earlier test would still be
        // among the scripts of the next.
        foreach (var file in Directory.GetFiles(Scripts, "*.lua", SearchOption.AllDirectories)) File.Delete(file);
        foreach (var (name, source) in scripts) Write(name, source);
    }

    public void Write(string module, string source)
    {
        // Dots in a module name become folders: "ui.shop" is written to ui/shop.lua.
        var file = Path.Combine(Scripts, module.Replace('.', '/') + ".lua");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // Written whole and renamed into place, as editors save.
        File.WriteAllText(file + ".swp", source);
        File.Move(file + ".swp", file, overwrite: true);
    }

    /// <summary>
    /// Gives just a path with eight random hex digits and does not create the folder. A fresh one
    /// per run keeps the downloads and logs of one game away from the next.
    /// </summary>
    public string NewDataDir() => Path.Combine(Root, "data-" + Guid.NewGuid().ToString("N")[..8]);

    /// <summary>Starts the game headless with this checkout's package and <paramref name="args"/>, quiet console.</summary>
    public ChildGame Start(string data, params string[] args) =>
        ChildGame.StartExactly(["--headless", "--package", Package, "--data", data, .. args]);

    public void Dispose()
    {
        // A folder that cannot be deleted, for instance because a file is still in use, is left
        // behind rather than failing the tests.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}

/// <summary>The script author's loop: the console, errors, exit codes, live reload.</summary>
public sealed class AuthorLoopTests(AuthorCheckout checkout) : IClassFixture<AuthorCheckout>
{
    /// <summary>
    /// The longest any single wait may take. It is generous because each test starts a whole game;
    /// a wait ends as soon as its condition holds.
    /// </summary>
    private static readonly TimeSpan Long = TimeSpan.FromSeconds(90);

    /// <summary>
    /// Matches a single Chinese character anywhere in a line. The console must contain none, while
    /// the log file must have some.
    /// </summary>
    private static readonly Regex Cjk = new(@"\p{IsCJKUnifiedIdeographs}");

    /// <summary>
    /// The smallest script that runs without errors: it prints once while loading and then does
    /// nothing in each frame.
    /// </summary>
    private const string Healthy = "print('[main] hello from main')\nfunction LuaUpdate() end\n";

    [Fact]
    public async Task The_default_console_is_quiet_and_the_log_file_keeps_every_line_as_it_is()
    {
        checkout.SetScripts(new Dictionary<string, string> { ["main"] = Healthy });
        var data = checkout.NewDataDir();
        using var game = checkout.Start(data, "--seconds", "2", "--no-reload");
        Assert.Equal(0, await game.ExitAsync(Long));

        var console = game.Lines;
        Assert.Contains(console, l => l.StartsWith("[info] Data directory: " + data, StringComparison.Ordinal));
        Assert.Contains(console, l => l.StartsWith("[info] Embedded publisher on http://127.0.0.1:", StringComparison.Ordinal));
        Assert.Contains("[info] Scripts started; the code update downloaded 1 script(s): main", console);
        Assert.Contains("[info] [main] hello from main", console);
        // These tags belong to internal progress lines, which may go to the log file but not to
        // the console.
        Assert.DoesNotContain(console, l => l.Contains("[CodeUpdater]") || l.Contains("[Verdo]") || l.Contains("[Publisher]")
                                            || l.Contains("LoadingProgress") || l.Contains("[LuaManager]") || Cjk.IsMatch(l));
        // A cap on the total also catches noisy lines that none of the tags above would match. On
        // failure the whole console is shown.
        Assert.True(console.Count <= 8, string.Join("\n", console));

        // Log lines are compared by their end, starting at the level, so whatever precedes the
        // level does not matter.
        var log = File.ReadAllLines(Path.Combine(data, "logs", "engine.log"));
        foreach (var fixedLine in new[] { "info [LuaManager] CreateLuaEnvironment", "info [LuaManager] ActiveLua", "info [CodeUpdater] ActiveDownload",
                     "info LoadingProgress.SetKeyPoint: EnterPreload", "info [CodeUpdater] Download Success: main" })
            Assert.Contains(log, l => l.EndsWith(" " + fixedLine, StringComparison.Ordinal));
        Assert.Contains(log, l => Cjk.IsMatch(l));
    }

    [Fact]
    public async Task An_unrecovered_script_error_ends_the_run_with_one_and_reaches_the_console_once()
    {
        // The third call of LuaUpdate raises the error, on the fourth line of the source, which is
        // where the "main:4" expected below comes from.
        checkout.SetScripts(new Dictionary<string, string>
        {
            ["main"] = "local frames = 0\nfunction LuaUpdate()\n  frames = frames + 1\n  if frames > 2 then error('gems out of bounds') end\nend\n",
        });
        using var game = checkout.Start(checkout.NewDataDir(), "--seconds", "2", "--no-reload");
        Assert.Equal(1, await game.ExitAsync(Long));

        var console = game.Lines;
        // Exactly one match is required for the message and for the traceback heading, so neither
        // a second report nor a missing one passes.
        Assert.Single(console, l => l.Contains("main:4: gems out of bounds"));
        Assert.Single(console, l => l == "stack traceback:");
        Assert.DoesNotContain(console, l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal)); // no .NET stack
    }

    [Fact]
    public async Task A_script_component_failing_every_frame_reaches_the_console_once_and_the_log_file_every_time()
    {
        checkout.SetScripts(new Dictionary<string, string>
        {
            ["main"] = """
                local Failing = {}
                Failing.__index = Failing
                function Failing:Update() error('tile lost') end
                function CreateLuaComponent(sceneObject, cls) return setmetatable({}, cls) end
                local added = false
                function LuaUpdate()
                    if not added then added = true; CLR.Engine.SceneObject("Holder"):AddLuaComponent(Failing) end
                end
                """,
        });
        var data = checkout.NewDataDir();
        using var game = checkout.Start(data, "--frames", "30", "--no-reload");
        Assert.Equal(1, await game.ExitAsync(Long));
        Assert.Single(game.Lines, l => l.StartsWith("[error] [QMTEST] Update Error: main:3: tile lost", StringComparison.Ordinal));
        var logged = File.ReadAllLines(Path.Combine(data, "logs", "engine.log")).Count(l => l.Contains(" error [QMTEST] Update Error: main:3: tile lost"));
        // With 30 frames there can be at most 30 failures. The lower bound leaves room for frames
        // in which the component does not run yet, but is far above the single line the console
        // shows.
        Assert.InRange(logged, 20, 30);
    }

    [Fact]
    public async Task A_saved_module_reaches_the_running_game_and_a_broken_one_keeps_the_last_good_scripts()
    {
        checkout.SetScripts(new Dictionary<string, string>
        {
            ["main"] = "local gem = require('gem')\nprint('[main] gem ' .. gem.colour)\nfunction LuaUpdate() end\n",
            ["gem"] = "return { colour = 'red' }\n",
        });
        // The run time is far longer than any wait below, so the game does not end by itself in
        // the middle of the test. Reloading stays on because --no-reload is not passed.
        using var game = checkout.Start(checkout.NewDataDir(), "--seconds", "100000");
        await game.WaitForAsync(l => l.Contains("[info] [main] gem red"), Long);

        checkout.Write("gem", "return { colour = 'blue' }\n");
        await game.WaitForAsync(l => l.Contains("[info] [main] gem blue"), Long);
        // The console tells how long the reload took (the time itself is measured in bench/).
        Assert.Single(game.Lines, l => Regex.IsMatch(l, @"^\[info\] \[Reload\] the new scripts run, \d+ ms after the save$"));

        // The doubled equals sign is a syntax error, so this version cannot be loaded. The warning
        // has to name the file and line of the author's own module.
        checkout.Write("gem", "return { colour = = 'green' }\n");
        await game.WaitForAsync(l => l.Any(x => x.StartsWith("[warning] [Reload] gem.lua:1: unexpected symbol near '='", StringComparison.Ordinal)), Long);
        // Absence cannot be waited for, so half a second is allowed in which a wrong reload would
        // show itself.
        await Task.Delay(500);
        Assert.DoesNotContain(game.Lines, l => l.Contains("[main] gem green"));
        // The one reload counted is the earlier change to blue; the broken save must not have
        // added another.
        Assert.Equal(1, game.Lines.Count(l => l.Contains("[Reload] the new scripts run")));
        Assert.False(game.Process.HasExited);

        // A correct save after the broken one is picked up by the same process, without a restart.
        checkout.Write("gem", "return { colour = 'green' }\n");
        await game.WaitForAsync(l => l.Contains("[info] [main] gem green"), Long);
    }

    [Fact]
    public async Task Saves_in_a_row_each_reach_the_running_game_and_none_of_them_is_put_on_trial()
    {
        checkout.SetScripts(new Dictionary<string, string>
        {
            ["main"] = "local gem = require('gem')\nprint('[main] gem ' .. gem.colour)\nfunction LuaUpdate() end\n",
            ["gem"] = "return { colour = 'red' }\n",
        });
        var data = checkout.NewDataDir();
        using var game = checkout.Start(data, "--seconds", "100000");
        await game.WaitForAsync(l => l.Contains("[info] [main] gem red"), Long);

        // Each save lands well within the ten seconds a release on trial would take, the second one
        // restoring the scripts the game started with, the third one bringing back the first save's.
        var reloads = 0;
        foreach (var colour in new[] { "blue", "red", "blue", "green" })
        {
            await Task.Delay(1000);
            checkout.Write("gem", $"return {{ colour = '{colour}' }}\n");
            reloads++;
            // Counting the reload messages ties each wait to its own save. Blue comes twice, so
            // looking for any "gem blue" line would already be satisfied by the first one.
            await game.WaitForAsync(l => l.Count(x => x.Contains("[Reload] the new scripts run")) == reloads, Long);
            // The last gem line decides, since earlier colours stay in the console output.
            await game.WaitForAsync(l => l.LastOrDefault(x => x.StartsWith("[info] [main] gem ", StringComparison.Ordinal)) == "[info] [main] gem " + colour, Long);
        }
        // The game would run on for hours, so it is killed, and its exit awaited, before the log
        // is read. No more lines can be added after that.
        game.Process.Kill();
        await game.Process.WaitForExitAsync();
        var log = File.ReadAllText(Path.Combine(data, "logs", "engine.log"));
        Assert.DoesNotContain("did not prove healthy", log);
        Assert.DoesNotContain("on trial", log);
        Assert.DoesNotContain("not taken again", log);
    }

    [Fact]
    public async Task A_script_run_prints_to_standard_output_alone()
    {
        // The script lies outside content/scripts and is handed over by its path.
        var script = Path.Combine(checkout.Root, "print.lua");
        File.WriteAllText(script, "print('first', 1)\nprint('second')\n");
        using var game = checkout.Start(checkout.NewDataDir(), "--lua", script);
        Assert.Equal(0, await game.ExitAsync(Long));
        // Lua's print puts a tab between its arguments. The exact comparison also proves that no
        // log line is mixed into standard output, so the output can be piped.
        Assert.Equal(["first\t1", "second"], game.OutputLines);
    }

    /// <summary>
    /// The rows are a missing display without --headless, an unknown option, and a number out of
    /// range. Each must name the cause and also offer a way out, such as xvfb-run or --help.
    /// </summary>
    [Theory]
    [InlineData(true, new string[0], "--headless", "xvfb-run")]
    [InlineData(false, new[] { "--headless", "--colour", "red" }, "--colour", "--help")]
    [InlineData(false, new[] { "--headless", "--frames", "-3" }, "--frames", "0 or more")]
    public async Task Start_failures_exit_with_two_and_say_what_to_do(bool withoutDisplay, string[] args, string named, string advice)
    {
        // Starts the process directly because checkout.Start passes --headless itself, which the
        // first row has to do without.
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Game.dll"), "--package", checkout.Package, "--data", checkout.NewDataDir() }.Concat(args))
            info.ArgumentList.Add(a);
        // Changes the child's copy of the environment; the test process keeps its own DISPLAY.
        if (withoutDisplay) info.Environment.Remove("DISPLAY");
        using var process = Process.Start(info)!;
        // Reading standard error begins before standard output is drained. With one after the
        // other, the child could block on a full pipe that nobody reads.
        var stderr = process.StandardError.ReadToEndAsync();
        await process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync().WaitAsync(Long);
        Assert.Equal(2, process.ExitCode);
        Assert.Contains(named, await stderr, StringComparison.Ordinal);
        Assert.Contains(advice, await stderr, StringComparison.Ordinal);
    }
}
