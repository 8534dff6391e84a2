using System.Collections.Concurrent;
using System.Net;
using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;

namespace Engine;

/// <summary>Where a WebSocket connection stands.</summary>
public enum WebSocketConnectionState
{
    Connecting,
    Open,
    Closing,
    Closed,
}

/// <summary>
/// A WebSocket client on the platform's own client. The transfer runs on the thread pool; open, message
/// (text and binary), error and close events are delivered on the main thread, once per frame in the input
/// phase, in the order they happened. Only wss URLs are accepted, except plain ws to a loopback address
/// (local servers and tests), the same rule as the content servers' HTTPS.
/// </summary>
/// <remarks>
/// The close event comes exactly once per connection, last: with the peer's close code and reason after a
/// closing handshake, with 1006 (abnormal closure) when the connection failed or dropped without one, or
/// when the peer did not answer a close within <see cref="CloseTimeoutSeconds"/> (the connection is then
/// aborted). A message larger than <see cref="MaxMessageBytes"/> (one huge frame, or continuation frames
/// without end) is not kept: as soon as the limit is passed an error event reports it, the connection is
/// closed with 1009 (message too big) and dropped, and the close event comes with 1009.
/// Shutting the engine down aborts every open connection; their events no longer run.
/// </remarks>
public sealed class WebSocketConnection : IDisposable
{
    /// <summary>The close code for a connection that ended without a closing handshake.</summary>
    public const int AbnormalClosure = 1006;

    /// <summary>The normal close code.</summary>
    public const int NormalClosure = 1000;

    /// <summary>The close code for a message over the limit.</summary>
    public const int MessageTooBig = 1009;

    /// <summary>The default of <see cref="MaxMessageBytes"/>: 16 MiB.</summary>
    public const int DefaultMaxMessageBytes = 16 * 1024 * 1024;

    private const int ReceiveChunk = 16 * 1024;

    private long _maxMessageBytes = DefaultMaxMessageBytes;
    private double _closeTimeoutSeconds = 5;

    // Set once by whichever path posts the close event first (receive loop, close deadline, failure).
    private int _closePosted;

    private readonly ClientWebSocket _socket = new();
    private readonly CancellationTokenSource _abort;
    // One sender drains this queue, so messages leave in the order they were sent (the close frame last).
    private readonly Channel<Outgoing> _outgoing = Channel.CreateUnbounded<Outgoing>(new UnboundedChannelOptions { SingleReader = true });
    private readonly WebSocketPump _pump;
    private bool _closeDelivered;

    // Sends refused since Close whose error event has not run yet (main thread only). The close can be
    // queued before such an error when the handshake is quick, so the close event runs them first.
    private int _refusedSends;

    /// <summary>Checks <paramref name="url"/> and starts connecting; the outcome arrives as events.</summary>
    public WebSocketConnection(string url) : this(url, DefaultMaxMessageBytes)
    {
    }

