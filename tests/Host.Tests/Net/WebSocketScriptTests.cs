/*
 * Starts a loopback echo server before the test and passes its address to a child game process
 * through WS_URL. The script does the checking, and the test reads only its exit code and final
 * line. InitializeAsync must finish first, because it sets the address.
 */
using System.Net.WebSockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Host.Tests.Net;

/// <summary>The game run with --lua tests/lua/net_websocket.lua against a loopback WebSocket echo server.</summary>
public sealed class WebSocketScriptTests : IAsyncLifetime
{
    private readonly string _root = Directory.CreateTempSubdirectory("ws-lua-").FullName;
    private WebApplication? _app;
    private string _url = "";

    public async Task InitializeAsync()
    {
        var app = LoopbackApp.Create();
        app.UseWebSockets();
        app.Map("/echo", async (HttpContext ctx) =>
        {
            using var ws = await ctx.WebSockets.AcceptWebSocketAsync();
            var buffer = new byte[4096];
            while (true)
            {
                var r = await ws.ReceiveAsync(buffer, CancellationToken.None);
                // A close frame is answered with the client's own status and reason, which
                // completes the handshake and ends the request.
                if (r.MessageType == WebSocketMessageType.Close)
                {
                    await ws.CloseAsync(r.CloseStatus ?? WebSocketCloseStatus.NormalClosure, r.CloseStatusDescription, CancellationToken.None);
                    return;
                }

                // Forwarding EndOfMessage keeps fragments intact: a 5000-byte message does not fit
                // the 4096-byte buffer, so it is echoed in several pieces, with only the last
                // marked final.
                await ws.SendAsync(buffer.AsMemory(0, r.Count), r.MessageType, r.EndOfMessage, CancellationToken.None);
            }
        });
        _app = app;
        _url = (await LoopbackApp.StartAsync(app)).Replace("http://", "ws://") + "/echo";
    }

    public async Task DisposeAsync()
    {
        if (_app is not null) await _app.DisposeAsync();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Fact]
    public void AScriptTalksToAWebSocketServer()
    {
        var r = GameProcess.RunScript(Path.Combine(_root, "data"), "net_websocket.lua", new Dictionary<string, string> { ["WS_URL"] = _url });
        Assert.True(r.Code == 0, r.Output);
        Assert.Contains("net_websocket: all checks passed", r.Stdout);
    }
}
