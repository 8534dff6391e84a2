using System.Net;
using System.Net.Http.Headers;

namespace Engine;

/// <summary>
/// One HTTP exchange: verb, URL, request headers in the order they are set, an optional raw body with its
/// content type, and a time-out in whole seconds. The response body is kept in memory, or streamed to a
/// file by a file download handler; either way it may not be larger than <see cref="MaxResponseBytes"/>:
/// a larger answer (declared or as it arrives) ends the request with an error, no body is kept, and no
/// more of it is read than the limit.
/// <para>
/// The transfer runs on the thread pool through one shared <see cref="System.Net.Http.HttpClient"/>; the main
/// thread sees the result once per frame, at the start of the frame: only then do <see cref="IsDone"/> and the
/// results change and the completion callback run, always on the main thread. A routine can
/// <c>yield return</c> a request to wait for it.
/// </para>
/// <para>
/// Redirects are followed as a browser does (up to ten, never from https to http); no cookies are kept; the
/// body is not decompressed (no compression is asked for). A Content-Type request header wins over the
/// body's content type. A request that cannot start (bad URL, unsupported scheme, malformed header) is
/// completed with an error text at the next frame, like any network failure.
/// </para>
/// </summary>
public sealed class WebRequest : IWaitCondition
{
    private readonly List<KeyValuePair<string, string>> _requestHeaders = new();
    private Action<WebRequest>? _onComplete;
    private CancellationTokenSource? _cancel;
    private int _timeoutSeconds;
    private bool _sent;

    // Written by the transfer on the thread pool, published to the main thread by the pump.
    internal Outcome? PendingOutcome;

