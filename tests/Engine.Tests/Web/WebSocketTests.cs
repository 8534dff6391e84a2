/*
 * Tests WebSocketConnection against a real Kestrel server on loopback. WebSocketServer is started
 * once for the class and offers an endpoint per behaviour: echoing, closing first, and sending a
 * message that does not end. Each test opens connections through Connect, whose handlers write to
 * two lists, and calls FramesUntil to let those handlers run. Comparing the lists as a whole
 * checks the order of events as well as their content. The URL rules are tested without any
 * connection.
 */
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Engine.Tests.Web;

/// <summary>A Kestrel WebSocket server on 127.0.0.1: an echo endpoint and one that says one thing and closes.</summary>
public sealed class WebSocketServer : IAsyncLifetime
{
    private WebApplication? _app;

    public string BaseUrl { get; private set; } = "";

    public async Task InitializeAsync()
    {
        var app = LoopbackApp.Create();
        app.UseWebSockets();
        app.Map("/echo", async (HttpContext ctx) =>
        {
            using var ws = await ctx.WebSockets.AcceptWebSocketAsync();
            // An echoed message is collected here before it goes back, so a test message has to
            // fit into 262144 bytes. The largest one sent below is 100,000.
            var buffer = new byte[256 * 1024];
            while (true)
            {
                var r = await ws.ReceiveAsync(buffer, CancellationToken.None);
                if (r.MessageType == WebSocketMessageType.Close)
                {
                    // Sends the client's own code and reason back, which is why the tests expect
                    // to read their 4000 again. A close frame without a code is answered with
                    // NormalClosure.
                    await ws.CloseAsync(r.CloseStatus ?? WebSocketCloseStatus.NormalClosure, r.CloseStatusDescription, CancellationToken.None);
                    return;
                }

                var count = r.Count;
                var end = r.EndOfMessage;
                // Collects the remaining pieces behind those already read. If the first receive
                // gave 60,000 of 100,000 bytes, the next one writes from offset 60,000 and count
                // ends at 100,000.
                while (!end)
                {
                    var more = await ws.ReceiveAsync(buffer.AsMemory(count), CancellationToken.None);
                    count += more.Count;
                    end = more.EndOfMessage;
                }

                await ws.SendAsync(buffer.AsMemory(0, count), r.MessageType, true, CancellationToken.None);
            }
        });
        app.Map("/bye", async (HttpContext ctx) =>
        {
            using var ws = await ctx.WebSockets.AcceptWebSocketAsync();
            await ws.SendAsync(Encoding.UTF8.GetBytes("last words"), WebSocketMessageType.Text, true, CancellationToken.None);
            // CloseOutputAsync sends the close frame without waiting for the answer, so the loop
            // below reads on until the client's close arrives. The cast is needed because the enum
            // has no name for 4001.
            await ws.CloseOutputAsync((WebSocketCloseStatus)4001, "server is done", CancellationToken.None);
            var buffer = new byte[256];
            while ((await ws.ReceiveAsync(buffer, CancellationToken.None)).MessageType != WebSocketMessageType.Close) { }
        });
        app.Map("/flood", async (HttpContext ctx) =>
        {
            // One message that never ends: fragments of 1 MiB until the client closes.
            using var ws = await ctx.WebSockets.AcceptWebSocketAsync();
            var fragment = new byte[1024 * 1024];
            try
            {
                // At most 64 fragments of 1 MiB are sent, 64 MiB in all, and none is marked as the
                // end. The client's default limit has to lie below that, or the limit test would
                // wait for a close that does not come.
                for (var i = 0; i < 64 && ws.State == WebSocketState.Open; i++)
                    await ws.SendAsync(fragment, WebSocketMessageType.Binary, endOfMessage: false, CancellationToken.None);
                var buffer = new byte[256];
                while ((await ws.ReceiveAsync(buffer, CancellationToken.None)).MessageType != WebSocketMessageType.Close) { }
            }
            catch (WebSocketException)
            {
            }
        });
        _app = app;
        BaseUrl = (await LoopbackApp.StartAsync(app)).Replace("http://", "ws://");
    }

    public async Task DisposeAsync()
    {
        if (_app is not null) await _app.DisposeAsync();
    }
}

public sealed class WebSocketTests(WebSocketServer server) : IClassFixture<WebSocketServer>, IDisposable
{
    private readonly EngineFixture _engine = new();
    private readonly List<string> _events = new();
    /// <summary>
    /// Error texts are kept apart from the order of events: _events records just the word "error",
    /// so a test can check the sequence without repeating the message.
    /// </summary>
    private readonly List<string> _errors = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The handlers are attached after the constructor, yet miss nothing, because events wait for a
    /// frame and none has run in between.
    /// </summary>
    private WebSocketConnection Connect(string url)
    {
        var c = new WebSocketConnection(url);
        c.OnOpen = () => _events.Add("open " + c.State);
        c.OnMessage = text => _events.Add("text " + text);
        c.OnBinary = bytes => _events.Add("binary " + Convert.ToHexString(bytes));
        c.OnError = message => { _events.Add("error"); _errors.Add(message); };
        c.OnClose = (code, reason) => _events.Add("close " + code + " " + reason);
        return c;
    }

