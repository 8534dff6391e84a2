using System.IO.Compression;
using System.Text;

namespace Host.Tests;

public sealed class FileSystemTests : IDisposable
{
    private readonly HostFixture _host = new();

    public void Dispose() => _host.Dispose();

    private string Zip(params (string Name, string Text)[] entries)
    {
        var path = Path.Combine(_host.Root, Guid.NewGuid().ToString("N") + ".zip");
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (name, text) in entries)
        {
            using var s = zip.CreateEntry(name).Open();
            s.Write(Encoding.UTF8.GetBytes(text));
        }
        return path;
    }

    [Fact]
    public void UnzipExtractsEveryEntryWithItsFoldersThenCallsBack()
    {
        var zip = Zip(("top.txt", "1"), ("ui/panel/layout.json", "{}"), ("ui/empty/", ""));
        var output = Path.Combine(_host.Root, "out");
        var calls = new List<(bool, string)>();
        FileSystem.Unzip(zip, output, (ok, message) => calls.Add((ok, message)));
        Assert.Equal([(true, "")], calls);
        Assert.Equal("1", File.ReadAllText(Path.Combine(output, "top.txt")));
        Assert.Equal("{}", File.ReadAllText(Path.Combine(output, "ui", "panel", "layout.json")));
        Assert.True(Directory.Exists(Path.Combine(output, "ui", "empty")));
        Assert.Empty(Directory.GetFiles(output, "*.tmp", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData("../escaped.txt")]
    [InlineData("ui/../../escaped.txt")]
    [InlineData("/tmp/escaped-absolute.txt")]
    public void UnzipRefusesEntriesLeadingOutsideAndWritesNothing(string evil)
    {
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
        var zip = Zip(("new.txt", "n"), ("ui/layout.json", "theirs"));
        var called = false;
        var e = Assert.Throws<IOException>(() => FileSystem.Unzip(zip, output, (_, _) => called = true));
        Assert.Contains("already exists", e.Message);
        Assert.False(called);
        Assert.Equal("mine", File.ReadAllText(Path.Combine(output, "ui", "layout.json")));
        Assert.False(File.Exists(Path.Combine(output, "new.txt")));
    }

    [Theory]
    [InlineData("")]
    [InlineData("relative/dir/file.bin")]
    [InlineData("/abs/../path")]
    public void GetPathReturnsItsArgument(string path) => Assert.Same(path, FileSystem.GetPath(path));

    [Fact]
    public void FileOperations()
    {
        var dir = Path.Combine(_host.Root, "d", "e");
        FileSystem.DirectoryCreate(dir);
        Assert.True(FileSystem.DirectoryExists(dir));
        var a = Path.Combine(dir, "a.bin");
        FileSystem.WriteAllBytes(a, [1, 2, 3]);
        FileSystem.WriteAllBytes(a, [4, 5]);
        Assert.Equal([4, 5], FileSystem.ReadAllBytes(a));
        Assert.True(FileSystem.Exists(a));
        Assert.False(FileSystem.Exists(dir)); // a directory is not a file
        Assert.Single(Directory.GetFiles(dir)); // no temporary file left behind
        var b = Path.Combine(dir, "b.bin");
        FileSystem.Move(a, b);
        Assert.False(FileSystem.Exists(a));
        Assert.Throws<IOException>(() => FileSystem.DirectoryDelete(dir, recursive: false));
        FileSystem.Delete(b);
        FileSystem.DirectoryDelete(Path.Combine(_host.Root, "d"), recursive: true);
        Assert.False(FileSystem.DirectoryExists(dir));
        Assert.ThrowsAny<IOException>(() => FileSystem.ReadAllBytes(b));
    }
}
