using System.Text;

namespace Engine;

/// <summary>
/// What a web request sends as its body: raw bytes with their content type. Setting it on a request is
/// the same as <see cref="WebRequest.SetBody"/>; the bytes are copied, so later changes to the caller's
/// array (or byte buffer) do not reach the request.
/// </summary>
public sealed class UploadHandler
{
    public UploadHandler(byte[] data, string contentType = "application/octet-stream")
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentException.ThrowIfNullOrEmpty(contentType);
        Data = (byte[])data.Clone();
        ContentType = contentType;
    }

    public byte[] Data { get; }

    public string ContentType { get; }
}

/// <summary>
/// What becomes of a web request's response body: kept in memory (<see cref="Data"/>, <see cref="Text"/>)
/// or, made with <see cref="ToFile"/>, streamed to a file. The file is written only for a successful
/// response (status 200-299), to a temporary name and then renamed once the whole body arrived, so a
/// failed, aborted or oversized answer never leaves a partial or wrong file behind and keeps whatever file
/// was there before. The body of a file download is not kept in memory (the request's
/// <see cref="WebRequest.MaxResponseBytes"/> bounds the file as it bounds a body in memory).
/// </summary>
public sealed class DownloadHandler
{
    /// <summary>A handler that keeps the body in memory.</summary>
    public DownloadHandler()
    {
    }

    private DownloadHandler(string path) => FilePath = path;

    /// <summary>A handler that streams a successful response's body to <paramref name="path"/>.</summary>
    public static DownloadHandler ToFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return new DownloadHandler(Path.GetFullPath(path));
    }

    /// <summary>The file written on success; null for an in-memory handler.</summary>
    public string? FilePath { get; }

    public bool IsDone { get; private set; }

    /// <summary>
    /// The body: in memory for an in-memory handler; for a file handler only the body of an unsuccessful
    /// status (the file holds a successful one). Null until done and when no response arrived.
    /// </summary>
    public byte[]? Data { get; private set; }

    /// <summary>The body as UTF-8 text.</summary>
    public string? Text => Data is null ? null : Encoding.UTF8.GetString(Data);

    /// <summary>Why the file was not written (no response, an unsuccessful status, a write failure); null otherwise.</summary>
    public string? Error { get; private set; }

    internal void Received(WebRequest request, string? fileError)
    {
        IsDone = true;
        Data = request.ResponseBody;
        if (FilePath is null) return;
        if (!request.ResponseReceived)
        {
            Error = request.Error ?? "no response";
        }
        else if (request.StatusCode is < 200 or > 299)
        {
            Error = "HTTP " + request.StatusCode + ": the file was not written";
        }
        else if (fileError is not null)
        {
            Error = fileError;
            EngineLog.Error("[WebRequest] " + Error);
        }
    }
}
