using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Publisher.Building;
using Publisher.Serving;

namespace Publisher.Tests;

/// <summary>The publisher's server under a flood of connections that never send a request.</summary>
public sealed class ServerLimitTests : IAsyncLifetime
{
    private static readonly ServerLimits Tight = new()
    {
        MaxConnections = 32,
        KeepAliveTimeout = TimeSpan.FromSeconds(1),
        HeadersTimeout = TimeSpan.FromSeconds(1),
    };

    private readonly TestWorkspace _ws = new();
    private readonly List<Socket> _flood = new();
    private PublisherServer _server = null!;

    public async Task InitializeAsync()
    {
        new ContentBuilder(_ => { }).Build(new BuildOptions { ScriptsDir = _ws.Scripts, OutDir = _ws.Out, Settings = _ws.Settings });
        _server = await PublisherServer.StartAsync(_ws.Out, ["http://127.0.0.1:0"], _ => { }, limits: Tight);
    }

    public async Task DisposeAsync()
    {
        foreach (var s in _flood) s.Dispose();
        await _server.DisposeAsync();
        _ws.Dispose();
    }

    private static bool ClosedByServer(Socket s, TimeSpan within)
    {
        try
        {
            // Readable with nothing to read: the server closed its end.
            return s.Poll((int)within.TotalMicroseconds, SelectMode.SelectRead) && s.Available == 0;
        }
        catch (SocketException)
        {
            return true; // reset
        }
    }

    [Fact]
    public async Task Idle_connections_beyond_the_limit_are_closed_at_once_the_rest_after_the_time_out_and_requests_go_on()
    {
        var endpoint = new Uri(_server.BaseUrl);
        const int flood = 200;
        for (var i = 0; i < flood; i++)
        {
            var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            await s.ConnectAsync(IPAddress.Loopback, endpoint.Port);
            _flood.Add(s);
        }

        // Over the limit: no request was sent, yet the server let these go within a moment.
        var overLimit = _flood.Skip(100).Count(s => ClosedByServer(s, TimeSpan.FromMilliseconds(500)));
        Assert.True(overLimit >= 90, $"only {overLimit} of the 100 connections over the limit were closed");

        // Within the limit: dropped once they stayed silent past the time-out (with slack for the server's timer).
        var watch = Stopwatch.StartNew();
        var stillOpen = _flood.Take(100).Count(s => !ClosedByServer(s, TimeSpan.FromSeconds(6)));
        Assert.Equal(0, stillOpen);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(8));

        // The flood's sockets are still open on our side; normal requests are answered.
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        for (var i = 0; i < 5; i++)
        {
            using var answer = await http.GetAsync(_server.BaseUrl + "/config/server_url.json");
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        }
    }
}