    public WebRequest(string method, string url)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        ArgumentNullException.ThrowIfNull(url);
        Method = method;
        Url = url;
    }

    public static WebRequest Get(string url) => new("GET", url);

    public static WebRequest Post(string url, byte[] body, string contentType) =>
        new WebRequest("POST", url).SetBody(body, contentType);

    /// <summary>The verb, sent unchanged.</summary>
    public string Method { get; }

    public string Url { get; }

    /// <summary>
    /// Seconds the whole exchange (connect, send, headers and body) may take; 0 (the default) means no
    /// time-out.
    /// </summary>
    public int TimeoutSeconds
    {
        get => _timeoutSeconds;
        set
        {
            ThrowIfSent();
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _timeoutSeconds = value;
        }
    }

    /// <summary>The default of <see cref="MaxResponseBytes"/>: 64 MiB.</summary>
    public const long DefaultMaxResponseBytes = 64L * 1024 * 1024;

    /// <summary>
    /// The largest response body taken, in bytes. An answer that declares more (Content-Length) is refused
    /// as soon as its headers arrive; one that sends more is cut off when the limit is passed. Either ends
    /// the request with an error that names the URL and the limit, as a failed transfer.
    /// </summary>
    public long MaxResponseBytes
    {
        get => _maxResponseBytes;
        set
        {
            ThrowIfSent();
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _maxResponseBytes = value;
        }
    }

    private long _maxResponseBytes = DefaultMaxResponseBytes;

    /// <summary>The request headers in the order they were set; a name may repeat.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> RequestHeaders => _requestHeaders;

    public byte[]? Body { get; private set; }

    public string? BodyContentType { get; private set; }

    /// <summary>Adds a request header after those already set.</summary>
    public WebRequest SetRequestHeader(string name, string value)
    {
        ThrowIfSent();
        ArgumentException.ThrowIfNullOrEmpty(name);
        _requestHeaders.Add(new(name, value ?? string.Empty));
        return this;
    }

    /// <summary>Sets the raw request body, sent with a Content-Length (never chunked).</summary>
    public WebRequest SetBody(byte[]? body, string? contentType)
    {
        ThrowIfSent();
        Body = body;
        BodyContentType = contentType;
        return this;
    }

    /// <summary>The body to send as a handler; setting it sets the body and its content type.</summary>
    public UploadHandler? UploadHandler
    {
        get;
        set
        {
            SetBody(value?.Data, value?.ContentType);
            field = value;
        }
    }

    /// <summary>Receives the response body when the request is done (before the completion callback runs).</summary>
    public DownloadHandler? DownloadHandler
    {
        get;
        set
        {
            ThrowIfSent();
            field = value;
        }
    }

    /// <summary>True once the exchange has ended (response, error or abort), as seen by the main thread.</summary>
    public bool IsDone { get; private set; }

    public bool KeepWaiting => !IsDone;

    /// <summary>The HTTP status code; 0 while not done or when no response arrived.</summary>
    public int StatusCode { get; private set; }

    /// <summary>Why no response arrived (network failure, time-out, abort, bad request); null when one did.</summary>
    public string? Error { get; private set; }

    /// <summary>True when a response (status line and headers) arrived, whatever its status code.</summary>
    public bool ResponseReceived => IsDone && Error is null;

    /// <summary>The whole response body; empty when the response had none; null when no response arrived.</summary>
    public byte[]? ResponseBody { get; private set; }

    /// <summary>
    /// The response headers in the order received, each value of a repeated name as its own pair. (The
    /// content headers — Content-Type, Content-Length and the like — follow the others.)
    /// </summary>
    public IReadOnlyList<KeyValuePair<string, string>> ResponseHeaders { get; private set; } = [];

    /// <summary>The first value of a response header, looked up without regard to case; null when absent.</summary>
    public string? GetResponseHeader(string name)
    {
        foreach (var h in ResponseHeaders)
            if (string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)) return h.Value;
        return null;
    }

    /// <summary>The URL of the last request made after redirects, or the original URL.</summary>
    public string FinalUrl { get; private set; } = "";

    /// <summary>Requests of <paramref name="runtime"/> sent and not yet seen done by its main thread.</summary>
    public static int InFlightCount(EngineRuntime runtime) => runtime.GetService<WebRequestPump>()?.InFlightCount ?? 0;

    /// <summary>Starts the transfer. The callback runs on the main thread once the request is done.</summary>
    public WebRequest Send(Action<WebRequest>? onComplete = null)
    {
        var runtime = EngineRuntime.Current;
        if (!runtime.MainThread.IsMainThread) throw new InvalidOperationException("Web requests are sent from the main thread");
        ThrowIfSent();
        _sent = true;
        _onComplete = onComplete;
        FinalUrl = Url;
        var pump = WebRequestPump.For(runtime);
        _cancel = CancellationTokenSource.CreateLinkedTokenSource(pump.Stopping);
        pump.Track(this);
        var message = TryBuildMessage(out var startError);
        if (message is null)
        {
            pump.Complete(this, new Outcome(0, startError, null, [], Url));
            return this;
        }
        var cancel = _cancel;
        var timeout = _timeoutSeconds;
        var limit = _maxResponseBytes;
        var file = DownloadHandler?.FilePath;
        _ = Task.Run(() => TransferAsync(pump, message, cancel, timeout, limit, file));
        return this;
    }

    /// <summary>
    /// Stops the transfer. The request ends with the error "Request aborted" at the next frame (and its
    /// callback runs then); aborting a request that was never sent makes it done at once, without callback.
    /// </summary>
    public void Abort()
    {
        if (IsDone) return;
        if (!_sent)
        {
            _sent = true;
            Publish(new Outcome(0, AbortedText, null, [], Url));
            return;
        }
        _cancel?.Cancel();
    }

    internal const string AbortedText = "Request aborted";

    /// <param name="FileError">For a file download handler: why the body did not reach the file, or null.</param>
    internal sealed record Outcome(int Status, string? Error, byte[]? Body, KeyValuePair<string, string>[] Headers, string FinalUrl, string? FileError = null);

    /// <summary>The error text of an answer over the limit.</summary>
    internal static string TooLargeText(string url, long limit) =>
        $"the answer from {url} is larger than the limit of {limit} bytes";

    /// <summary>Runs on the main thread, from the pump.</summary>
    internal void Publish(Outcome outcome)
    {
        StatusCode = outcome.Status;
        Error = outcome.Error;
        ResponseBody = outcome.Body;
        ResponseHeaders = outcome.Headers;
        FinalUrl = outcome.FinalUrl;
        IsDone = true;
        _cancel?.Dispose();
        _cancel = null;
        DownloadHandler?.Received(this, outcome.FileError);
    }

    internal void InvokeCallback()
    {
        var callback = _onComplete;
        _onComplete = null;
        callback?.Invoke(this);
    }

    private HttpRequestMessage? TryBuildMessage(out string error)
    {
        error = "";
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri))
        {
            error = $"Cannot parse the URL '{Url}'";
            return null;
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            error = $"Unsupported protocol '{uri.Scheme}' in '{Url}'";
            return null;
        }
        HttpMethod method;
        try
        {
            method = new HttpMethod(Method);
        }
        catch (FormatException)
        {
            error = $"'{Method}' is not a valid HTTP method";
            return null;
        }
        var message = new HttpRequestMessage(method, uri) { Version = HttpVersion.Version11 };
        if (Body is not null)
        {
            message.Content = new ByteArrayContent(Body);
            if (!string.IsNullOrEmpty(BodyContentType) && !message.Content.Headers.TryAddWithoutValidation("Content-Type", BodyContentType))
            {
                error = $"Invalid body content type '{BodyContentType}'";
                return null;
            }
        }
        var contentTypeSet = false;
        foreach (var (name, value) in _requestHeaders)
        {
            if (value.AsSpan().ContainsAny('\r', '\n', '\0'))
            {
                error = $"Invalid value of request header '{name}'";
                return null;
            }
            try
            {
                if (message.Headers.TryAddWithoutValidation(name, value)) continue;
                // Content headers live on the body; a Content-Type header replaces the body's type.
                message.Content ??= new ByteArrayContent([]);
                if (string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase) && !contentTypeSet)
                {
                    message.Content.Headers.Remove("Content-Type");
                    contentTypeSet = true;
                }
                if (!message.Content.Headers.TryAddWithoutValidation(name, value))
                {
                    error = $"Request header '{name}' cannot be set";
                    return null;
                }
            }
            catch (FormatException)
            {
                error = $"'{name}' is not a valid request header name";
                return null;
            }
        }
        return message;
    }

    private async Task TransferAsync(WebRequestPump pump, HttpRequestMessage message, CancellationTokenSource cancel, int timeoutSeconds, long limit, string? file)
    {
        Outcome outcome;
        using var timeout = timeoutSeconds > 0 ? new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds)) : null;
        using var linked = timeout is null
            ? CancellationTokenSource.CreateLinkedTokenSource(cancel.Token)
            : CancellationTokenSource.CreateLinkedTokenSource(cancel.Token, timeout.Token);
        try
        {
            using (message)
            using (var response = await WebRequestPump.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false))
            {
                var headers = new List<KeyValuePair<string, string>>();
                foreach (var (name, values) in response.Headers.NonValidated)
                    foreach (var v in values) headers.Add(new(name, v));
                foreach (var (name, values) in response.Content.Headers.NonValidated)
                    foreach (var v in values) headers.Add(new(name, v));
                var finalUrl = response.RequestMessage?.RequestUri?.OriginalString ?? Url;
                var status = (int)response.StatusCode;
                if (response.Content.Headers.ContentLength is { } declared && declared > limit)
                {
                    outcome = new Outcome(0, TooLargeText(Url, limit) + " (it declares " + declared + ")", null, [], Url);
                }
                else
                {
                    await using var body = await response.Content.ReadAsStreamAsync(linked.Token).ConfigureAwait(false);
                    if (file is not null && status is >= 200 and <= 299)
                    {
                        var fileError = await StreamToFileAsync(body, file, limit, linked.Token).ConfigureAwait(false);
                        outcome = new Outcome(status, null, null, headers.ToArray(), finalUrl, fileError);
                    }
                    else
                    {
                        var capacity = response.Content.Headers.ContentLength is { } n ? (int)Math.Min(n, 1 << 20) : 0;
                        using var buffer = new MemoryStream(capacity);
                        await CopyBoundedAsync(body, buffer, limit, linked.Token).ConfigureAwait(false);
                        outcome = new Outcome(status, null, buffer.ToArray(), headers.ToArray(), finalUrl);
                    }
                }
            }
        }
        catch (AnswerTooLargeException)
        {
            outcome = new Outcome(0, TooLargeText(Url, limit), null, [], Url);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            outcome = new Outcome(0, AbortedText, null, [], Url);
        }
        catch (OperationCanceledException) when (timeout?.IsCancellationRequested == true)
        {
            outcome = new Outcome(0, $"Request timed out after {timeoutSeconds} s", null, [], Url);
        }
        catch (HttpRequestException e)
        {
            outcome = new Outcome(0, Describe(e), null, [], Url);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or NotSupportedException or OperationCanceledException)
        {
            outcome = new Outcome(0, e.Message, null, [], Url);
        }
        pump.Complete(this, outcome);
    }

    /// <summary>An answer passed its limit while it was read.</summary>
    private sealed class AnswerTooLargeException : Exception;

    /// <summary>Copies at most <paramref name="limit"/> bytes; one byte more is an <see cref="AnswerTooLargeException"/>.</summary>
    private static async Task CopyBoundedAsync(Stream from, Stream to, long limit, CancellationToken token)
    {
        var chunk = System.Buffers.ArrayPool<byte>.Shared.Rent(64 * 1024);
        try
        {
            long total = 0;
            int n;
            while ((n = await from.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
            {
                total += n;
                if (total > limit) throw new AnswerTooLargeException();
                await to.WriteAsync(chunk.AsMemory(0, n), token).ConfigureAwait(false);
            }
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(chunk);
        }
    }

    /// <summary>
    /// Streams a successful answer's body into <paramref name="path"/> through a temporary file, replacing the
    /// file only once the whole body arrived: the reason when it could not be written, else null. An answer
    /// over the limit, a failed or aborted transfer leave the file as it was and propagate.
    /// </summary>
    private static async Task<string?> StreamToFileAsync(Stream body, string path, long limit, CancellationToken token)
    {
        AtomicFile.Pending pending;
        try
        {
            pending = AtomicFile.Begin(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "could not write " + path + ": " + e.Message;
        }

        using (pending)
        {
            try
            {
                await CopyBoundedAsync(body, new WriteFailureMark(pending.Stream), limit, token).ConfigureAwait(false);
            }
            catch (FileWriteException e)
            {
                return "could not write " + path + ": " + e.InnerException!.Message;
            }

            try
            {
                pending.Commit();
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return "could not write " + path + ": " + e.Message;
            }
        }
    }

    /// <summary>A write to the local file failed (as opposed to a read from the network).</summary>
    private sealed class FileWriteException(Exception inner) : Exception(inner.Message, inner);

    /// <summary>Tells the file's write failures apart from the network's read failures.</summary>
    private sealed class WriteFailureMark(Stream inner) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => WriteAsync(buffer.AsMemory(offset, count)).AsTask().GetAwaiter().GetResult();

        public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            try
            {
                await inner.WriteAsync(buffer, cancellationToken).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new FileWriteException(e);
            }
        }
    }

    private static string Describe(HttpRequestException e)
    {
        var text = e.Message;
        // The innermost socket or stream error says what actually happened ("Connection refused", …).
        for (var inner = e.InnerException; inner is not null; inner = inner.InnerException)
            if (!string.IsNullOrEmpty(inner.Message) && !text.Contains(inner.Message, StringComparison.Ordinal))
                text += ": " + inner.Message;
        return text;
    }

    private void ThrowIfSent()
    {
        if (_sent) throw new InvalidOperationException("The request has already been sent");
    }

    public override string ToString() => $"{Method} {Url}";
}
