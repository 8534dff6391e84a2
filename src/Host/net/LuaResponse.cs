using System.Collections.Specialized;

namespace Verdo.Net;

/// <summary>
/// What came back for one request. <see cref="rcode"/> says whether a response arrived at all; the HTTP
/// status is left to the caller to judge. When no response arrived (<see cref="ResultCode.Timeout"/>) the
/// body, headers and content type are null and the status and length are 0.
/// </summary>
public struct LuaResponse
{
    /// <summary>One of the <see cref="ResultCode"/> values.</summary>
    public int rcode;

    /// <summary>The HTTP status as received (200, 404, …); 0 when no response arrived.</summary>
    public int statusCode;

    /// <summary>The whole body; empty when the response had none.</summary>
    public byte[]? content;

    /// <summary>The response headers: names looked up without regard to case, several values per name.</summary>
    public NameValueCollection? headers;

    /// <summary>The "Content-Type" response header; null when the response had none.</summary>
    public string? contentType;

    /// <summary>The number of body bytes received.</summary>
    public long contentLength;

    internal static LuaResponse NoResponse => new() { rcode = ResultCode.Timeout };

    public override readonly string ToString() => rcode == ResultCode.Success
        ? $"{statusCode} ({contentLength} bytes{(contentType is null ? "" : ", " + contentType)})"
        : "no response";
}
