using System.Collections.Concurrent;
using System.Net;

namespace Engine;

/// <summary>
/// Hands finished web requests to the main thread. Transfers end on the thread pool and queue their
/// outcome here; once per frame, in the input phase, the pump publishes each outcome and runs its callback.
/// One pump per engine runtime, created with the first request; shutting the runtime down cancels every
/// transfer still running, and their callbacks never run.
/// </summary>
internal sealed class WebRequestPump : IFrameSystem, IDisposable
{
    /// <summary>The one client of the process: one connection pool for every request.</summary>
    internal static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 10,
        UseCookies = false,
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        ConnectTimeout = Timeout.InfiniteTimeSpan,
        UseProxy = true,
        Proxy = new LoopbackBypassProxy(HttpClient.DefaultProxy),
    }, disposeHandler: false)
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly ConcurrentQueue<(WebRequest Request, WebRequest.Outcome Outcome)> _finished = new();
    private readonly HashSet<WebRequest> _inFlight = new();
    private readonly CancellationTokenSource _stopping = new();

    private WebRequestPump()
    {
    }

    public CancellationToken Stopping => _stopping.Token;

    /// <summary>Requests sent and not yet seen done by the main thread.</summary>
    public int InFlightCount => _inFlight.Count;

    /// <summary>True when no finished transfer waits for the next frame.</summary>
    public bool FinishedQueueEmpty => _finished.IsEmpty;

    public static WebRequestPump For(EngineRuntime runtime)
    {
        var pump = runtime.GetService<WebRequestPump>();
        if (pump is not null) return pump;
        pump = new WebRequestPump();
        runtime.SetService(pump);
        runtime.AddSystem(FramePhase.Input, pump);
        return pump;
    }

    public void Track(WebRequest request) => _inFlight.Add(request);

    /// <summary>Called from any thread when a transfer has ended.</summary>
    public void Complete(WebRequest request, WebRequest.Outcome outcome) => _finished.Enqueue((request, outcome));

    public void RunPhase(FramePhase phase)
    {
        // Only what finished before this frame began: a callback that sends a new request sees it done no
        // earlier than the next frame.
        var n = _finished.Count;
        for (var i = 0; i < n && _finished.TryDequeue(out var item); i++)
        {
            if (!_inFlight.Remove(item.Request)) continue;
            item.Request.Publish(item.Outcome);
            try
            {
                item.Request.InvokeCallback();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }

    /// <summary>
    /// The system proxy settings, except that loopback addresses are always reached directly (the embedded
    /// servers and tools running on this machine listen there).
    /// </summary>
    private sealed class LoopbackBypassProxy(IWebProxy inner) : IWebProxy
    {
        public ICredentials? Credentials
        {
            get => inner.Credentials;
            set => inner.Credentials = value;
        }

        public Uri? GetProxy(Uri destination) => IsBypassed(destination) ? null : inner.GetProxy(destination);

        public bool IsBypassed(Uri host) => host.IsLoopback || inner.IsBypassed(host);
    }

    public void Dispose()
    {
        _stopping.Cancel();
        _inFlight.Clear();
        _finished.Clear();
    }
}
