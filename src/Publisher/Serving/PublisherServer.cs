using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Publisher.Fleet;

namespace Publisher.Serving;

/// <summary>
/// The publisher's HTTP server: the published tree as static files, the catalogue version endpoint, the
/// server lists when the tree was built without a base URL, and the analytics collection path. Every
/// request is logged on one line.
/// </summary>
public sealed class PublisherServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private PublisherServer(WebApplication app, string root, IReadOnlyList<string> addresses, FleetService fleet)
    {
        _app = app;
        Fleet = fleet;
        Root = root;
        Addresses = addresses;
    }

    /// <summary>Absolute path of the served tree.</summary>
    public string Root { get; }

    /// <summary>The addresses the server listens on, with the real port when port 0 was asked for.</summary>
    public IReadOnlyList<string> Addresses { get; }

    /// <summary>The rollouts, the store of collected reports and the automatic halt of this server.</summary>
    public FleetService Fleet { get; }

    /// <summary>Where the dashboard's admin token came from: "--admin-token" or the token file.</summary>
    public string AdminTokenSource { get; private set; } = "";

    /// <summary>The first listening address without a trailing "/".</summary>
    public string BaseUrl => Addresses[0].TrimEnd('/');

    /// <summary>
    /// Starts serving <paramref name="root"/> on <paramref name="urls"/> (port 0 picks a free port), within
    /// <paramref name="limits"/> (<see cref="ServerLimits.Default"/> when not given), with the rollouts and the
    /// report store of <paramref name="fleet"/> (<see cref="FleetSettings.Default"/>: SQLite in the tree).
    /// </summary>
    public static async Task<PublisherServer> StartAsync(string root, IReadOnlyList<string> urls, Action<string> log, CancellationToken cancellationToken = default, ServerLimits? limits = null, FleetSettings? fleet = null)
    {
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException($"Published tree '{root}' does not exist; run 'build' first");
        if (urls.Count == 0) throw new ArgumentException("At least one URL to listen on is needed", nameof(urls));
        var fullRoot = Path.GetFullPath(root);

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = fullRoot });
        builder.Logging.ClearProviders();
        // The process that hosts the server owns Ctrl+C and termination signals (the console command, or the game).
        builder.Services.AddSingleton<IHostLifetime, CallerOwnedLifetime>();
        builder.WebHost.UseUrls(urls.ToArray());
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            (limits ?? ServerLimits.Default).ApplyTo(k);
        });
        var app = builder.Build();

        var settings = fleet ?? FleetSettings.Default;
        var fleetService = FleetService.Start(fullRoot, settings, log);
        string tokenSource;
        Dashboard dashboard;
        try
        {
            var (token, source) = Dashboard.LoadToken(fullRoot, settings.AdminToken);
            tokenSource = source;
            dashboard = new Dashboard(fleetService, token);
        }
        catch
        {
            await fleetService.DisposeAsync();
            throw;
        }

        string? ownBaseUrl = null;
        var handler = new RequestHandler(fullRoot, () => ownBaseUrl ?? throw new InvalidOperationException("server not started"), log, fleetService, dashboard);
        app.Use(async (HttpContext context, RequestDelegate _) =>
        {
            var watch = Stopwatch.StartNew();
            try
            {
                await handler.HandleAsync(context);
            }
            catch (Exception e) when (!context.Response.HasStarted)
            {
                log($"error: {context.Request.Method} {context.Request.Path}: {e.GetType().Name}: {e.Message}");
                await RequestHandler.WriteError(context, StatusCodes.Status500InternalServerError, "internal error; see the publisher log");
            }

            var reason = context.Items.TryGetValue(RequestHandler.ReasonKey, out var r) ? " (" + r + ")" : "";
            // The raw target, so a refused traversal attempt shows as it was sent.
            var target = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? context.Request.Path.Value;
            log($"{context.Connection.RemoteIpAddress} {context.Request.Method} {target} " +
                $"{context.Response.StatusCode} {context.Response.ContentLength?.ToString() ?? "-"} {watch.Elapsed.TotalMilliseconds:0.0}ms{reason}");
        });

        try
        {
            await app.StartAsync(cancellationToken);
        }
        catch
        {
            await fleetService.DisposeAsync();
            throw;
        }

        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.ToList() ?? [];
        if (addresses.Count == 0) addresses = urls.ToList();
        ownBaseUrl = addresses[0].TrimEnd('/');
        return new PublisherServer(app, fullRoot, addresses, fleetService) { AdminTokenSource = tokenSource };
    }

    /// <summary>Completes when the server is stopped (Ctrl+C in the console).</summary>
    public Task WaitForShutdownAsync(CancellationToken cancellationToken = default) => _app.WaitForShutdownAsync(cancellationToken);

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        await Fleet.DisposeAsync();
    }

    private sealed class CallerOwnedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