    /// <summary>Runs frames until <paramref name="done"/> holds (events only ever run inside frames).</summary>
    private void FramesUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            // The events and errors so far go into the message, as they show how far the
            // connection got.
            Assert.True(DateTime.UtcNow < deadline, "timed out; events so far: " + string.Join(" | ", _events) + "; errors: " + string.Join(" | ", _errors));
            _engine.Frames(1);
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void EchoesTextAndBinaryThenClosesFromTheClient()
    {
        var c = Connect(server.BaseUrl + "/echo");
        Assert.Equal(WebSocketConnectionState.Connecting, c.State);
        c.Send("héllo 宝石"); // queued while connecting: sent once open, in order
        FramesUntil(() => c.State == WebSocketConnectionState.Open);
        c.SendBinary([0, 1, 2, 255]);
        var big = new string('x', 100_000); // more than one receive chunk
        c.Send(big);
        // The four events are the open, the first text, the binary message and the big text.
        // Closing before all echoes are back could lose the last ones.
        FramesUntil(() => _events.Count == 4);
        c.Close(4000, "done here");
        // Close changes the state at once, without a frame; that is why the Send below is refused.
        Assert.Equal(WebSocketConnectionState.Closing, c.State);
        c.Send("after close");
        FramesUntil(() => c.State == WebSocketConnectionState.Closed);
        Assert.Equal(["send after the connection began to close"], _errors);
        _errors.Clear();
        // The refused send is reported before the close, although Close was called first.
        Assert.Equal(["open Open", "text héllo 宝石", "binary 000102FF", "text " + big, "error", "close 4000 done here"], _events);
        Assert.Equal(4000, c.CloseCode);
    }

    [Fact]
    public void A_send_refused_after_close_reports_its_error_even_when_the_close_came_back_first()
    {
        var c = Connect(server.BaseUrl + "/echo");
        FramesUntil(() => c.State == WebSocketConnectionState.Open);
        c.Close(4000, "bye");
        // No frames meanwhile: the peer's answer to the close is queued before the refused send below.
        Thread.Sleep(300);
        c.Send("too late");
        FramesUntil(() => c.State == WebSocketConnectionState.Closed);
        Assert.Equal(["send after the connection began to close"], _errors);
        Assert.Equal(["open Open", "error", "close 4000 bye"], _events);
        // Two more frames after the close show that nothing is reported late or a second time.
        _engine.Frames(2);
        Assert.Equal(["open Open", "error", "close 4000 bye"], _events);
        _errors.Clear();
    }

    [Fact]
    public void AServerCloseArrivesAfterItsLastMessageWithItsCode()
    {
        var c = Connect(server.BaseUrl + "/bye");
        FramesUntil(() => c.State == WebSocketConnectionState.Closed);
        Assert.Equal(["open Open", "text last words", "close 4001 server is done"], _events);
    }

    [Fact]
    public void A_message_beyond_the_limit_is_refused_and_closes_the_connection()
    {
        var c = Connect(server.BaseUrl + "/flood");
        FramesUntil(() => c.State == WebSocketConnectionState.Closed);
        Assert.Equal(["open Open", "error", "close 1009 message too big"], _events);
        var error = Assert.Single(_errors);
        Assert.Contains($"larger than the limit of {WebSocketConnection.DefaultMaxMessageBytes} bytes", error);
        _errors.Clear();
    }

    [Fact]
    public void ARefusedConnectionGivesAnErrorThenAnAbnormalClose()
    {
        // Port 0 lets the system pick a free port. Stopping the listener again leaves a port
        // number on which nobody accepts, so the connection is refused.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        var c = Connect("ws://127.0.0.1:" + port + "/nothing");
        FramesUntil(() => c.State == WebSocketConnectionState.Closed);
        // The space after 1006 belongs to the expected text: the reason is empty and the handler
        // still adds the separator.
        Assert.Equal(["error", "close 1006 "], _events);
    }

    /// <summary>
    /// The rows cover an unencrypted address outside loopback, a wrong scheme even though the host
    /// is loopback, a missing host, and text that is no URL. The constructor itself throws, so no
    /// connection is attempted.
    /// </summary>
    [Theory]
    [InlineData("ws://example.com/socket", "loopback addresses only")]
    [InlineData("http://127.0.0.1/socket", "starts with wss://")]
    [InlineData("wss:///nohost", "starts with wss://")]
    [InlineData("not a url", "starts with wss://")]
    public void OnlyWssOrLoopbackWsIsAccepted(string url, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => new WebSocketConnection(url));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// There is nothing to assert: the test passes when ValidateUrl does not throw. It covers the
    /// name localhost and the IPv6 loopback address besides wss.
    /// </summary>
    [Theory]
    [InlineData("wss://example.com/socket")]
    [InlineData("ws://localhost:9/socket")]
    [InlineData("ws://[::1]:9/socket")]
    public void WssAndLoopbackWsPassTheCheck(string url) => WebSocketConnection.ValidateUrl(url);

    [Fact]
    public void EventsNeverRunOutsideAFrame()
    {
        var c = Connect(server.BaseUrl + "/echo");
        // Leaves the connection time to open in the background. The list must still be empty then,
        // as no frame has run.
        Thread.Sleep(300);
        Assert.Empty(_events);
        FramesUntil(() => c.State == WebSocketConnectionState.Open);
        c.Dispose();
        // After Dispose, three more frames bring no close event: the owner who disposes a
        // connection is not called back.
        _engine.Frames(3);
        Assert.Equal(["open Open"], _events);
    }
}
