using System.Diagnostics;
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
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            WorkingDirectory = Repo.Root,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Game.dll"));
        info.ArgumentList.Add("--headless");
        info.ArgumentList.Add("--package");
        info.ArgumentList.Add(Repo.Package);
        info.ArgumentList.Add("--lua");
        info.ArgumentList.Add(Path.Combine(Repo.Root, "tests", "lua", script));
        info.ArgumentList.Add("--data");
        info.ArgumentList.Add(Path.Combine(_root, "data"));
        info.Environment["NET_TEST_BASE_URL"] = _server.BaseUrl;
        info.Environment["NET_TEST_CLOSED_URL"] = "http://127.0.0.1:" + LoopbackServer.ClosedPort() + "/x";
        info.Environment["NET_TEST_DIR"] = Path.Combine(_root, "files");

        using var game = Process.Start(info)!;
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        if (!game.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            game.Kill(entireProcessTree: true);
            Assert.Fail("the script run did not end");
        }

        return (game.ExitCode, stdout.Result, stdout.Result + stderr.Result);
    }
}
