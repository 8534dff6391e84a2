using System.IO.Compression;
using Engine;

namespace Verdo.Net;

public sealed partial class HttpClient
{
    /// <summary>
    /// Fetches <paramref name="url"/> and writes the body to <paramref name="path"/> (see
    /// <see cref="WriteFlags"/>), then calls back with whether the file was written and the MD5 text of the
    /// bytes: of the written bytes, or of the archive as downloaded when it was unpacked.
    /// <para>
    /// Only a 2xx answer is written: any other status, a transfer failure, a damaged archive or a failed
    /// write calls back with false and no digest, and whatever was at <paramref name="path"/> stays as it was.
    /// The file is replaced in one step, so a reader never sees half of it.
    /// </para>
    /// </summary>
    public void Download(string url, string path, int writeFlags, Action<bool, string?>? callback) =>
        GetAsync(url, resp =>
        {
            var md5 = CompleteDownload(url, path, writeFlags, resp);
            callback?.Invoke(md5 is not null, md5);
        });

    /// <summary>Writes a downloaded body; the MD5 text on success, null (logged) when nothing was written.</summary>
    private static string? CompleteDownload(string url, string path, int writeFlags, LuaResponse resp)
    {
        if (resp.rcode != ResultCode.Success) return null;
        if (resp.statusCode is < 200 or > 299)
        {
            Log($"download of {url} answered {resp.statusCode}; {path} left as it was");
            return null;
        }
        var content = resp.content ?? [];
        var encrypt = (writeFlags & WriteFlags.Encrypt) != 0;
        try
        {
            if ((writeFlags & WriteFlags.Zip) != 0)
            {
                var directory = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(directory) && !Directory.Exists(directory))
                    throw new DirectoryNotFoundException($"the directory {directory} does not exist");
                // Every entry goes to the same file, so it ends up holding the last one. Unpacking them all
                // before writing keeps a damaged entry from leaving a half-updated file behind.
                byte[]? last = null;
                using (var archive = new ZipArchive(new MemoryStream(content, writable: false), ZipArchiveMode.Read))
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
            }
            else
            {
                if (encrypt) Crypt.CryptBytesInPlace(content);
                var directory = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(directory)) FileSystem.DirectoryCreate(directory);
                FileSystem.WriteAllBytes(path, content); // replaces an existing file in one step
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Error(LogPrefix + $"download of {url} to {path} failed: {e.Message}");
            return null;
        }
        return Crypt.CryptMD5Bytes(content);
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
