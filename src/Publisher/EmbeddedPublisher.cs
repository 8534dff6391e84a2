using Shared;
using Publisher.Building;
using Publisher.Serving;

namespace Publisher;

/// <summary>
/// The publisher run inside the game process: the CDN tree is built from the current scripts into a
/// temporary folder and served on 127.0.0.1 at a free port. The package itself is not touched; the server
/// lists are answered from the server's own address. Disposing stops the server and deletes the folder.
/// </summary>
public sealed class EmbeddedPublisher : IAsyncDisposable
{
    private readonly PublisherServer _server;
    private readonly Action<string> _log;
    private readonly BuildOptions _options;
    private readonly object _gate = new();
    private int _disposed;

    private EmbeddedPublisher(PublisherServer server, BuildResult build, BuildOptions options, Action<string> log)
    {
        _server = server;
        Build = build;
        _options = options;
        _log = log;
    }

    /// <summary>Base URL to use as the game's CDN base URL, e.g. "http://127.0.0.1:41234" (no trailing "/").</summary>
    public string BaseUrl => _server.BaseUrl;

    /// <summary>The temporary folder holding the built tree.</summary>
    public string Root => _server.Root;

    /// <summary>What the last build produced (files, digests, catalogue, id).</summary>
    public BuildResult Build { get; private set; }

    /// <summary>The folder of the scripts the tree is built from.</summary>
    public string ScriptsDirectory => _options.ScriptsDir;

    /// <summary>
    /// Builds the tree again from the scripts as they are now, in place: the server answers from the new
    /// publish with its next request, and a game that runs its code update receives what changed.
    /// The previous publish stays served when the build fails.
    /// </summary>
    /// <exception cref="PublishException">The scripts cannot be built (the previous publish stays).</exception>
    public BuildResult Republish()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed != 0, this);
            Build = new ContentBuilder(_log).Build(_options);
            return Build;
        }
    }

    /// <summary>
    /// Builds the CDN tree from <paramref name="scriptsDir"/> with the scrambling key and versions of
    /// <paramref name="settings"/> and starts serving it. Lines go to <paramref name="log"/>, or to standard
    /// output with the prefix "[Publisher] " when none is given.
    /// </summary>
    public static async Task<EmbeddedPublisher> StartAsync(string scriptsDir, BuildSettings settings, CancellationToken cancellationToken = default, Action<string>? log = null)
    {
        ArgumentNullException.ThrowIfNull(scriptsDir);
        ArgumentNullException.ThrowIfNull(settings);
        log ??= line => Console.WriteLine("[Publisher] " + line);
        var root = Path.Combine(Path.GetTempPath(), "publisher-" + Guid.NewGuid().ToString("N"));
        try
        {
            var options = new BuildOptions { ScriptsDir = scriptsDir, OutDir = root, Settings = settings };
            var build = new ContentBuilder(log).Build(options);
            var server = await PublisherServer.StartAsync(root, ["http://127.0.0.1:0"], log, cancellationToken);
            log($"Embedded publisher serving {root} on {server.BaseUrl}");
            return new EmbeddedPublisher(server, build, options, log);
        }
        catch
        {
            TryDelete(root);
            throw;
        }
    }

    /// <summary>Allows <c>var (baseUrl, handle) = await EmbeddedPublisher.StartAsync(...)</c>.</summary>
    public void Deconstruct(out string baseUrl, out IAsyncDisposable handle)
    {
        baseUrl = BaseUrl;
        handle = this;
    }

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        await _server.DisposeAsync();
        if (!TryDelete(Root)) _log($"warning: could not delete {Root}");
    }

    private static bool TryDelete(string dir)
    {
        try
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
