using System.Text;

namespace Host.Tests.Net;

/// <summary>
/// The game run with <c>--lua tests/lua/net_http.lua</c> as a child process: a script that fetches from this
/// test's loopback server with GetAsync, SendAsync, LuaSendAsync and Download, and one that reads the device
/// facts and uses the system utilities.
/// </summary>
public sealed class NetLuaScriptTests : IClassFixture<LoopbackServer>, IDisposable
{
    private readonly LoopbackServer _server;
    private readonly string _root = Directory.CreateTempSubdirectory("net-lua-").FullName;

    public NetLuaScriptTests(LoopbackServer server) => _server = server;

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Fact]
    public void A_script_fetches_posts_and_downloads_through_the_host()
    {
        _server.Serve("/files/hello.txt", Encoding.UTF8.GetBytes("hello from loopback"), contentType: "text/plain");
        _server.Serve("/files/code.lua", Encoding.UTF8.GetBytes("return 'downloaded'\n"));

        var (code, stdout, output) = RunScript("net_http.lua");

        Assert.True(code == 0, $"exit code {code}:\n{output}");
        Assert.Contains("net_http: all exchanges answered as expected", stdout);
        Assert.Contains("[Verdo][HttpClient] failed to send request to ", output); // the refused one
        Assert.True(File.Exists(Path.Combine(_root, "files", "s", "deep", "code.bin")));
    }

    [Fact]
    public void A_script_reads_the_device_facts_and_uses_the_system_utilities()
    {
        var (code, stdout, output) = RunScript("net_device.lua");

        Assert.True(code == 0, $"exit code {code}:\n{output}");
        var id = File.ReadAllText(Path.Combine(_root, "data", Engine.Platform.DeviceFacts.IdentifierFileName));
        Assert.Contains("net_device: device id " + id, stdout);
        Assert.Contains("[Toast] toast from net_device", output);
        Assert.Contains("[SystemUtil] IntentJump refused 'file:///etc/passwd'", output);

        // The same user's next run keeps the id.
        Assert.Contains("net_device: device id " + id, RunScript("net_device.lua").Stdout);
    }

    private (int Code, string Stdout, string Output) RunScript(string script)
    {
        var r = GameProcess.RunScript(Path.Combine(_root, "data"), script, new Dictionary<string, string>
        {
            ["NET_TEST_BASE_URL"] = _server.BaseUrl,
            ["NET_TEST_CLOSED_URL"] = "http://127.0.0.1:" + LoopbackServer.ClosedPort() + "/x",
            ["NET_TEST_DIR"] = Path.Combine(_root, "files"),
        });
        return (r.Code, r.Stdout, r.Output);
    }
}
