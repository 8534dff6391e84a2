using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Publisher.Serving;

/// <summary>
/// What one client may hold of the publisher's server. Without limits, idle connections pile up until the
/// process runs out of file descriptors or memory and stops accepting for good; with them, a connection
/// that sends nothing, sends its headers too slowly or reads too slowly is dropped, and connections over
/// the limit are closed at once, so the server keeps answering normal requests through such a flood.
/// </summary>
public sealed record ServerLimits
{
    /// <summary>Open connections at most; further ones are closed as soon as they are accepted.</summary>
    public long MaxConnections { get; init; } = 512;

    /// <summary>How long a connection may sit between requests (and before its first) without sending.</summary>
    public TimeSpan KeepAliveTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>How long a client may take to send a request's headers.</summary>
    public TimeSpan HeadersTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>The slowest a request body may arrive or a response be read, after a grace period.</summary>
    public double MinBytesPerSecond { get; init; } = 240;

    public TimeSpan MinRateGracePeriod { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Request bodies larger than this are refused (the catalogue version request is small JSON).</summary>
    public long MaxRequestBodyBytes { get; init; } = 1024 * 1024;

    public static ServerLimits Default { get; } = new();

    internal void ApplyTo(KestrelServerOptions kestrel)
    {
        var limits = kestrel.Limits;
        limits.MaxConcurrentConnections = MaxConnections;
        limits.MaxConcurrentUpgradedConnections = MaxConnections;
        limits.KeepAliveTimeout = KeepAliveTimeout;
        limits.RequestHeadersTimeout = HeadersTimeout;
        limits.MinRequestBodyDataRate = new MinDataRate(MinBytesPerSecond, MinRateGracePeriod);
        limits.MinResponseDataRate = new MinDataRate(MinBytesPerSecond, MinRateGracePeriod);
        limits.MaxRequestBodySize = MaxRequestBodyBytes;
    }
}
