using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Engine;
using WebRequest = Engine.WebRequest;

namespace Fuzz.Readers;

/// <summary>
/// What a server sends back, read through the engine's web request and WebSocket connection: a peer on
/// loopback answers with the fuzzer's bytes, as the raw HTTP response, or as the WebSocket frames after a
/// proper opening handshake. The promise of both is an outcome for every answer, in bounded time: the
/// request ends with a status or a network error, the connection with its close event, and nothing throws.
/// </summary>
internal static class Net
{
    public static IEnumerable<FuzzTarget> All()
    {
        yield return new("http", "an HTTP response (status line, headers, body) to a web request", Http, FuzzTarget.Nothing);
        yield return new("websocket", "WebSocket frames from the server after the opening handshake", WebSocket, FuzzTarget.Nothing);
    }

    /// <summary>The longest an answer may take to reach its outcome (its time-out is one second).</summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(5);

    private static Peer? _http;
    private static Peer? _ws;

    private static void Http(byte[] input)
    {
        var runtime = Harness.Runtime;
        _http ??= new Peer(upgrade: false);
        _http.Answer = input;
        var request = WebRequest.Get($"http://127.0.0.1:{_http.Port}/fuzz");
        request.TimeoutSeconds = 1;
        request.Send();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!request.IsDone)
        {
            if (clock.Elapsed > Bound) throw new BrokenPromiseException("the request has no outcome after " + Bound);
            runtime.RunFrame(1f / 60f);
            Thread.Sleep(0);
        }
        // The status is the three digits the server sent ("004" included: the platform's reader takes it).
        if (request.Error is null && request.StatusCode is < 0 or > 999)
            throw new BrokenPromiseException($"a response without error has the status {request.StatusCode}");
        foreach (var (name, value) in request.ResponseHeaders) _ = name.Length + value.Length;
    }

    private static void WebSocket(byte[] input)
    {
        var runtime = Harness.Runtime;
        _ws ??= new Peer(upgrade: true);
        _ws.Answer = input;
        var closes = 0;
        using var connection = new WebSocketConnection($"ws://127.0.0.1:{_ws.Port}/fuzz");
        connection.OnMessage = text => _ = text.Length;
        connection.OnBinary = bytes => _ = bytes.Length;
        connection.OnClose = (_, _) => closes++;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (closes == 0)
        {
            if (clock.Elapsed > Bound) throw new BrokenPromiseException("the connection has no close event after " + Bound);
            runtime.RunFrame(1f / 60f);
            Thread.Sleep(0);
        }
        // A few more frames: the close event comes once, and nothing after it.
        for (var i = 0; i < 3; i++) runtime.RunFrame(1f / 60f);
        if (closes != 1) throw new BrokenPromiseException($"{closes} close events");
    }

    /// <summary>
    /// A server on a free loopback port that reads a request head and writes <see cref="Answer"/>: as it is,
    /// or after the WebSocket opening handshake. It then closes the connection.
    /// </summary>
    private sealed class Peer
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly bool _upgrade;

        public Peer(bool upgrade)
        {
            _upgrade = upgrade;
            _listener.Start();
            Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
            new Thread(Serve) { IsBackground = true, Name = "fuzz peer" }.Start();
        }

        public int Port { get; }

        public volatile byte[] Answer = [];

        private void Serve()
        {
            while (true)
            {
                var client = _listener.AcceptTcpClient();
                try
                {
                    using (client)
                    {
                        client.ReceiveTimeout = 2000;
                        client.SendTimeout = 2000;
                        var stream = client.GetStream();
                        var head = ReadHead(stream);
                        if (_upgrade)
                        {
                            var key = head.Split("\r\n").Select(l => l.Split(':', 2)).FirstOrDefault(p => p.Length == 2 && p[0].Trim().Equals("Sec-WebSocket-Key", StringComparison.OrdinalIgnoreCase))?[1].Trim() ?? "";
                            var accept = Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key + "258EAFA5-E914-47DA-95CA-C5AB0DC85B11")));
                            stream.Write(Encoding.ASCII.GetBytes($"HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Accept: {accept}\r\n\r\n"));
                        }
                        stream.Write(Answer);
                        client.Client.Shutdown(SocketShutdown.Send);
                        // Let the client read to the end before the socket goes.
                        var sink = new byte[4096];
                        while (stream.Read(sink) > 0) { }
                    }
                }
                catch (IOException)
                {
                }
                catch (SocketException)
                {
                }
            }
        }

        private static string ReadHead(NetworkStream stream)
        {
            var head = new List<byte>();
            var one = new byte[1];
            while (head.Count < 16384 && stream.Read(one) == 1)
            {
                head.Add(one[0]);
                if (head.Count >= 4 && head[^1] == '\n' && head[^2] == '\r' && head[^3] == '\n' && head[^4] == '\r') break;
            }
            return Encoding.ASCII.GetString(head.ToArray());
        }
    }
}
