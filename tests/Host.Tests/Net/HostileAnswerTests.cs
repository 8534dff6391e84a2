using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Host.Tests.Net;

/// <summary>
/// The game run with --lua tests/lua/net_hostile.lua against the test's own hostile loopback server: a
/// declared-huge, an endless and a dripping HTTP answer, a download of an endless one, a WebSocket frame
/// declared 2^40 bytes long, continuation frames without end and a close never answered. Each ends as a
/// failure the script hears of, the client reads no more than its limit, and the run's peak memory stays
/// within a few hundred MB of an idle run of the same game.
/// </summary>
public sealed partial class HostileAnswerTests(ITestOutputHelper output) : IDisposable
{
    private const long MiB = 1024 * 1024;

    private readonly string _root = Directory.CreateTempSubdirectory("hostile-").FullName;
    private readonly HostileServer _server = new();

    public void Dispose()
    {
        _server.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Fact]
    public void Hostile_answers_fail_within_their_limits_and_memory_stays_near_an_idle_run()
    {
        var idle = GameProcess.RunScript(Path.Combine(_root, "idle"), "idle_peak.lua");
        Assert.True(idle.Code == 0, idle.Output);
        var scratch = Directory.CreateDirectory(Path.Combine(_root, "scratch")).FullName;
        var hostile = GameProcess.RunScript(Path.Combine(_root, "hostile"), "net_hostile.lua", new Dictionary<string, string>
        {
            ["HOSTILE_URL"] = _server.BaseUrl,
            ["HOSTILE_WS_URL"] = _server.WsBaseUrl,
            ["HOSTILE_DIR"] = scratch,
        });
        Assert.True(hostile.Code == 0, hostile.Output);
        Assert.Contains("net_hostile: all checks passed", hostile.Stdout);

        var idlePeak = Peak(idle.Stdout);
        var hostilePeak = Peak(hostile.Stdout);
        output.WriteLine($"peak memory (VmHWM): idle {idlePeak / 1024} MiB, hostile {hostilePeak / 1024} MiB, ratio {(double)hostilePeak / idlePeak:0.00}");
        Assert.True(hostilePeak - idlePeak < 300 * 1024, $"the hostile run peaked at {hostilePeak} kB, the idle run at {idlePeak} kB");

        // The log names the URL and the limit of each refused answer.
        Assert.Contains(_server.BaseUrl + "/endless is larger than the limit of 67108864 bytes", hostile.Log);
        Assert.Contains(_server.BaseUrl + "/declared-huge is larger than the limit of 67108864 bytes (it declares 1099511627776)", hostile.Log);

        // Nothing was read far past a limit (the socket buffers hold a few MiB more than the client took).
        foreach (var (path, limit) in new[] { ("/declared-huge", 0L), ("/endless", 2 * 64 * MiB), ("/ws/huge-frame", 16 * MiB), ("/ws/endless-continuation", 16 * MiB) })
        {
            var sent = _server.BytesSent(path);
            output.WriteLine($"{path}: {sent / MiB} MiB sent");
            Assert.True(sent <= limit + 16 * MiB, $"{path}: the server got {sent} bytes out, the limit is {limit}");
        }
    }

    private static long Peak(string stdout)
    {
        var m = PeakLine().Match(stdout);
        Assert.True(m.Success, "no peak line in: " + stdout);
        return long.Parse(m.Groups[1].Value);
    }

    [GeneratedRegex(@"peak (\d+) kB")]
    private static partial Regex PeakLine();
}
