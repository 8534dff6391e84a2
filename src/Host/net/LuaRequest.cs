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

    public override readonly string ToString() => method + " " + url;
}
