using System.Runtime.InteropServices;

namespace Game.Tests;

/// <summary>A termination request while a script loops: the script is interrupted and the game shuts down cleanly.</summary>
public sealed partial class TerminationTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("terminate-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);

    private const int SigTerm = 15;

    // The scripts print "looping"; all but the first then never return on their own, the last one even
    // catching the interruption and looping on. Once bound (not when the entry script itself loops),
    // LuaDestroy runs at the shutdown. A script that returns is quit without any interruption.
    [Theory]
    [InlineData("function LuaUpdate() if not said then said = true print('looping') end end", true, false)]
    [InlineData("print('looping') while true do end", false, true)]
    [InlineData("function LuaUpdate() print('looping') while true do end end", true, true)]
    [InlineData("function LuaUpdate() print('looping') while true do pcall(function() while true do end end) end end", true, true)]
    public async Task A_script_is_interrupted_by_SIGTERM_only_when_it_keeps_running_and_the_game_quits_cleanly(string body, bool destroyBound, bool loops)
    {
        var script = Path.Combine(_dir, "loop.lua");
        File.WriteAllText(script, "function LuaDestroy() print('LuaDestroy ran') end\n" + body + "\n");
        using var game = ChildGame.Start(Repo.Package, "--data", Path.Combine(_dir, "data"), "--lua", script);
        await game.WaitForAsync(lines => lines.Any(l => l.Contains("looping")), TimeSpan.FromSeconds(60));
        await Task.Delay(200);
        Assert.Equal(0, Kill(game.Process.Id, SigTerm));
        var code = await game.ExitAsync(TimeSpan.FromSeconds(15));
        Assert.True(code == 143, $"exit code {code}:\n" + string.Join("\n", game.Lines.TakeLast(20)));
        Assert.Equal(loops, game.Lines.Any(l => l.Contains("script interrupted: SIGTERM")));
        Assert.Equal(destroyBound, game.Lines.Any(l => l.Contains("LuaDestroy ran")));
    }
}
