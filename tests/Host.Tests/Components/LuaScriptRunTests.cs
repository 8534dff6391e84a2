using System.Diagnostics;

namespace Host.Tests.Components;

/// <summary>The Lua test scripts of the components, each run by the game executable in its headless script run.</summary>
public sealed class LuaScriptRunTests
{
    [Theory]
    [InlineData("components_screen.lua", 0)]
    [InlineData("components_lifecycle.lua", 3)]
    public void The_script_passes_under_the_real_host(string script, int updateErrors)
    {
        var (code, stdout, stderr) = RunGame(Path.Combine(Repo.Root, "tests", "lua", script));

        Assert.True(code == 0, $"exit code {code}\n{stderr}\n{stdout}");
        Assert.Equal(updateErrors, CountOf(stderr, "[QMTEST] Update Error: "));
    }

    private static int CountOf(string text, string part)
    {
        var n = 0;
        for (var i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    private static (int Code, string Stdout, string Stderr) RunGame(string script)
    {
        var data = Directory.CreateTempSubdirectory("lua-run-").FullName;
        try
        {
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                WorkingDirectory = Repo.Root,
            };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Game.dll"), "--headless", "--lua", script, "--data", data, "--frames", "2000" })
                start.ArgumentList.Add(a);
            using var process = Process.Start(start)!;
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException(script + " did not finish within two minutes");
            }
            return (process.ExitCode, stdout.Result, stderr.Result);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
}
