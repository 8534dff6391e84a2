/*
 * Sets up the state the rollout tests start from and holds the requests they send. CreateAsync
 * builds twice into one output folder and runs a server between the builds. Servers from
 * StartAsync and stores from OpenStore meet on that folder, or on the database a store string
 * names, which is how a test changes a rollout under a running server. Ask, Post and Eventually
 * are static and take the address or condition they work on, so they serve any running server.
 */
using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;
using Publisher.Building;
using Publisher.Fleet;
using Publisher.Serving;

namespace Publisher.Tests;

/// <summary>
/// A published tree with two releases: release 1 went to everyone (a device was given it), release 2 is
/// the newest, not yet rolled out. Servers on loopback serve it with the fleet settings a test gives.
/// </summary>
internal sealed class FleetTree : IAsyncDisposable
{
    /// <summary>
    /// The servers still running. StopAsync takes a server out before disposing it, so DisposeAsync
    /// does not dispose it a second time.
    /// </summary>
    private readonly List<PublisherServer> _servers = new();

    public TestWorkspace Workspace { get; } = new();
    /// <summary>
    /// Filled by the servers' log callback under a lock on the list itself; read it through
    /// LogLines, which takes the same lock.
    /// </summary>
    public List<string> Log { get; } = new();
    public HttpClient Http { get; } = new();
    public string Root => Workspace.Out;
    /// <summary>
    /// The catalogue names of the two releases, empty until CreateAsync has built them.
    /// </summary>
    public string First { get; private set; } = "";
    public string Second { get; private set; } = "";

    /// <summary>Builds release 1, lets a server record it, builds release 2; <paramref name="store"/> null for SQLite.</summary>
    public static async Task<FleetTree> CreateAsync(string? store = null)
    {
        var tree = new FleetTree();
        tree.First = tree.Build("v1");
        var first = await tree.StartAsync(new FleetSettings { Store = store });
        Assert.Equal(tree.First, await Ask(tree.Http, first.BaseUrl, "first-device"));
        // Stopped before the second build, so that a test starts its own server with its own
        // settings.
        await tree.StopAsync(first);

        tree.Second = tree.Build("v2");
        // Tests tell the releases apart by name alone, so equal names would make their checks
        // meaningless.
        Assert.NotEqual(tree.First, tree.Second);
        return tree;
    }

    /// <summary>
    /// The label goes into the script text, so another label gives other content and another
    /// catalogue name: "v1" prints 'menu v1', "v2" prints 'menu v2'.
    /// </summary>
    public string Build(string label)
    {
        Workspace.WriteScript("ui/menu", $"local M = {{}}\nfunction M.show() print('menu {label}') end\nreturn M\n");
        return new ContentBuilder(_ => { }).Build(new BuildOptions { ScriptsDir = Workspace.Scripts, OutDir = Workspace.Out, Settings = Workspace.Settings }).CatalogueName;
    }

    public async Task<PublisherServer> StartAsync(FleetSettings settings)
    {
        // Port 0 lets the system pick a free port, so servers can run side by side; BaseUrl
        // carries the port chosen.
        var server = await PublisherServer.StartAsync(Root, ["http://127.0.0.1:0"], line => { lock (Log) Log.Add(line); }, fleet: settings);
        _servers.Add(server);
        return server;
    }

    public async Task StopAsync(PublisherServer server)
    {
        _servers.Remove(server);
        await server.DisposeAsync();
    }

    /// <summary>
    /// The caller disposes the store, and may use it while a server is running on the same tree.
    /// </summary>
    public FleetStore OpenStore(string? store = null) => FleetStore.Open(Root, store);

    public string[] LogLines()
    {
        // Hands out a copy, so the caller can go through it while servers keep logging.
        lock (Log) return Log.ToArray();
    }

    /// <summary>
    /// Only the device id varies between calls; channel and versions are fixed. A status other than
    /// 200 fails the test here.
    /// </summary>
    public static async Task<string> Ask(HttpClient http, string baseUrl, string device)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, baseUrl + TreeLayout.CatalogueVersionPath);
        request.Headers.Add(RequestHandler.ChannelHeader, "corvelgatrix");
        request.Headers.Add(RequestHandler.VersionHeader, "165");
        request.Content = JsonContent.Create(new { open_version = "1.6.5", device_id = device, user_id = "0" });
        using var response = await http.SendAsync(request);
        Assert.Equal(200, (int)response.StatusCode);
        return JsonNode.Parse(await response.Content.ReadAsStringAsync())!["catalogue"]!.GetValue<string>();
    }

    /// <summary>
    /// Returns the status rather than asserting it, because tests also post batches that must be
    /// refused.
    /// </summary>
    public static async Task<(int Status, string Body)> Post(HttpClient http, string baseUrl, string json)
    {
        using var content = new StringContent(json, Encoding.UTF8, "application/json");
        using var response = await http.PostAsync(baseUrl + TreeLayout.CollectPath, content);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>Waits for <paramref name="condition"/> (the servers act a few times a second).</summary>
    public static async Task Eventually(Func<bool> condition, string what, int seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            // Looked at only after the condition has failed, so the condition is tried at least
            // once, even with zero seconds.
            if (DateTime.UtcNow > until) throw new Xunit.Sdk.XunitException("timed out waiting for " + what);
            await Task.Delay(50);
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Servers go first, because they serve from the folder that the workspace owns.
        foreach (var server in _servers) await server.DisposeAsync();

        Http.Dispose();
        Workspace.Dispose();
    }
}