    /// <summary>As <see cref="WebSocketConnection(string)"/>, with a message limit of its own.</summary>
    public WebSocketConnection(string url, long maxMessageBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxMessageBytes);
        _maxMessageBytes = maxMessageBytes;
        Url = ValidateUrl(url);
        _pump = WebSocketPump.For(EngineRuntime.Current);
        _abort = CancellationTokenSource.CreateLinkedTokenSource(_pump.Stopping);
        _pump.Track(this);
        _ = RunAsync();
    }

    public Uri Url { get; }

    /// <summary>
    /// The largest message taken, in bytes (default 16 MiB); read as each piece of a message arrives, so a
    /// change applies from the next piece on.
    /// </summary>
    public long MaxMessageBytes
    {
        get => Interlocked.Read(ref _maxMessageBytes);
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            Interlocked.Exchange(ref _maxMessageBytes, value);
        }
    }

    /// <summary>How long <see cref="Close"/> waits for the peer's answer before it aborts the connection (default 5 s).</summary>
    public double CloseTimeoutSeconds
    {
        get => _closeTimeoutSeconds;
        set
        {
            if (!(value > 0) || double.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "a positive number of seconds");
            _closeTimeoutSeconds = value;
        }
    }

    /// <summary>The state as the main thread has seen it (changes with the events).</summary>
    public WebSocketConnectionState State { get; private set; } = WebSocketConnectionState.Connecting;

    /// <summary>The close code once closed (0 before).</summary>
    public int CloseCode { get; private set; }

    public string CloseReason { get; private set; } = "";

    public Action? OnOpen { get; set; }

    public Action<string>? OnMessage { get; set; }

    /// <summary>A binary message (a Lua string on the script side).</summary>
    public Action<byte[]>? OnBinary { get; set; }

    public Action<string>? OnError { get; set; }

    /// <summary>The close code and reason.</summary>
    public Action<int, string>? OnClose { get; set; }

    /// <summary>Accepts wss, and ws only for loopback hosts.</summary>
    public static Uri ValidateUrl(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Host.Length == 0 || (uri.Scheme != "wss" && uri.Scheme != "ws"))
            throw new ArgumentException($"A WebSocket URL starts with wss:// (ws:// for loopback only): '{url}'", nameof(url));
        if (uri.Scheme == "ws" && !IsLoopback(uri))
            throw new ArgumentException($"Plain ws:// is accepted for loopback addresses only; use wss://: '{url}'", nameof(url));
        return uri;
    }

    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));

    /// <summary>
    /// Queues a text message. Messages go out in order, those queued while connecting once open; an error
    /// event reports one that could not be sent (the connection closed or failed first).
    /// </summary>
    public void Send(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Enqueue(new Outgoing(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, 0, null));
    }

    /// <summary>Queues a binary message (from Lua: a string or a byte buffer, copied now).</summary>
    public void SendBinary(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Enqueue(new Outgoing((byte[])bytes.Clone(), WebSocketMessageType.Binary, 0, null));
    }

    private const string SendAfterClose = "send after the connection began to close";

    private void Enqueue(in Outgoing message)
    {
        if (_outgoing.Writer.TryWrite(message)) return;
        _refusedSends++;
        _pump.Post(this, Event.SendRefused());
    }

    /// <summary>Starts the closing handshake; the close event follows when the peer has answered.</summary>
    public void Close(int code = NormalClosure, string reason = "")
    {
        if (code is not (NormalClosure or 1001) && (code < 3000 || code > 4999))
            throw new ArgumentOutOfRangeException(nameof(code), "A close code is 1000, 1001 or an application code from 3000 to 4999");
        if (State is WebSocketConnectionState.Closing or WebSocketConnectionState.Closed) return;
        State = WebSocketConnectionState.Closing;
        _outgoing.Writer.TryWrite(new Outgoing([], WebSocketMessageType.Close, code, reason ?? ""));
        _outgoing.Writer.TryComplete();
        _ = CloseDeadlineAsync(TimeSpan.FromSeconds(_closeTimeoutSeconds));
    }

    /// <summary>A close the peer never answers ends here: the connection is aborted and closes with 1006.</summary>
    private async Task CloseDeadlineAsync(TimeSpan timeout)
    {
        try
        {
            await Task.Delay(timeout, _abort.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return;
        }

        if (!PostClosed(AbnormalClosure, "the peer did not answer the close within " + timeout.TotalSeconds + " s")) return;
        _socket.Abort();
    }

    /// <summary>Queues the close event unless one is queued already; true when this call queued it.</summary>
    private bool PostClosed(int code, string reason)
    {
        if (Interlocked.Exchange(ref _closePosted, 1) != 0) return false;
        _pump.Post(this, Event.Closed(code, reason));
        return true;
    }

    private bool ClosePosted => Volatile.Read(ref _closePosted) != 0;

    /// <summary>Drops the connection at once, without a closing handshake and without further events.</summary>
    public void Dispose()
    {
        _closeDelivered = true;
        State = WebSocketConnectionState.Closed;
        _abort.Cancel();
        _pump.Untrack(this);
    }

    private async Task RunAsync()
    {
        Task? sender = null;
        try
        {
            await _socket.ConnectAsync(Url, _abort.Token).ConfigureAwait(false);
            _pump.Post(this, Event.Opened());
            sender = SendLoopAsync();
            await ReceiveLoopAsync().ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (_abort.IsCancellationRequested)
        {
            // Disposed or shut down: nothing more to report.
        }
        catch (Exception e) when (e is WebSocketException or HttpRequestException or IOException or InvalidOperationException or OperationCanceledException)
        {
            // After the close event (the close deadline aborted the socket) there is nothing more to report.
            if (!ClosePosted)
            {
                _pump.Post(this, Event.Failed(Describe(e)));
                PostClosed(AbnormalClosure, "");
            }
        }
        finally
        {
            _outgoing.Writer.TryComplete();
            if (sender is not null) await sender.ConfigureAwait(false);
            _socket.Dispose();
        }
    }

    private async Task SendLoopAsync()
    {
        try
        {
            await foreach (var m in _outgoing.Reader.ReadAllAsync(_abort.Token).ConfigureAwait(false))
            {
                if (_socket.State != WebSocketState.Open)
                {
                    if (m.Type != WebSocketMessageType.Close && !ClosePosted) _pump.Post(this, Event.Failed("send on a connection that is not open (" + _socket.State + ")"));
                    continue;
                }

                try
                {
                    if (m.Type == WebSocketMessageType.Close)
                        await _socket.CloseOutputAsync((WebSocketCloseStatus)m.Code, m.Reason, _abort.Token).ConfigureAwait(false);
                    else
                        await _socket.SendAsync(m.Bytes, m.Type, endOfMessage: true, _abort.Token).ConfigureAwait(false);
                }
                catch (Exception e) when (e is WebSocketException or IOException or InvalidOperationException or OperationCanceledException)
                {
                    if (_abort.IsCancellationRequested) return;
                    // Our close can meet the peer's answer on its way and the connection already gone: the
                    // close event tells how it ended (the receive side reports a connection that really failed).
                    if (m.Type != WebSocketMessageType.Close && !ClosePosted) _pump.Post(this, Event.Failed(Describe(e)));
                }
            }
        }
        catch (OperationCanceledException) when (_abort.IsCancellationRequested)
        {
        }
    }

    private readonly record struct Outgoing(byte[] Bytes, WebSocketMessageType Type, int Code, string? Reason);

    private async Task ReceiveLoopAsync()
    {
        var chunk = new byte[ReceiveChunk];
        var message = new MemoryStream();
        while (true)
        {
            var r = await _socket.ReceiveAsync(chunk, _abort.Token).ConfigureAwait(false);
            if (r.MessageType == WebSocketMessageType.Close)
            {
                var code = (int?)_socket.CloseStatus ?? AbnormalClosure;
                var reason = _socket.CloseStatusDescription ?? "";
                if (_socket.State == WebSocketState.CloseReceived)
                {
                    // The peer began the handshake: answer it.
                    await _socket.CloseOutputAsync((WebSocketCloseStatus)code, reason, _abort.Token).ConfigureAwait(false);
                }

                PostClosed(code, reason);
                return;
            }

            var limit = MaxMessageBytes;
            if (message.Length + r.Count > limit)
            {
                await RefuseMessageAsync(limit).ConfigureAwait(false);
                return;
            }

            message.Write(chunk, 0, r.Count);
            if (!r.EndOfMessage) continue;
            var bytes = message.ToArray();
            message.SetLength(0);
            if (message.Capacity > ReceiveChunk * 4) message.Capacity = ReceiveChunk;
            _pump.Post(this, r.MessageType == WebSocketMessageType.Text ? Event.TextMessage(Encoding.UTF8.GetString(bytes)) : Event.BinaryMessage(bytes));
        }
    }

    /// <summary>
    /// A message passed the limit: report it, tell the peer (1009) and drop the connection at once, without
    /// reading the rest of the message.
    /// </summary>
    private async Task RefuseMessageAsync(long limit)
    {
        var text = "a message larger than the limit of " + limit + " bytes arrived from " + Url + "; the connection is closed (" + MessageTooBig + ")";
        _pump.Post(this, Event.Failed(text));
        if (!PostClosed(MessageTooBig, "message too big")) return;
        try
        {
            using var deadline = CancellationTokenSource.CreateLinkedTokenSource(_abort.Token);
            deadline.CancelAfter(TimeSpan.FromSeconds(_closeTimeoutSeconds));
            await _socket.CloseOutputAsync(WebSocketCloseStatus.MessageTooBig, "message too big", deadline.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or IOException or InvalidOperationException or OperationCanceledException)
        {
            // The close event is queued already; the connection goes either way.
        }

        _socket.Abort();
    }

    private static string Describe(Exception e)
    {
        var inner = e;
        while (inner.InnerException is not null) inner = inner.InnerException;
        return inner == e ? e.Message : e.Message + " (" + inner.Message + ")";
    }

    /// <summary>Runs one event on the main thread; a failing handler is logged and the others still run.</summary>
    internal void Deliver(in Event e)
    {
        if (_closeDelivered) return;
        try
        {
            switch (e.Kind)
            {
                case EventKind.Open:
                    State = WebSocketConnectionState.Open;
                    OnOpen?.Invoke();
                    break;
                case EventKind.Text:
                    OnMessage?.Invoke(e.Text!);
                    break;
                case EventKind.Binary:
                    OnBinary?.Invoke(e.Bytes!);
                    break;
                case EventKind.Error:
                    OnError?.Invoke(e.Text!);
                    break;
                case EventKind.SendRefused:
                    // Already run by the close event when that came first.
                    if (_refusedSends == 0) break;
                    _refusedSends--;
                    OnError?.Invoke(SendAfterClose);
                    break;
                case EventKind.Close:
                    for (; _refusedSends > 0; _refusedSends--)
                    {
                        try
                        {
                            OnError?.Invoke(SendAfterClose);
                        }
                        catch (Exception ex)
                        {
                            EngineLog.Exception(ex);
                        }
                    }

                    _closeDelivered = true;
                    State = WebSocketConnectionState.Closed;
                    CloseCode = e.Code;
                    CloseReason = e.Text ?? "";
                    _pump.Untrack(this);
                    OnClose?.Invoke(e.Code, CloseReason);
                    break;
            }
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
        }
    }

    internal enum EventKind : byte
    {
        Open,
        Text,
        Binary,
        Error,
        SendRefused,
        Close,
    }

    internal readonly record struct Event(EventKind Kind, string? Text, byte[]? Bytes, int Code)
    {
        public static Event Opened() => new(EventKind.Open, null, null, 0);
        public static Event TextMessage(string text) => new(EventKind.Text, text, null, 0);
        public static Event BinaryMessage(byte[] bytes) => new(EventKind.Binary, null, bytes, 0);
        public static Event Failed(string message) => new(EventKind.Error, message, null, 0);
        public static Event SendRefused() => new(EventKind.SendRefused, null, null, 0);
        public static Event Closed(int code, string reason) => new(EventKind.Close, reason, null, code);
    }
}

/// <summary>
/// Hands WebSocket events to the main thread: transfers queue them from the thread pool, and once per
/// frame the pump delivers what was queued before the frame began. One pump per engine runtime.
/// </summary>
internal sealed class WebSocketPump : IFrameSystem, IDisposable
{
    private readonly ConcurrentQueue<(WebSocketConnection Connection, WebSocketConnection.Event Event)> _events = new();
    private readonly HashSet<WebSocketConnection> _open = new();
    private readonly CancellationTokenSource _stopping = new();

    public CancellationToken Stopping => _stopping.Token;

    /// <summary>Connections whose close event has not been delivered yet.</summary>
    public int OpenCount => _open.Count;

    public static WebSocketPump For(EngineRuntime runtime)
    {
        var pump = runtime.GetService<WebSocketPump>();
        if (pump is not null) return pump;
        pump = new WebSocketPump();
        runtime.SetService(pump);
        runtime.AddSystem(FramePhase.Input, pump);
        return pump;
    }

    // Connections are held here until closed, so a script that keeps no reference still gets its events.
    public void Track(WebSocketConnection c) => _open.Add(c);

    public void Untrack(WebSocketConnection c) => _open.Remove(c);

    public void Post(WebSocketConnection c, WebSocketConnection.Event e) => _events.Enqueue((c, e));

    public void RunPhase(FramePhase phase)
    {
        var n = _events.Count;
        for (var i = 0; i < n && _events.TryDequeue(out var item); i++) item.Connection.Deliver(item.Event);
    }

    public void Dispose()
    {
        _stopping.Cancel();
        _open.Clear();
        _events.Clear();
    }
}
