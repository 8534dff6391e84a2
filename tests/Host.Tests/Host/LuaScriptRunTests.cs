/*
 * Runs the game as a child process and judges it from outside, by exit code, standard output and
 * standard error. RunGame places the data directory inside this test's temporary directory, and
 * SettingsWith writes a changed copy of the packaged settings there. The tests expect 0 for a good
 * run, 1 for a script error, 2 for a start that is refused, and otherwise the code that the script
 * passed to os.exit.
 */
using System.Text.Json.Nodes;

namespace Host.Tests;

/// <summary>
/// The Lua scripts of tests/lua, each run by the game executable in its --lua mode (a child process: the
/// real host from the start scene, offline, with the script as the entry).
/// </summary>
public sealed class LuaScriptRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lua-run-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static string Script(string name) => Path.Combine(Repo.Root, "tests", "lua", name);

    private (int Code, string Out, string Err) RunGame(params string[] args)
    {
        var r = GameProcess.Run(Path.Combine(_dir, "data"), args);
        return (r.Code, r.Stdout, r.Stderr);
    }

    /// <summary>
    /// Changes one setting and keeps the others as packaged, so a different outcome comes from that
    /// setting. A null value removes the name altogether instead of writing a JSON null.
    /// </summary>
    private string SettingsWith(string name, JsonNode? value)
    {
        var json = JsonNode.Parse(File.ReadAllText(Path.Combine(Repo.Package, "settings.json")))!.AsObject();
        if (value is null) json.Remove(name);
        else json[name] = value;
        var path = Path.Combine(_dir, "settings.json");
        File.WriteAllText(path, json.ToJsonString());
        return path;
    }

    [Theory]
    [InlineData("host_interface.lua")]
    [InlineData("board_patterns.lua")]
    [InlineData("media.lua")]
    [InlineData("platform_services.lua")]
    public void TheScriptingInterfaceChecksPassFromLua(string script)
    {
        var (code, stdout, stderr) = RunGame("--lua", Script(script));
        Assert.True(code == 0, stderr + stdout);
        // Exit code 0 alone would also fit a script that ended early, so the closing line is
        // required as well.
        Assert.Contains(Path.GetFileNameWithoutExtension(script) + ": all checks passed", stdout);
    }

    [Theory]
    [InlineData(false, "downloaded main taken")]
    [InlineData(true, "packaged main taken")]
    public void TheIgnoreCdnCodeSwitchSkipsDownloadedCode(bool ignore, string expected)
    {
        var (code, stdout, stderr) = RunGame("--settings", SettingsWith("ignoreCdnCode", ignore), "--lua", Script("ignore_cdn_code.lua"));
        Assert.True(code == 0, stderr);
        Assert.Contains(expected, stdout);
    }

    /// <summary>
    /// The three scripts fail in different places, namely an update callback, the entry script
    /// itself and a tween, and each must end the process in the same way.
    /// </summary>
    [Theory]
    [InlineData("error_in_update.lua", "error_in_update.lua:5: gem board exploded on frame 3", "in function 'LuaUpdate'")]
    [InlineData("error_in_entry.lua", "attempt to index a nil value", "in main chunk")]
    [InlineData("error_in_tween.lua", "error_in_tween.lua:7: the tile slipped on frame 3", "in upvalue 'slip'")]
    public void AScriptErrorEndsTheRunWithOneAndTheLuaMessageAndTraceback(string script, string message, string tracebackLine)
    {
        var (code, _, stderr) = RunGame("--lua", Script(script));
        Assert.Equal(1, code);
        var lines = stderr.Split('\n');
        var at = Array.FindIndex(lines, l => l.Contains(message));
        // FindIndex gives -1 when the message is missing; stopping here shows the whole error
        // output instead of going on to compare an unrelated line.
        Assert.True(at >= 0, stderr);
        // The traceback has to begin on the line right after the message.
        Assert.StartsWith("stack traceback:", lines[at + 1]);
        Assert.Contains(tracebackLine, stderr);
    }

    [Theory]
    [InlineData("exit_code.lua", 7)]
    [InlineData("exit_in_tween.lua", 5)]
    public void OsExitEndsTheRunWithItsCode(string script, int expected)
    {
        var (code, _, stderr) = RunGame("--lua", Script(script));
        Assert.True(code == expected, stderr);
        // Leaving through os.exit, even from inside a tween, must not be reported as an exception.
        Assert.DoesNotContain("[exception]", stderr);
    }

    [Fact]
    public void TheDefaultBootRunsThePackagedEntryModule()
    {
        // No --lua argument is given, so the packaged entry script runs; the frame limit ends the
        // process, and LuaDestroy still has to run on the way out.
        var (code, stdout, stderr) = RunGame("--offline", "--frames", "3");
        Assert.True(code == 0, stderr);
        Assert.Contains("[main] scripts started: client 1.6.5, environment tovn", stdout);
        Assert.Contains("[main] LuaDestroy after 3 frames", stdout);
    }

    [Fact]
    public void AnIncompleteSettingsFileStopsTheStartNamingFileAndSetting()
    {
        var settings = SettingsWith("scramblingKey", null);
        // The script would end with code 7 if it ran, so code 2 shows that the start stopped
        // before it.
        var (code, _, stderr) = RunGame("--settings", settings, "--lua", Script("exit_code.lua"));
        Assert.Equal(2, code);
        Assert.Contains(settings, stderr);
        Assert.Contains("scramblingKey", stderr);
    }

    [Fact]
    public void AMissingScriptFileStopsTheStart()
    {
        // The path lies in this test's own new directory, so the file can't exist.
        var (code, _, stderr) = RunGame("--lua", Path.Combine(_dir, "nope.lua"));
        Assert.Equal(2, code);
        Assert.Contains("nope.lua", stderr);
    }
}
