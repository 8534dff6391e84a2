/*
 * Exercises the unpacking, path and file functions of FileSystem on real files under the temporary
 * root of a HostFixture. The unzip tests build an archive in that root, unpack it into the sibling
 * directory "out", then check the exception text, whether the callback ran and what is on disk.
 * Zip writes plain text entries; ZipOf with Add gives control over bytes and Unix mode;
 * PatchUncompressedSize edits a finished archive so that its headers state a false size.
 * AssertRefusedLeavingNothing holds the checks that several refusal tests share.
 */
using System.IO.Compression;
using System.Text;

namespace Host.Tests;

public sealed class FileSystemTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each one starts with its own
    /// empty root.
    /// </summary>
    private readonly HostFixture _host = new();

    public void Dispose() => _host.Dispose();

    private string Zip(params (string Name, string Text)[] entries)
    {
        var path = Path.Combine(_host.Root, Guid.NewGuid().ToString("N") + ".zip");
        // The archive's central directory is written when the ZipArchive is disposed, which
        // happens as the method returns, so the caller gets the path of a complete file.
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (name, text) in entries)
        {
            // In Create mode only one entry may be open at a time, so the stream has to be closed
            // before the loop creates the next entry.
            using var s = zip.CreateEntry(name).Open();
            s.Write(Encoding.UTF8.GetBytes(text));
        }
        return path;
    }

    [Fact]
    public void UnzipExtractsEveryEntryWithItsFoldersThenCallsBack()
    {
        // The last name ends in a slash and has no content, which is how ZIP stores an empty
        // folder; it must come out as a directory, not as a file.
        var zip = Zip(("top.txt", "1"), ("ui/panel/layout.json", "{}"), ("ui/empty/", ""));
        var output = Path.Combine(_host.Root, "out");
        var calls = new List<(bool, string)>();
        FileSystem.Unzip(zip, output, (ok, message) => calls.Add((ok, message)));
        // Comparing the whole list proves one call only, made by the time Unzip returns, with
        // success and an empty message.
        Assert.Equal([(true, "")], calls);
        Assert.Equal("1", File.ReadAllText(Path.Combine(output, "top.txt")));
        Assert.Equal("{}", File.ReadAllText(Path.Combine(output, "ui", "panel", "layout.json")));
        Assert.True(Directory.Exists(Path.Combine(output, "ui", "empty")));
        Assert.Empty(Directory.GetFiles(output, "*.tmp", SearchOption.AllDirectories));
    }

    /// <summary>
    /// From root/out the first two names both resolve to root/escaped.txt: the first climbs one
    /// level, the second enters ui and climbs two. The third is rooted, and Path.Combine drops the
    /// output directory when its second argument is rooted.
    /// </summary>
    [Theory]
    [InlineData("../escaped.txt")]
    [InlineData("ui/../../escaped.txt")]
    [InlineData("/tmp/escaped-absolute.txt")]
    public void UnzipRefusesEntriesLeadingOutsideAndWritesNothing(string evil)
    {
        // The good entry stands ahead of the bad one, so its absence afterwards shows that a
        // refused archive leaves nothing, not even entries that come before the offending name.
        var zip = Zip(("good.txt", "ok"), (evil, "bad"));
        var output = Path.Combine(_host.Root, "out");
        var called = false;
        var e = Assert.Throws<IOException>(() => FileSystem.Unzip(zip, output, (_, _) => called = true));
        Assert.Contains("outside", e.Message);
        Assert.False(called);
        Assert.False(File.Exists(Path.Combine(output, "good.txt")));
        Assert.False(File.Exists(Path.Combine(_host.Root, "escaped.txt")));
        Assert.False(File.Exists("/tmp/escaped-absolute.txt"));
    }

    [Fact]
    public void UnzipOverAnExistingFileFailsAndLeavesItAlone()
    {
        var output = Path.Combine(_host.Root, "out");
        HostFixture.WriteFile(Path.Combine(output, "ui", "layout.json"), "mine"u8.ToArray());
        // new.txt comes before the clashing entry and has no conflict of its own, yet it must be
        // absent at the end: one clash fails the whole archive.
        var zip = Zip(("new.txt", "n"), ("ui/layout.json", "theirs"));
        var called = false;
        var e = Assert.Throws<IOException>(() => FileSystem.Unzip(zip, output, (_, _) => called = true));
        Assert.Contains("already exists", e.Message);
        Assert.False(called);
        Assert.Equal("mine", File.ReadAllText(Path.Combine(output, "ui", "layout.json")));
        Assert.False(File.Exists(Path.Combine(output, "new.txt")));
    }

    // Cases a tidier path function would change: nothing is made absolute, resolved or normalised (the
    // scripts' side of it is in tests/lua/host_interface.lua).
    [Theory]
    [InlineData("")]
    [InlineData("relative/dir/file.bin")]
    [InlineData("/abs/../path")]
    [InlineData("a/./b//c/")]
    [InlineData("C:\\data\\save.bin")]
    [InlineData("ünï/路径.bin")]
    public void GetPathLeavesThePathAsItIs(string path) => Assert.Equal(path, FileSystem.GetPath(path));

    [Fact]
    public void FileOperations()
    {
        // Neither d nor e exists yet, so DirectoryCreate has to make the parent as well.
        var dir = Path.Combine(_host.Root, "d", "e");
        FileSystem.DirectoryCreate(dir);
        Assert.True(FileSystem.DirectoryExists(dir));
        var a = Path.Combine(dir, "a.bin");
        FileSystem.WriteAllBytes(a, [1, 2, 3]);
        // The second content is shorter on purpose: overwriting in place without cutting the file
        // would leave 4, 5, 3.
        FileSystem.WriteAllBytes(a, [4, 5]);
        Assert.Equal([4, 5], FileSystem.ReadAllBytes(a));
        Assert.True(FileSystem.Exists(a));
        Assert.False(FileSystem.Exists(dir)); // a directory is not a file
        Assert.Single(Directory.GetFiles(dir)); // no temporary file left behind
        var b = Path.Combine(dir, "b.bin");
        FileSystem.Move(a, b);
        Assert.False(FileSystem.Exists(a));
        // b.bin is still inside, and a non-recursive delete must fail on a directory that isn't
        // empty.
        Assert.Throws<IOException>(() => FileSystem.DirectoryDelete(dir, recursive: false));
        FileSystem.Delete(b);
        FileSystem.DirectoryDelete(Path.Combine(_host.Root, "d"), recursive: true);
        Assert.False(FileSystem.DirectoryExists(dir));
        // ThrowsAny also accepts subclasses, which is needed here because a missing file or
        // directory is reported by types derived from IOException; Assert.Throws demands the exact
        // type.
        Assert.ThrowsAny<IOException>(() => FileSystem.ReadAllBytes(b));
    }

    private string ZipOf(Action<ZipArchive> fill)
    {
        var path = Path.Combine(_host.Root, Guid.NewGuid().ToString("N") + ".zip");
        // The block form closes the archive, and thereby finishes the file, before the path is
        // returned.
        using (var zip = ZipFile.Open(path, ZipArchiveMode.Create)) fill(zip);
        return path;
    }

    private static void Add(ZipArchive zip, string name, byte[] bytes, int unixMode = 0)
    {
        var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
        // ZIP tools on Unix keep the file mode in the upper 16 bits of the external attributes,
        // hence the shift. Zero means that the entry keeps its default attributes.
        if (unixMode != 0) entry.ExternalAttributes = unixMode << 16;
        using var s = entry.Open();
        s.Write(bytes);
    }

    private static void AssertRefusedLeavingNothing(string zip, string output, string reason)
    {
        var called = false;
        // Throws matches the exact type, so a refusal must be a plain IOException; a derived one
        // such as FileNotFoundException would fail here.
        var e = Assert.Throws<IOException>(() => FileSystem.Unzip(zip, output, (_, _) => called = true));
        Assert.Contains(reason, e.Message);
        Assert.False(called);
        // Passes when the output directory doesn't exist or holds nothing but links. Links are
        // left out because one test puts a symbolic link there itself before unpacking; a leftover
        // directory counts as much as a file.
        Assert.False(Directory.Exists(output) && Directory.EnumerateFileSystemEntries(output, "*", SearchOption.AllDirectories)
            .Any(f => !File.GetAttributes(f).HasFlag(FileAttributes.ReparsePoint)), "the refused archive wrote files");
    }

    // An archive of zeros expands a thousandfold; the declared sizes give it away before anything is written.
    [Fact]
    public void UnzipRefusesAnArchiveThatExpandsFarBeyondItsSize()
    {
        var zip = ZipOf(z => { Add(z, "ok.txt", "fine"u8.ToArray()); Add(z, "zeros.bin", new byte[8 << 20]); });
        // Makes sure the input is what the test needs: 8 MiB of zeros in less than 64 KiB is a
        // ratio above 128.
        Assert.True(new FileInfo(zip).Length < 64 * 1024);
        AssertRefusedLeavingNothing(zip, Path.Combine(_host.Root, "out"), "times");
    }

    [Fact]
    public void UnzipRefusesAnArchiveDeclaringMoreThanTheTotalLimit()
    {
        // Random bytes hardly compress, so the archive is about as big as its contents and the
        // expansion ratio can't be the reason for the refusal. The fixed seed gives the same bytes
        // on each run.
        var random = new Random(7);
        var noise = new byte[600 * 1024];
        random.NextBytes(noise);
        // Each entry is 614,400 bytes and fits the first limit of 1,048,576 alone; together they
        // make 1,228,800, so only a sum over the entries exceeds it. The second limit, 2,097,152,
        // admits both.
        var zip = ZipOf(z => { Add(z, "a.bin", noise); Add(z, "b.bin", noise); });
        var output = Path.Combine(_host.Root, "out");
        // The limit is static and would carry over into other tests, so the finally block puts the
        // old value back even when an assertion fails.
        var limit = FileSystem.UnzipMaxTotalBytes;
        try
        {
            FileSystem.UnzipMaxTotalBytes = 1024 * 1024;
            AssertRefusedLeavingNothing(zip, output, "more than the limit of 1048576");
            FileSystem.UnzipMaxTotalBytes = 2 * 1024 * 1024;
            // Unpacks into the same directory as the refused attempt, which works only if that
            // attempt left no files to clash with. The callback may be null.
            FileSystem.Unzip(zip, output, null);
            Assert.Equal(noise, File.ReadAllBytes(Path.Combine(output, "b.bin")));
        }
        finally
        {
            FileSystem.UnzipMaxTotalBytes = limit;
        }
    }

    // Small files of one repeated byte compress very well; under the ratio-free size they still unpack.
    [Fact]
    public void UnzipKeepsSmallHighlyCompressibleFiles()
    {
        var zip = ZipOf(z => Add(z, "blank.bin", new byte[200 * 1024]));
        var output = Path.Combine(_host.Root, "out");
        FileSystem.Unzip(zip, output, null);
        Assert.Equal(200 * 1024, new FileInfo(Path.Combine(output, "blank.bin")).Length);
    }

    // The sizes in the archive's directory are only a claim: an entry that unpacks to another size stops the
    // extraction, and what was written before it is taken away again.
    [Fact]
    public void UnzipStopsAnEntryThatUnpacksOtherThanItDeclaresAndRemovesWhatItWrote()
    {
        // first.txt is a correct entry ahead of the false one, so there is something already
        // written to take away when the second entry turns out to hold 100,000 bytes instead of
        // 1000.
        var zip = ZipOf(z => { Add(z, "first.txt", "first"u8.ToArray()); Add(z, "dir/liar.bin", new byte[100_000]); });
        var bytes = File.ReadAllBytes(zip);
        PatchUncompressedSize(bytes, "dir/liar.bin", 1000);
        File.WriteAllBytes(zip, bytes);
        var output = Path.Combine(_host.Root, "out");
        Assert.Contains("damaged", Assert.Throws<IOException>(() => FileSystem.Unzip(zip, output, null)).Message);
        // The output directory didn't exist before the call, so the clean-up has to remove the
        // directories it created as well as the files.
        Assert.False(Directory.Exists(output));
    }

    /// <summary>
    /// Overwrites the uncompressed size in both places where ZIP records it, so the two headers
    /// agree with each other and only the data contradicts them.
    /// </summary>
    private static void PatchUncompressedSize(byte[] zip, string name, uint size)
    {
        var nameBytes = Encoding.UTF8.GetBytes(name);
        var patched = 0;
        // Tries each byte offset. The bound keeps the 46 fixed bytes of the larger header inside
        // the array, so the reads and slices below stay in range.
        for (var i = 0; i + 46 < zip.Length; i++)
        {
            var signature = BitConverter.ToUInt32(zip, i);
            var (sizeAt, nameAt) = signature switch
            {
                0x04034b50 => (i + 22, i + 30), // local header
                0x02014b50 => (i + 24, i + 46), // central directory
                _ => (-1, -1),
            };
            // The sign is tested first because slicing at -1 would throw.
            if (sizeAt < 0 || !zip.AsSpan(nameAt).StartsWith(nameBytes)) continue;
            BitConverter.TryWriteBytes(zip.AsSpan(sizeAt, 4), size);
            patched++;
        }
        // One local header and one central record are expected. Any other count means that a
        // header was missed, or that the name is also the beginning of another entry's name.
        Assert.Equal(2, patched);
    }

    [Theory]
    [InlineData("link in output")]
    [InlineData("link entry")]
    [InlineData("NUL in name")]
    public void UnzipRefusesLinksAndCutNames(string kind)
    {
        var output = Path.Combine(_host.Root, "out");
        var outside = Path.Combine(_host.Root, "outside");
        Directory.CreateDirectory(outside);
        string zip, reason;
        switch (kind)
        {
            case "link in output":
                Directory.CreateDirectory(output);
                // The entry name below looks harmless; it leads outside only because the existing
                // "assets" is a link to another directory.
                Directory.CreateSymbolicLink(Path.Combine(output, "assets"), outside);
                zip = ZipOf(z => Add(z, "assets/escaped.txt", "x"u8.ToArray()));
                reason = "symbolic link";
                break;
            case "link entry":
                // The type bits 0xA000 in the mode mark a symbolic link, and ZIP stores the link's
                // target as the entry's content.
                zip = ZipOf(z => Add(z, "passwd", Encoding.UTF8.GetBytes(outside), unixMode: 0xA1FF));
                reason = "is a symbolic link";
                break;
            default:
                // A system call that takes C strings would stop at the NUL and create cut.txt,
                // which is why that name is checked at the end.
                zip = ZipOf(z => Add(z, "cut.txt\0.lua", "x"u8.ToArray()));
                reason = "NUL";
                break;
        }
        AssertRefusedLeavingNothing(zip, output, reason);
        Assert.Empty(Directory.GetFileSystemEntries(outside));
        Assert.False(File.Exists(Path.Combine(output, "cut.txt")));
    }

    [Fact]
    public void WriteAllBytesIntoAMissingDirectoryFailsAndCreatesNothing()
    {
        // Two levels are missing, and the check looks at the upper one, so creating even part of
        // the path would be noticed.
        var missing = Path.Combine(_host.Root, "no", "such");
        Assert.Throws<DirectoryNotFoundException>(() => FileSystem.WriteAllBytes(Path.Combine(missing, "f.bin"), [1]));
        Assert.False(Directory.Exists(Path.Combine(_host.Root, "no")));
    }
}
