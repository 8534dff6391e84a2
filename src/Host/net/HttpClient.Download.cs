using System.Collections;
using System.IO.Compression;
using System.Security.Cryptography;
using Engine;

namespace Verdo.Net;

public sealed partial class HttpClient
{
    // Files are read and written in whole multiples of the scrambling key, so each piece scrambles as the
    // whole file would.
    private const int DownloadChunk = 1024 * Shared.Formats.Scrambler.KeyLength;

    /// <summary>
    /// Fetches <paramref name="url"/> and writes the body to <paramref name="path"/> (see
    /// <see cref="WriteFlags"/>), then calls back with whether the file was written and the MD5 text of the
    /// bytes: of the written bytes, or of the archive as downloaded when it was unpacked.
    /// <para>
    /// The body streams to a temporary file beside the target, never whole into memory, and is limited as a
    /// script request is (<see cref="LuaRequest.DefaultMaxContentLength"/>). Only a 2xx answer is written:
    /// any other status, a transfer failure, an answer over the limit, a damaged archive or a failed write
    /// calls back with false and no digest, and whatever was at <paramref name="path"/> stays as it was.
    /// The file is replaced in one step, so a reader never sees half of it.
    /// </para>
    /// </summary>
    public void Download(string url, string path, int writeFlags, Action<bool, string?>? callback) =>
        StartRoutine(DownloadRoutine(url, path, writeFlags, LuaRequest.DefaultMaxContentLength, callback));

    private IEnumerator DownloadRoutine(string url, string path, int writeFlags, long limit, Action<bool, string?>? callback)
    {
        string? temp = null;
        WebRequest? www = null;
        string? startError = null;
        try
        {
            var full = Path.GetFullPath(path);
            var directory = Path.GetDirectoryName(full);
            if ((writeFlags & WriteFlags.Zip) != 0 && !string.IsNullOrEmpty(directory) && !Directory.Exists(directory))
                throw new DirectoryNotFoundException($"the directory {directory} does not exist");
            temp = full + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
            www = new WebRequest("GET", url) { TimeoutSeconds = timeoutMs / 1000, MaxResponseBytes = limit, DownloadHandler = DownloadHandler.ToFile(temp) };
        }
        catch (Exception e) when (e is ArgumentException or IOException or NotSupportedException or UnauthorizedAccessException)
        {
            startError = e.Message;
        }

        if (www is null)
        {
            // Report on a later frame, as for any other failure.
            yield return null;
            EngineLog.Error(LogPrefix + $"download of {url} to {path} failed: {startError}");
            callback?.Invoke(false, null);
            yield break;
        }

        www.Send();
        yield return www;

        string? md5;
        try
        {
            md5 = CompleteDownload(url, path, writeFlags, www, temp!);
        }
        finally
        {
            try { File.Delete(temp!); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        callback?.Invoke(md5 is not null, md5);
    }

    /// <summary>Writes a downloaded body from its temporary file; the MD5 text on success, null (logged) when nothing was written.</summary>
    private static string? CompleteDownload(string url, string path, int writeFlags, WebRequest www, string temp)
    {
        if (!www.ResponseReceived)
        {
            EngineLog.Error(LogPrefix + "failed to send request to " + url + ": " + www.Error);
            return null;
        }
        if (www.StatusCode is < 200 or > 299)
        {
            Log($"download of {url} answered {www.StatusCode}; {path} left as it was");
            return null;
        }
        if (www.DownloadHandler?.Error is { } fileError)
        {
            EngineLog.Error(LogPrefix + $"download of {url} to {path} failed: {fileError}");
            return null;
        }
        var encrypt = (writeFlags & WriteFlags.Encrypt) != 0;
        try
        {
            if ((writeFlags & WriteFlags.Zip) != 0)
            {
                // Every entry goes to the same file, so it ends up holding the last one. Unpacking them all
                // before writing keeps a damaged entry from leaving a half-updated file behind.
                byte[]? last = null;
                using (var archive = ZipFile.OpenRead(temp))
                {
                    // Unpacked in memory: the same bounds as for an archive unpacked to disk.
                    if (UnzipPlan.SizeProblem(archive) is { } problem) throw new InvalidDataException("the archive is refused: " + problem);
                    foreach (var entry in archive.Entries)
                    {
                        var bytes = ReadEntry(entry);
                        if (encrypt) Crypt.CryptBytesInPlace(bytes);
                        last = bytes;
                    }
                }
                if (last is not null) FileSystem.WriteAllBytes(path, last);
                using var downloaded = File.OpenRead(temp);
                return Convert.ToHexStringLower(MD5.HashData(downloaded));
            }

            // The MD5 is of the bytes written (scrambled when asked).
            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
            using (var source = File.OpenRead(temp))
            using (var target = AtomicFile.Begin(path))
            {
                var chunk = new byte[DownloadChunk];
                int n;
                while ((n = source.ReadAtLeast(chunk, chunk.Length, throwOnEndOfStream: false)) > 0)
                {
                    if (encrypt) Crypt.CryptPieceInPlace(chunk.AsSpan(0, n));
                    hash.AppendData(chunk, 0, n);
                    target.Stream.Write(chunk, 0, n);
                }
                target.Commit(); // replaces an existing file in one step
            }
            return Convert.ToHexStringLower(hash.GetHashAndReset());
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Error(LogPrefix + $"download of {url} to {path} failed: {e.Message}");
            return null;
        }
    }

    private static byte[] ReadEntry(ZipArchiveEntry entry)
    {
        using var stream = entry.Open();
        // The declared length is the archive's claim, not a fact: the buffer grows with what is read.
        using var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        return buffer.ToArray();
    }
}
