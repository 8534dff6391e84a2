using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace TestSupport;

/// <summary>
/// A real Kestrel server on 127.0.0.1, shared by the engine's and the host's HTTP tests. Tests put bodies
/// under paths with <see cref="Serve"/>; a few fixed endpoints answer in known ways, echo what the request
/// carried, answer late or never answer.
/// </summary>
public sealed class LoopbackServer : IAsyncLifetime
{
    private readonly ConcurrentDictionary<string, (int Status, byte[] Body, string? ContentType)> _files = new();
    private WebApplication? _app;

    public string BaseUrl { get; private set; } = "";

    /// <summary>How many requests each path has seen.</summary>
    public ConcurrentDictionary<string, int> Hits { get; } = new();

    public string Url(string path) => BaseUrl + path;

    public void Serve(string path, byte[] body, int status = 200, string? contentType = "application/octet-stream") =>
        _files[path] = (status, body, contentType);

    /// <summary>A loopback port on which nothing listens, so connecting is refused.</summary>
    public static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    public async Task InitializeAsync()
    {
        var app = LoopbackApp.Create(k => k.Limits.MaxConcurrentConnections = null);

        app.Use(async (ctx, next) =>
        {
            Hits.AddOrUpdate(ctx.Request.Path.Value ?? "", 1, (_, n) => n + 1);
            await next(ctx);
        });
        app.MapGet("/ok", () => Results.Text("hello", "text/plain"));
        app.MapGet("/missing", () => Results.Text("not here", "text/plain", statusCode: 404));
        app.MapGet("/none", () => Results.NoContent());
        app.MapGet("/redirect", () => Results.Redirect("/ok"));
        app.MapGet("/stall", async (HttpContext ctx) =>
        {
            await Task.Delay(TimeSpan.FromSeconds(60), ctx.RequestAborted);
            return Results.Text("late");
        });
        app.MapGet("/slow", async () =>
        {
            await Task.Delay(TimeSpan.FromSeconds(1.5));
            return Results.Text("slow");
        });
        // The body comes back as it arrived; the headers say what the server saw: the method, the content
        // type, the number of body bytes received and the request's own X- headers in arrival order.
        app.Map("/echo", async (HttpContext ctx) =>
        {
            using var ms = new MemoryStream();
            await ctx.Request.Body.CopyToAsync(ms);
            ctx.Response.Headers["X-Method"] = ctx.Request.Method;
            ctx.Response.Headers["X-Got-Type"] = ctx.Request.ContentType ?? "(none)";
            ctx.Response.Headers["X-Got-Length"] = ms.Length.ToString();
            ctx.Response.Headers["X-Got-Headers"] = string.Join(",", ctx.Request.Headers
                .Where(h => h.Key.StartsWith("X-", StringComparison.OrdinalIgnoreCase))
                .Select(h => h.Key + "=" + h.Value));
            ctx.Response.ContentType = "application/octet-stream";
            await ctx.Response.Body.WriteAsync(ms.ToArray());
        });
        app.MapGet("/repeat", (HttpContext ctx) =>
        {
            ctx.Response.Headers.Append("X-First", "1");
            ctx.Response.Headers.Append("X-Rep", "a");
            ctx.Response.Headers.Append("X-Rep", "b");
            ctx.Response.Headers.Append("X-Last", "z");
            return Results.Text("r", "text/plain");
        });
        app.MapGet("/files/{**name}", async (HttpContext ctx, string name) =>
        {
            if (!_files.TryGetValue("/files/" + name, out var f))
            {
                ctx.Response.StatusCode = 404;
                ctx.Response.ContentType = "text/plain";
                await ctx.Response.WriteAsync("no such file");
                return;
            }
            ctx.Response.StatusCode = f.Status;
            if (f.ContentType is not null) ctx.Response.ContentType = f.ContentType;
            await ctx.Response.Body.WriteAsync(f.Body);
        });

        _app = app;
        BaseUrl = await LoopbackApp.StartAsync(app);
    }

    public async Task DisposeAsync()
    {
        if (_app is not null) await _app.DisposeAsync();
    }

    public static string Text(byte[]? body) => body is null ? "(null)" : Encoding.UTF8.GetString(body);
}
