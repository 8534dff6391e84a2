
namespace Host.Tests.Components;

/// <summary>The Lua test scripts of the components, each run by the game executable in its headless script run.</summary>
public sealed class LuaScriptRunTests
{
    [Theory]
    [InlineData("components_screen.lua", 0)]
    [InlineData("components_lifecycle.lua", 3)]
    public void The_script_passes_under_the_real_host(string script, int updateErrors)
    {
        var (code, stdout, stderr, log) = RunGame(script);

        Assert.True(code == 0, $"exit code {code}\n{stderr}\n{stdout}");
        // Every failure is in the log file (the console shows a repeated error once).
        Assert.Equal(updateErrors, CountOf(log, "[QMTEST] Update Error: "));
    }

    private static int CountOf(string text, string part)
    {
        var n = 0;
        for (var i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    private static (int Code, string Stdout, string Stderr, string Log) RunGame(string script)
    {
        var data = Directory.CreateTempSubdirectory("lua-run-").FullName;
        try
        {
            var r = GameProcess.RunScript(data, script, null, "--frames", "2000");
            return (r.Code, r.Stdout, r.Stderr, r.Log);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
}
