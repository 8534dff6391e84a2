using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;

namespace Engine.Lua.Debugging;

/// <summary>
/// The listening end of the Debug Adapter Protocol: a TCP port on 127.0.0.1 that takes one client at a
/// time. Messages are framed with a Content-Length header. The connection's own thread reads them into a
/// queue that the main thread takes from (between frames, or while the scripts are stopped); anything may
/// send. A client that leaves frees the port for the next one; a second client while one is attached is
/// turned away.
/// </summary>
public sealed class DebugServer : IDisposable
{
    /// <summary>Largest message accepted; a larger Content-Length ends the connection.</summary>
    public const int MaxMessageBytes = 8 << 20;

    /// <summary>How long a new connection waits for the attached client to go before it is turned away.</summary>
    public static readonly TimeSpan ReconnectGrace = TimeSpan.FromSeconds(1);

    /// <summary>Most requests waiting for the main thread; a client that floods the queue is dropped.</summary>
    public const int MaxQueued = 4096;

    private readonly TcpListener _listener;
    private readonly Thread _acceptThread;
    private readonly BlockingCollection<Incoming> _queue = new(new ConcurrentQueue<Incoming>());
    private readonly object _sendGate = new();
    private volatile Client? _client;
    private int _seq;
    private int _connectionCount;
    private volatile bool _disposed;

    /// <summary>A request of one connection (its number), or the end of one (<see cref="Message"/> null).</summary>
    public readonly record struct Incoming(int Connection, JsonObject? Message);

    private sealed class Client(TcpClient tcp, int number)
    {
        public TcpClient Tcp { get; } = tcp;
        public Stream Stream { get; } = tcp.GetStream();
        public int Number { get; } = number;
    }

    /// <param name="port">The port on 127.0.0.1; 0 takes a free one (see <see cref="Port"/>).</param>
    /// <exception cref="SocketException">The port cannot be listened on.</exception>
    public DebugServer(int port)
    {
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _acceptThread = new Thread(AcceptLoop) { IsBackground = true, Name = "Script debugger" };
        _acceptThread.Start();
    }

    public int Port { get; }

    /// <summary>A client is connected now.</summary>
    public bool HasClient => _client is not null;

    /// <summary>Requests are waiting for the main thread (cheap; any thread).</summary>
    public bool HasPending => _queue.Count > 0;

    /// <summary>Called on the connection's thread for each request before it is queued; true keeps it out of the queue.</summary>
    public Func<JsonObject, bool>? Intercept { get; set; }

    /// <summary>The next request, waiting up to <paramref name="timeout"/>.</summary>
    public bool TryTake(out Incoming incoming, TimeSpan timeout) => _queue.TryTake(out incoming, timeout);

    /// <summary>Sends a message to the connection numbered <paramref name="connection"/> (0: whichever is connected); dropped when it has gone.</summary>
    public void Send(JsonObject message, int connection = 0)
    {
        var client = _client;
        if (client is null || (connection != 0 && client.Number != connection)) return;
        lock (_sendGate)
        {
            message["seq"] = ++_seq;
            var body = Encoding.UTF8.GetBytes(message.ToJsonString());
            var header = Encoding.ASCII.GetBytes("Content-Length: " + body.Length + "\r\n\r\n");
            try
            {
                client.Stream.Write(header);
                client.Stream.Write(body);
                client.Stream.Flush();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException)
            {
                Drop(client);
            }
        }
    }

    /// <summary>Closes the current connection (the port stays open for the next client).</summary>
    public void CloseClient()
    {
        if (_client is { } client) Drop(client);
    }

