/*
 * Answers a web client with fixed HTTP responses, so tests can check both directions of a transfer
 * without an outside network. As a class fixture, it is started by xUnit through InitializeAsync
 * before the tests of a class and stopped through DisposeAsync after them. InitializeAsync maps
 * the routes, starts the app and then stores its address in BaseUrl, which is an empty string
 * until that point.
 */
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Engine.Tests.Web;

/// <summary>A real Kestrel server on 127.0.0.1 with a few endpoints that answer in known ways.</summary>
public sealed class LoopbackServer : IAsyncLifetime
{
    private WebApplication? _app;

    public string BaseUrl { get; private set; } = "";

    public async Task InitializeAsync()
    {
        var app = LoopbackApp.Create();

        app.MapGet("/ok", () => Results.Text("hello", "text/plain"));
        app.MapGet("/missing", () => Results.Text("not here", "text/plain", statusCode: 404));
        app.MapGet("/empty", () => Results.NoContent());
        app.MapGet("/redirect", () => Results.Redirect("/ok"));
        // The delay ends early when the client disconnects, because RequestAborted cancels it, so
        // a request that timed out or was aborted does not hold its handler for the full minute.
        app.MapGet("/stall", async (HttpContext ctx) =>
        {
            await Task.Delay(TimeSpan.FromSeconds(60), ctx.RequestAborted);
            return Results.Text("late");
        });
        app.Map("/echo", async (HttpContext ctx) =>
        {
            using var ms = new MemoryStream();
            await ctx.Request.Body.CopyToAsync(ms);
            // These headers have to be set before the body is written, since the first write sends
            // the headers off.
            ctx.Response.Headers["X-Method"] = ctx.Request.Method;
            ctx.Response.Headers["X-Got-Type"] = ctx.Request.ContentType ?? "(none)";
            ctx.Response.Headers["X-Got-Length"] = ctx.Request.ContentLength?.ToString() ?? "(none)";
            ctx.Response.ContentType = "application/octet-stream";
            await ctx.Response.Body.WriteAsync(ms.ToArray());
        });
        app.MapGet("/headers", (HttpContext ctx) =>
        {
            // Headers outside the server's table of known names keep the order in which they arrived.
            var lines = ctx.Request.Headers
                .Where(h => h.Key.StartsWith("X-", StringComparison.OrdinalIgnoreCase))
                .Select(h => h.Key + ": " + h.Value);
            return Results.Text(string.Join("\n", lines));
        });
        app.MapGet("/repeat", (HttpContext ctx) =>
        {
            ctx.Response.Headers.Append("X-First", "1");
            ctx.Response.Headers.Append("X-Rep", "a");
            ctx.Response.Headers.Append("X-Rep", "b");
            ctx.Response.Headers.Append("X-Last", "z");
            return Results.Text("r");
        });

        _app = app;
        BaseUrl = await LoopbackApp.StartAsync(app);
    }

    public async Task DisposeAsync()
    {
        if (_app is not null) await _app.DisposeAsync();
    }

    /// <summary>
    /// A null body becomes "(null)", so a failed assert tells it apart from an empty one.
    /// </summary>
    public static string Text(byte[]? body) => body is null ? "(null)" : Encoding.UTF8.GetString(body);
}
