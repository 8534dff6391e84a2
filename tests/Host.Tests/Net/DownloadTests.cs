/*
 * Tests downloads to disk against a local server: the file's contents, the digest reported and
 * what remains after a failure. A test serves bytes under a path and calls the Download helper,
 * which starts the transfer and runs engine frames until the callback has come. The flags choose
 * the treatment of the body: 1 unpacks an archive, 2 scrambles what is written and 3 does both.
 * The server is shared by the tests of the class, while each test has its own harness and root
 * directory.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Engine;
using Verdo.Net;

namespace Host.Tests.Net;

/// <summary>
/// xUnit creates one server for the class but a new instance of the class per test. Paths served by
/// one test therefore stay served for later ones, while the harness in _h starts fresh and is
/// disposed after each test.
/// </summary>
public sealed class DownloadTests : IClassFixture<LoopbackServer>, IDisposable
{
    private readonly LoopbackServer _server;
    private readonly NetHarness _h = new();

    public DownloadTests(LoopbackServer server)
    {
        _server = server;
        HostSettings.Provide(Repo.Settings);
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The transfer advances as frames run, so RunUntil drives them until the callback is seen. One
    /// further frame gives a wrongly repeated callback the chance to arrive, and Single then fails
    /// on it.
    /// </summary>
    private (bool Ok, string? Md5) Download(string url, string path, int flags)
    {
        var calls = new List<(bool, string?)>();
        _h.Client.Download(url, path, flags, (ok, md5) => calls.Add((ok, md5)));
        _h.RunUntil(() => calls.Count > 0);
        _h.Runtime.RunFrame(1 / 60f);
        return Assert.Single(calls);
    }

    private static string Md5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    /// <summary>
    /// The inner using has to end before ToArray, because a ZipArchive writes its central directory
    /// on disposal; leaveOpen keeps the memory stream usable after that. Each entry's stream is
    /// closed before the next entry is created, as create mode requires.
    /// </summary>
    private static byte[] Zip(params (string Name, byte[] Bytes)[] entries)
    {
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries)
            {
                using var s = zip.CreateEntry(name).Open();
                s.Write(bytes);
            }
        }
        return ms.ToArray();
    }

    private static readonly byte[] Body = Encoding.UTF8.GetBytes("return { level = 12, name = 'garden' }\n");
    private static readonly byte[] First = Encoding.UTF8.GetBytes("first entry");
    private static readonly byte[] Last = Encoding.UTF8.GetBytes("the last entry wins");

    [Theory]
    [InlineData(0)]
    [InlineData(2)] // Encrypt
    public void A_body_is_written_into_missing_directories_over_an_existing_file(int flags)
    {
        _server.Serve("/files/code.lua", Body);
        // None of the directories data, s and deep exists yet, so the first download has to create
        // them; the second then meets an existing file.
        var path = Path.Combine(_h.Root, "data", "s", "deep", "code.bin");
        Assert.True(Download(_server.Url("/files/code.lua"), path, flags).Ok);
        // This text is 55 bytes and Body is 39, so a plain write that did not cut the old file
        // short would leave 16 stray bytes at the end.
        File.WriteAllText(path, "an older and longer version of the file, to be replaced");

        var (ok, md5) = Download(_server.Url("/files/code.lua"), path, flags);

        Assert.True(ok);
        var written = File.ReadAllBytes(path);
        // For a plain body the digest covers the bytes as they lie on disk, after any scrambling.
        // An archive is different: its digest is that of the downloaded archive.
        Assert.Equal(Md5(written), md5);
        // CryptBytes undoes itself when applied a second time, so the same call turns the written
        // bytes back into the body.
        Assert.Equal(Body, (flags & WriteFlags.Encrypt) != 0 ? Crypt.CryptBytes(written) : written);
        if ((flags & WriteFlags.Encrypt) != 0) Assert.NotEqual(Body, written);
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!)); // no temporary file left behind
    }

    [Theory]
    [InlineData(1)] // Zip
    [InlineData(3)] // Zip + Encrypt
    public void An_archive_leaves_its_last_entry_in_the_file_and_reports_the_archive_digest(int flags)
    {
        // Both entries go to the one target file, so the later one must replace the earlier. The
        // two texts differ in content and length, which shows up a mix of them.
        var archive = Zip(("a.lua", First), ("b.lua", Last));
        _server.Serve("/files/pack.zip", archive, contentType: "application/zip");
        var path = Path.Combine(_h.Root, "out.bin");
        File.WriteAllText(path, "old");

        var (ok, md5) = Download(_server.Url("/files/pack.zip"), path, flags);

        Assert.True(ok);
        Assert.Equal(Md5(archive), md5);
        var written = File.ReadAllBytes(path);
        Assert.Equal(Last, (flags & WriteFlags.Encrypt) != 0 ? Crypt.CryptBytes(written) : written);
    }

    [Fact]
    public void An_archive_needs_the_directory_to_exist()
    {
        _server.Serve("/files/one.zip", Zip(("a", First)));
        var path = Path.Combine(_h.Root, "missing", "out.bin");

        // Unlike a plain body, an archive does not get its directory created: the download fails
        // with a null digest, one error line and no directory left behind.
        Assert.Equal((false, null), Download(_server.Url("/files/one.zip"), path, WriteFlags.Zip));
        Assert.False(Directory.Exists(Path.GetDirectoryName(path)));
        Assert.Contains("does not exist", Assert.Single(_h.Errors()));
    }

    /// <summary>
    /// Each row gives a server path and the flags. "closed" is not a path but a marker that the
    /// test replaces with the address of a port where nothing listens.
    /// </summary>
    public static TheoryData<string, int> Refused => new()
    {
        { "/files/absent", 0 },           // 404 with a body
        { "/files/absent", 1 },
        { "/files/broken.zip", 1 },       // not an archive
        { "/files/broken.zip", 3 },
        { "/files/bomb.zip", 1 },         // expands a thousandfold: refused before it is unpacked in memory
        { "/files/error", 2 },            // 500
        { "closed", 0 },                  // no response at all
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_failed_download_reports_false_and_keeps_the_file(string what, int flags)
    {
        // The text begins with the letters "PK", as a real archive does, so looking at the first
        // two bytes alone would not reject it.
        _server.Serve("/files/broken.zip", Encoding.UTF8.GetBytes("PK but not really an archive"));
        _server.Serve("/files/error", Encoding.UTF8.GetBytes("oops"), status: 500);
        // 8 << 20 is 8,388,608 zero bytes, which deflate shrinks to a few thousand; the served
        // archive is small while its content is large.
        _server.Serve("/files/bomb.zip", Zip(("zeros.bin", new byte[8 << 20])));
        var url = what == "closed" ? "http://127.0.0.1:" + LoopbackServer.ClosedPort() + "/x" : _server.Url(what);
        var path = Path.Combine(_h.Root, "keep.bin");
        File.WriteAllText(path, "precious");

        Assert.Equal((false, null), Download(url, path, flags));
        Assert.Equal("precious", File.ReadAllText(path));
        // The root holds keep.bin and nothing else, so a failed download must not leave a partial
        // or temporary file beside it.
        Assert.Single(Directory.GetFiles(_h.Root));
    }

    [Fact]
    public void A_download_without_callback_still_writes_the_file()
    {
        _server.Serve("/files/quiet.lua", Body);
        var path = Path.Combine(_h.Root, "quiet.bin");
        _h.Client.Download(_server.Url("/files/quiet.lua"), path, 0, null);
        // Without a callback the appearance of the file is the sign of completion. The contents
        // are read straight after, so the file must already be whole when it becomes visible under
        // its final name.
        _h.RunUntil(() => File.Exists(path));
        Assert.Equal(Body, File.ReadAllBytes(path));
    }
}
