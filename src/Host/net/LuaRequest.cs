namespace Verdo.Net;

/// <summary>
/// One HTTP request as the host and the scripts describe it. A value type: assigning it copies it, so a
/// request handed to <see cref="HttpClient.SendAsync"/> can be changed and sent again without touching the
/// one already on its way.
/// </summary>
public struct LuaRequest
{
    /// <summary>The HTTP verb, sent unchanged ("GET", "POST", …).</summary>
    public string? method;

    /// <summary>The absolute URL.</summary>
    public string? url;

    /// <summary>Request headers in the order they are sent; null and empty mean the same: none.</summary>
    public Header[]? headers;

    /// <summary>The request body; sent only when <see cref="method"/> is exactly "POST".</summary>
    public byte[]? content;

    /// <summary>
    /// The largest answer body taken, in bytes; 0 (or less) means <see cref="DefaultMaxContentLength"/>. A
    /// larger answer is a transfer failure (<see cref="ResultCode.Timeout"/>), logged with the URL and the
    /// limit; no more of it is read than the limit.
    /// </summary>
    public long maxContentLength;

    /// <summary>The answer limit of a request that gives none: 64 MiB.</summary>
    public const long DefaultMaxContentLength = 64L * 1024 * 1024;

    /// <summary>The limit this request is sent with.</summary>
    internal readonly long EffectiveMaxContentLength => maxContentLength > 0 ? maxContentLength : DefaultMaxContentLength;

    public override readonly string ToString() => method + " " + url;
}
