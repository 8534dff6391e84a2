using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace TestSupport;

/// <summary>
/// A loopback server that answers as an attacker would, written on raw sockets so that it can say what no
/// well-behaved server says. Paths:
/// <list type="bullet">
/// <item><c>/declared-huge</c>: 200 with a Content-Length of 2^40 bytes, then zeros for as long as the client reads.</item>
/// <item><c>/endless</c>: 200, chunked, chunks of zeros without end.</item>
/// <item><c>/drip</c>: 200, chunked, one byte every 50 ms without end.</item>
/// <item><c>/sized/N</c>: 200 with exactly N bytes of 'x' (a well-behaved answer of a given size).</item>
/// <item><c>/ws/huge-frame</c>: a WebSocket that sends one binary frame declared 2^40 bytes long, then its bytes without end.</item>
/// <item><c>/ws/endless-continuation</c>: a WebSocket that sends a binary message as continuation frames without end.</item>
/// <item><c>/ws/unanswered-close</c>: a WebSocket that reads everything, the client's close included, and never answers.</item>
/// </list>
/// <see cref="BytesSent"/> counts the body bytes written per path, to show how much the client read.
/// </summary>
public sealed class HostileServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<string, long> _sent = new();

    public HostileServer()
    {
        _listener.Start();
        _ = AcceptAsync();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public string BaseUrl => "http://127.0.0.1:" + Port;

    public string WsBaseUrl => "ws://127.0.0.1:" + Port;

    /// <summary>Body (or frame) bytes written so far for <paramref name="path"/>, over all its connections.</summary>
    public long BytesSent(string path) => _sent.GetValueOrDefault(path);

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }

            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var (path, headers) = await ReadRequestAsync(stream);
                var zeros = new byte[64 * 1024];
                switch (path)
                {
                    case "/declared-huge":
                        await WriteTextAsync(stream, "HTTP/1.1 200 OK\r\nContent-Length: 1099511627776\r\nContent-Type: application/octet-stream\r\n\r\n");
                        while (true) await SendAsync(stream, path, zeros);
                    case "/endless":
                        await WriteTextAsync(stream, "HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n");
                        var head = Encoding.ASCII.GetBytes(zeros.Length.ToString("x") + "\r\n");
                        var tail = "\r\n"u8.ToArray();
                        while (true)
                        {
                            await stream.WriteAsync(head, _stop.Token);
                            await SendAsync(stream, path, zeros);
                            await stream.WriteAsync(tail, _stop.Token);
                        }
                    case "/drip":
                        await WriteTextAsync(stream, "HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n");
                        while (true)
                        {
                            await stream.WriteAsync("1\r\nx\r\n"u8.ToArray(), _stop.Token);
                            _sent.AddOrUpdate(path, 1, (_, n) => n + 1);
                            await Task.Delay(50, _stop.Token);
                        }
                    case var sized when sized.StartsWith("/sized/", StringComparison.Ordinal):
                        var size = int.Parse(sized["/sized/".Length..]);
                        await WriteTextAsync(stream, "HTTP/1.1 200 OK\r\nContent-Length: " + size + "\r\nConnection: close\r\n\r\n");
                        await SendAsync(stream, "/sized", Enumerable.Repeat((byte)'x', size).ToArray());
                        return;
                    case "/ws/huge-frame":
                        await AcceptWebSocketAsync(stream, headers);
                        // FIN, binary; length 127: the next 8 bytes give 2^40.
                        await stream.WriteAsync(new byte[] { 0x82, 127, 0, 0, 1, 0, 0, 0, 0, 0 }, _stop.Token);
                        while (true) await SendAsync(stream, path, zeros);
                    case "/ws/endless-continuation":
                        await AcceptWebSocketAsync(stream, headers);
                        var first = true;
                        while (true)
                        {
                            // No FIN; binary first, continuation after; 64 KiB each (length 127 form).
                            await stream.WriteAsync(new byte[] { (byte)(first ? 0x02 : 0x00), 127, 0, 0, 0, 0, 0, 1, 0, 0 }, _stop.Token);
                            await SendAsync(stream, path, zeros);
                            first = false;
                        }
                    case "/ws/unanswered-close":
                        await AcceptWebSocketAsync(stream, headers);
                        var sink = new byte[4096];
                        while (await stream.ReadAsync(sink, _stop.Token) > 0)
                        {
                        }
                        return;
                    default:
                        await WriteTextAsync(stream, "HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
                        return;
                }
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException or InvalidDataException)
            {
                // The client gave up (as it should), or the server stops.
            }
        }
    }

    private async Task SendAsync(NetworkStream stream, string path, byte[] bytes)
    {
        await stream.WriteAsync(bytes, _stop.Token);
        _sent.AddOrUpdate(path, bytes.Length, (_, n) => n + bytes.Length);
    }

    private async Task WriteTextAsync(NetworkStream stream, string text) => await stream.WriteAsync(Encoding.ASCII.GetBytes(text), _stop.Token);

    /// <summary>The request line's path and the headers (names lower-cased), read up to the blank line.</summary>
    private async Task<(string Path, Dictionary<string, string> Headers)> ReadRequestAsync(NetworkStream stream)
    {
        var bytes = new List<byte>();
        var one = new byte[1];
        while (bytes.Count < 16 * 1024)
        {
            if (await stream.ReadAsync(one, _stop.Token) == 0) throw new IOException("the client left");
            bytes.Add(one[0]);
            var n = bytes.Count;
            if (n >= 4 && bytes[n - 4] == '\r' && bytes[n - 3] == '\n' && bytes[n - 2] == '\r' && bytes[n - 1] == '\n') break;
        }

        var lines = Encoding.ASCII.GetString(bytes.ToArray()).Split("\r\n");
        var parts = lines[0].Split(' ');
        if (parts.Length < 2) throw new InvalidDataException("no request line");
        var headers = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            if (colon > 0) headers[line[..colon].Trim().ToLowerInvariant()] = line[(colon + 1)..].Trim();
        }

        return (parts[1], headers);
    }

    private async Task AcceptWebSocketAsync(NetworkStream stream, Dictionary<string, string> headers)
    {
        var key = headers.GetValueOrDefault("sec-websocket-key") ?? throw new InvalidDataException("not a WebSocket request");
        var accept = Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key + "258EAFA5-E914-47DA-95CA-C5AB0DC85B11")));
        await WriteTextAsync(stream, "HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Accept: " + accept + "\r\n\r\n");
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
