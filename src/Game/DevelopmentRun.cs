using Engine;
using Publisher;
using Publisher.Building;
using Shared;

namespace Game;

/// <summary>
/// What the development run adds to the game: the embedded publisher, which builds the CDN tree from the
/// scripts beside the package and serves it on loopback, and live reload of saved scripts through it.
/// Compiled into the development build only; the player's build has <c>DevelopmentRun.Player.cs</c> instead
/// and carries no web server.
/// </summary>
internal sealed class DevelopmentRun : IDisposable
{
    private readonly EmbeddedPublisher _publisher;

    private DevelopmentRun(EmbeddedPublisher publisher) => _publisher = publisher;

    /// <summary>
    /// Starts the embedded publisher for the scripts beside <paramref name="packageDir"/> and points the
    /// game's CDNs and analytics collection at it. False, with the reason on standard error, when it cannot start.
    /// </summary>
    public static bool TryStart(string packageDir, ref BuildSettings settings, out DevelopmentRun? run)
    {
        run = null;
        var scripts = GameLauncher.ScriptsDirectory(packageDir);
        EmbeddedPublisher publisher;
        try
        {
            publisher = EmbeddedPublisher.StartAsync(scripts, settings, log: line => EngineLog.Info("[Publisher] " + line))
                .GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is SettingsException or IOException or PublishException)
        {
            Console.Error.WriteLine("Cannot start the embedded publisher: " + e.Message);
            return false;
        }
        EngineLog.Notice("Embedded publisher on " + publisher.BaseUrl + ", serving the scripts of " + scripts);
        settings = settings.With(primaryCdnBaseUrl: publisher.BaseUrl, secondaryCdnBaseUrl: publisher.BaseUrl, analyticsEndpoint: publisher.BaseUrl);
        run = new DevelopmentRun(publisher);
        return true;
    }

    /// <summary>Publishes and brings in every saved change of the scripts while the game runs.</summary>
    public IDisposable StartLiveReload(EngineRuntime runtime, ErrorScreen errors, ScriptRestart restart) =>
        new LiveReload(runtime, _publisher, errors, restart);

    public void Dispose()
    {
        // The engine's main-thread context is no longer pumped; the server's shutdown must not post to it.
        SynchronizationContext.SetSynchronizationContext(null);
        _publisher.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