    private void AcceptLoop()
    {
        while (!_disposed)
        {
            TcpClient tcp;
            try
            {
                tcp = _listener.AcceptTcpClient();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            // One client at a time: the protocol has no way to share one run between two. A client that
            // reconnects may arrive before its old connection's end has been read, so the new one waits a
            // moment for the old one to go before it is turned away.
            var until = DateTime.UtcNow + ReconnectGrace;
            while (_client is not null && DateTime.UtcNow < until && !_disposed) Thread.Sleep(10);
            if (_client is not null || _disposed)
            {
                tcp.Dispose();
                continue;
            }
            if (!PeerIsOurUser(tcp))
            {
                tcp.Dispose();
                continue;
            }
            tcp.NoDelay = true;
            var client = new Client(tcp, Interlocked.Increment(ref _connectionCount));
            _client = client;
            new Thread(() => ReadLoop(client)) { IsBackground = true, Name = "Script debugger client" }.Start();
        }
    }

    /// <summary>
    /// A client can run any code in the game: only a process of the user the game runs as may attach. The
    /// kernel's socket table names the peer's user. Where the system keeps no such table (the process's own
    /// user unknown) the peer is let in, loopback only; a peer the table does not list is turned away.
    /// </summary>
    private static bool PeerIsOurUser(TcpClient tcp)
    {
        if (tcp.Client.RemoteEndPoint is not IPEndPoint peer || tcp.Client.LocalEndPoint is not IPEndPoint local) return false;
        if (!IPAddress.IsLoopback(peer.Address)) return false;
        var self = LoopbackPeer.Self();
        var owner = LoopbackPeer.OwnerOf(peer, local);
        if (self is null) return true;
        if (owner == self) return true;
        EngineLog.Warning("[Debugger] turned away a client " + (owner is null ? "whose user is not known" : "of another user (uid " + owner + ")"));
        return false;
    }

    private void ReadLoop(Client client)
    {
        try
        {
            while (!_disposed && ReadMessage(client.Stream) is { } message)
            {
                if (Intercept?.Invoke(message) == true) continue;
                if (_queue.Count >= MaxQueued) break;
                _queue.Add(new Incoming(client.Number, message));
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException or InvalidDataException or System.Text.Json.JsonException)
        {
        }
        Drop(client);
    }

    private void Drop(Client client)
    {
        if (Interlocked.CompareExchange(ref _client, null, client) != client) return;
        client.Tcp.Dispose();
        if (!_disposed) _queue.Add(new Incoming(client.Number, null));
    }

    /// <summary>One framed message, or null at the end of the stream.</summary>
    private static JsonObject? ReadMessage(Stream stream)
    {
        var length = -1;
        while (true)
        {
            var line = ReadHeaderLine(stream);
            if (line is null) return null;
            if (line.Length == 0) break;
            var colon = line.IndexOf(':');
            if (colon > 0 && line[..colon].Trim().Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
            {
                if (!int.TryParse(line[(colon + 1)..].Trim(), out length) || length < 0 || length > MaxMessageBytes)
                    throw new InvalidDataException("bad Content-Length: " + line);
            }
        }
        if (length < 0) throw new InvalidDataException("a message without Content-Length");
        var body = new byte[length];
        stream.ReadExactly(body);
        return JsonNode.Parse(body) as JsonObject ?? throw new InvalidDataException("a message that is not a JSON object");
    }

    private static string? ReadHeaderLine(Stream stream)
    {
        var bytes = new List<byte>();
        while (true)
        {
            var b = stream.ReadByte();
            if (b < 0) return bytes.Count == 0 ? null : throw new InvalidDataException("the connection ended inside a header");
            if (b == '\n') break;
            if (bytes.Count > 1024) throw new InvalidDataException("a header line over 1 KiB");
            bytes.Add((byte)b);
        }
        if (bytes.Count > 0 && bytes[^1] == '\r') bytes.RemoveAt(bytes.Count - 1);
        return Encoding.ASCII.GetString(bytes.ToArray());
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _listener.Stop();
        if (_client is { } client)
        {
            _client = null;
            client.Tcp.Dispose();
        }
        _queue.Dispose();
    }
}
