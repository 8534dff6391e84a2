namespace Verdo.Net;

/// <summary>The transport result of one HTTP exchange. An HTTP error status still counts as <see cref="Success"/>.</summary>
public static class ResultCode
{
    /// <summary>A response arrived, whatever its status code.</summary>
    public const int Success = 0;

    /// <summary>No response: network or name resolution failure, refused connection, time-out, or a request that could not start.</summary>
    public const int Timeout = -1;
}
