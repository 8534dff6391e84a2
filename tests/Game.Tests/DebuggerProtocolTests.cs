/*
 * Runs the game as a child process and checks the script debugger from outside. The main test
 * first makes sure the protocol client is installed, then lets node run the test script against
 * Game.dll and judges the run by its exit code and its summary lines. Run starts both npm and node
 * in the script's folder and hands back the exit code with the collected output. The other two
 * tests do without node: one starts the game with unusable debugger options, the other asks
 * ScriptDebugging.SourcePath which file a chunk name stands for.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Game.Tests;

/// <summary>
/// The script debugger as an editor meets it: tests/dap/debugger.test.js drives the game executable with
/// the Debug Adapter Protocol's own test client (npm's debug adapter test support) under node's test
/// runner. The client's package is installed with "npm ci" in tests/dap (CI does it first; a checkout
/// without it gets it here).
/// </summary>
public sealed class DebuggerProtocolTests
{
    private static readonly string Folder = Path.Combine(Repo.Root, "tests", "dap");

    /// <summary>How many test cases the script runs; a script that stops early cannot pass.</summary>
    private const int Cases = 20;

    [Fact]
    public async Task The_protocol_client_passes_every_debugger_case()
    {
        // Must come before the node run, since the script cannot load its client from an empty
        // node_modules.
        await EnsureClientPackage();
        using var checkout = new AuthorCheckout();
        var (code, output) = await Run("node", ["--test", "--test-reporter=tap", "debugger.test.js"], new Dictionary<string, string>
        {
            ["GAME_DLL"] = Path.Combine(AppContext.BaseDirectory, "Game.dll"),
            ["CHECKOUT"] = checkout.Root,
        }, TimeSpan.FromMinutes(5));
        // The TAP reporter ends with summary lines such as "# pass 20" and "# fail 0". Multiline
        // lets ^ and $ match at each line, so the numbers are found anywhere in the combined
        // output.
        var pass = Regex.Match(output, @"^# pass (\d+)$", RegexOptions.Multiline);
        var fail = Regex.Match(output, @"^# fail (\d+)$", RegexOptions.Multiline);
        Assert.True(code == 0 && fail.Success && fail.Groups[1].Value == "0", "node --test failed (exit " + code + "):\n" + output);
        Assert.True(pass.Success && int.Parse(pass.Groups[1].Value) == Cases, "expected " + Cases + " passing cases:\n" + output);
        Assert.DoesNotContain("# skipped 1", output);
    }

    /// <summary>A debugger option that cannot be served is a usage error: exit 2 before anything runs.</summary>
    [Theory]
    [InlineData("--debug-wait")]
    [InlineData("--debug-port", "70000")]
    [InlineData("--debug-port", "-1")]
    [InlineData("--debug-port", "TAKEN")]
    public async Task A_debugger_option_that_cannot_be_served_fails_the_start(params string[] options)
    {
        // Port 0 lets the system pick a free port. The listener holds it until the test ends, so
        // the child process finds that port occupied when it tries to listen.
        using var taken = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        taken.Start();
        var port = ((System.Net.IPEndPoint)taken.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var script = Path.Combine(Folder, "fixtures", "stepping.lua");
        var data = Directory.CreateTempSubdirectory("debug-usage-").FullName;
        try
        {
            // An attribute argument must be a constant, so the data says TAKEN and the port number
            // known at run time replaces it here.
            using var game = ChildGame.StartExactly(["--lua", script, "--data", data, .. options.Select(o => o == "TAKEN" ? port : o)]);
            Assert.Equal(2, await game.ExitAsync(TimeSpan.FromSeconds(60)));
            Assert.Contains(game.Lines, l => l.Contains("--debug-port", StringComparison.Ordinal) || l.Contains("script debugger", StringComparison.Ordinal));
            Assert.DoesNotContain("result 6", game.OutputLines);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Theory]
    [InlineData("@game.app", "game/app.lua")]
    [InlineData("@main", "main.lua")]
    [InlineData("@game.missing", null)]
    [InlineData("=[host] module search", null)]
    [InlineData("return 1", null)]
    public void Chunks_name_the_files_an_editor_opens(string chunk, string? expected)
    {
        var scripts = Directory.CreateTempSubdirectory("debug-sources-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(scripts, "game"));
            File.WriteAllText(Path.Combine(scripts, "game", "app.lua"), "");
            File.WriteAllText(Path.Combine(scripts, "main.lua"), "");
            Assert.Equal(expected is null ? null : Path.Combine(scripts, expected), ScriptDebugging.SourcePath(chunk, scripts));
        }
        finally
        {
            Directory.Delete(scripts, true);
        }
    }

    private static async Task EnsureClientPackage()
    {
        // The package's own package.json serves as the sign of an earlier install, so repeated
        // runs skip npm and need no network.
        if (File.Exists(Path.Combine(Folder, "node_modules", "@vscode", "debugadapter-testsupport", "package.json"))) return;
        var (code, output) = await Run("npm", ["ci", "--no-audit", "--no-fund"], new Dictionary<string, string>(), TimeSpan.FromMinutes(3));
        Assert.True(code == 0, "npm ci in tests/dap failed:\n" + output);
    }

    private static async Task<(int Code, string Output)> Run(string file, string[] args, Dictionary<string, string> env, TimeSpan timeout)
    {
        var info = new ProcessStartInfo(file) { WorkingDirectory = Folder, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (k, v) in env) info.Environment[k] = v;
        using var process = Process.Start(info)!;
        // Both streams are read while the process runs. If they were read after the wait, a child
        // that fills a pipe's buffer would block on writing and not exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        try
        {
            await process.WaitForExitAsync().WaitAsync(timeout);
        }
        catch (TimeoutException)
        {
            // Children of the process inherit its output pipes. Killing the whole tree closes
            // them, so the reads below can finish and their text can go into the exception.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException(file + " did not finish within " + timeout + ":\n" + await stdout + await stderr);
        }
        // Standard error follows standard output as a block; the two are not interleaved by time.
        return (process.ExitCode, await stdout + await stderr);
    }
}
