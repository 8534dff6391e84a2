using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Game.Tests;

/// <summary>What a front does to a request a fault matches instead of (or before) passing it on.</summary>
public enum FaultKind
{
    /// <summary>Drops the connection: the game sees a transport failure.</summary>
    Abort,
    /// <summary>Answers with a status and a body of its own.</summary>
    Answer,
    /// <summary>Waits, then passes the request on.</summary>
    Delay,
    /// <summary>Answers 200 with a body without end (chunked zeros), for as long as the client reads.</summary>
    Endless,
}

/// <summary>One planned misbehaviour of a front for requests whose path contains <see cref="PathPart"/>.</summary>
public sealed class Fault
{
    public required string PathPart { get; init; }
    public FaultKind Kind { get; init; }
    public int Status { get; init; } = 200;
    public byte[] Body { get; init; } = [];
    public int DelayMs { get; init; }
    /// <summary>How many matching requests it applies to (then it is spent); 0 for every one.</summary>
    public int Times { get; init; }
    internal int Used;
}

/// <summary>
/// A loopback server standing in front of the real publisher: it passes every request on (rewriting the
/// publisher's own address in the server list to its own, so the catalogue and CDN files come through it
/// too) unless a planned fault says otherwise. The game's CDN base URLs point at fronts, so one process-wide
/// build configuration serves every test while each test brings its own publisher.
/// </summary>
public sealed class FaultFront : IAsyncDisposable
{
    private static readonly System.Net.Http.HttpClient Upstream = new(new SocketsHttpHandler { UseProxy = false, AllowAutoRedirect = false });
    private readonly WebApplication _app;
    private readonly List<Fault> _faults = new();
    private readonly object _gate = new();

    private FaultFront(WebApplication app, string baseUrl)
    {
        _app = app;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    /// <summary>Base URL of the publisher behind this front.</summary>
    public string? Target { get; set; }

    /// <summary>The front whose address goes into the server list's entries (itself when null).</summary>
    public FaultFront? ServerListFront { get; set; }

    /// <summary>"METHOD path" of every request seen, in order of arrival.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    /// <summary>Bodies of the analytics batches posted to "/collect".</summary>
    public ConcurrentQueue<string> Collected { get; } = new();

    public static async Task<FaultFront> StartAsync()
    {
        var app = LoopbackApp.Create();
        FaultFront? front = null;
        app.Run(context => front!.HandleAsync(context));
        front = new FaultFront(app, await LoopbackApp.StartAsync(app));
        return front;
    }

    public void Plan(Fault fault)
    {
        lock (_gate) _faults.Add(fault);
    }

    public void Reset(string? target)
    {
        lock (_gate) _faults.Clear();
        Target = target;
        Requests.Clear();
        Collected.Clear();
    }

    private Fault? Match(string path)
    {
        lock (_gate)
        {
            foreach (var f in _faults)
            {
                if (!path.Contains(f.PathPart, StringComparison.Ordinal)) continue;
                if (f.Times > 0 && f.Used >= f.Times) continue;
                f.Used++;
                return f;
            }
        }
        return null;
    }

    private async Task HandleAsync(HttpContext context)
    {
        var path = context.Request.Path.Value ?? "/";
        Requests.Enqueue(context.Request.Method + " " + path);
        using var bodyBuffer = new MemoryStream();
        await context.Request.Body.CopyToAsync(bodyBuffer);
        var body = bodyBuffer.ToArray();
        if (path == "/collect") Collected.Enqueue(Encoding.UTF8.GetString(body));

        var fault = Match(path);
        switch (fault?.Kind)
        {
            case FaultKind.Abort:
                context.Abort();
                return;
            case FaultKind.Answer:
                context.Response.StatusCode = fault.Status;
                context.Response.ContentLength = fault.Body.Length;
                await context.Response.Body.WriteAsync(fault.Body);
                return;
            case FaultKind.Delay:
                await Task.Delay(fault.DelayMs);
                break;
            case FaultKind.Endless:
                context.Response.StatusCode = 200;
                var zeros = new byte[64 * 1024];
                try
                {
                    while (!context.RequestAborted.IsCancellationRequested)
                    {
                        var flushed = await context.Response.BodyWriter.WriteAsync(zeros, context.RequestAborted);
                        if (flushed.IsCompleted || flushed.IsCanceled) break;
                    }
                }
                catch (Exception e) when (e is OperationCanceledException or IOException)
                {
                    // The client gave up on it, as it should.
                }
                return;
        }

        var target = Target ?? throw new InvalidOperationException("The front has no publisher behind it");
        using var request = new HttpRequestMessage(new HttpMethod(context.Request.Method), target + path + context.Request.QueryString);
        if (body.Length > 0 || context.Request.Method == "POST")
        {
            request.Content = new ByteArrayContent(body);
            if (context.Request.ContentType is { } type) request.Content.Headers.TryAddWithoutValidation("Content-Type", type);
        }
        foreach (var (name, values) in context.Request.Headers)
        {
            if (name.StartsWith("Verdo-", StringComparison.OrdinalIgnoreCase) || name.Equals("appid", StringComparison.OrdinalIgnoreCase))
                request.Headers.TryAddWithoutValidation(name, values.ToArray());
        }
        using var response = await Upstream.SendAsync(request);
        var answer = await response.Content.ReadAsByteArrayAsync();
        if (path.StartsWith("/config/server_url", StringComparison.Ordinal) && response.StatusCode == HttpStatusCode.OK)
            answer = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(answer).Replace(target, (ServerListFront ?? this).BaseUrl));
        context.Response.StatusCode = (int)response.StatusCode;
        if (response.Content.Headers.ContentType is { } ct) context.Response.ContentType = ct.ToString();
        context.Response.ContentLength = answer.Length;
        await context.Response.Body.WriteAsync(answer);
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
