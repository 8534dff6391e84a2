/*
 * Runs Lua scripts in a child game process and judges them by exit code, output and the files they
 * leave, since a forced crash would otherwise take the test runner down with it. The child gets a
 * data folder inside a temporary directory that is deleted after the test.
 */
using System.Text.Json.Nodes;

namespace Host.Tests.Diagnostics;

/// <summary>The diagnostics and UI helpers from a script, and a forced crash, each in a child game process.</summary>
public sealed class DiagnosticsScriptTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("diagnostics-run-").FullName;

    public void Dispose()
    {
        // A file still held open must not turn a finished test into a failure, so an IOException
        // during clean-up is dropped.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void The_public_operations_work_from_a_script()
    {
        var run = GameProcess.RunScript(Path.Combine(_dir, "data"), "diagnostics.lua");
        Assert.True(run.Code == 0, run.Output);
        Assert.Contains("diagnostics: all checks passed", run.Stdout);
    }

    [Fact]
    public void A_forced_crash_kills_the_process_after_the_crash_reporter_wrote_its_report()
    {
        var data = Path.Combine(_dir, "data");
        var run = GameProcess.RunScript(data, "forced_crash.lua");

        Assert.DoesNotContain("still alive", run.Output);
        Assert.Contains("reporter started, crashing now", run.Output);
        // A process killed by a signal is reported as 128 plus the signal number, and a
        // segmentation fault is signal 11, giving 139. Elsewhere the code differs, so only a
        // non-zero exit is required.
        if (OperatingSystem.IsLinux()) Assert.True(run.Code == 128 + 11, $"died of the memory fault (exit {run.Code}): {run.Output}");
        else Assert.NotEqual(0, run.Code);

        var report = Assert.Single(Directory.GetFiles(Path.Combine(data, "crash_reports"), "*.json"));
        var json = JsonNode.Parse(File.ReadAllText(report))!;
        Assert.Equal("fatal", (string?)json["kind"]);
        Assert.Equal("NativeCrash", (string?)json["exception"]);
        Assert.Contains("access violation", (string?)json["message"]);
        Assert.Contains("InGameProfiler.Crash", (string?)json["stackTrace"]);
    }
}
