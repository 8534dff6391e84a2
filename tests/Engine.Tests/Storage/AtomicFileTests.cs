/*
 * Checks that files are replaced whole or not at all. A write goes to a temporary file, and only
 * Commit puts it in place of the old one; disposing without Commit drops it. Building AppPaths
 * clears away what interrupted writers left behind, and each test works in a temporary directory
 * of its own.
 */
namespace Engine.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("atomic-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private string Touch(string relative)
    {
        var path = Path.Combine(_dir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "left over");
        return path;
    }

    // What a killed writer leaves behind goes at the next start; files of other naming, and the temporary
    // file of a write still in progress, stay.
    [Fact]
    public void Start_removes_the_temporary_files_of_unfinished_writes_only()
    {
        // Each of these ends in a dot, eight lower-case hex digits and ".tmp". The names below
        // miss that form: no digits, upper case, or seven digits instead of eight.
        var stale = new[] { Touch("preferences.json.0a1b2c3d.tmp"), Touch("s/ab/cd.json.ffffffff.tmp"), Touch("game/progress.json.tmp.12345678.tmp") };
        var foreign = new[] { Touch("game/progress.json.tmp"), Touch("notes.tmp"), Touch("x.0A1B2C3D.tmp"), Touch("y.0a1b2c3.tmp") };
        using var live = AtomicFile.Begin(Path.Combine(_dir, "live.json"));
        live.Stream.Write("new"u8);

        // Built only for its effect: the constructor does the clearing, while the live write is
        // still open.
        _ = new AppPaths(_dir, _dir);

        Assert.All(stale, f => Assert.False(File.Exists(f), f));
        Assert.All(foreign, f => Assert.True(File.Exists(f), f));
        live.Commit();
        Assert.Equal("new", File.ReadAllText(Path.Combine(_dir, "live.json")));
        // The four foreign files plus the committed one make five, so the live write left no
        // temporary file either.
        Assert.Equal(foreign.Length + 1, Directory.GetFiles(_dir, "*", SearchOption.AllDirectories).Length);
    }

    [Fact]
    public void A_write_given_up_before_commit_leaves_the_old_file_and_no_temporary()
    {
        var path = Path.Combine(_dir, "a.bin");
        AtomicFile.WriteAllBytes(path, [1, 2]);
        // Disposed without Commit, so the three new bytes are given up.
        using (var pending = AtomicFile.Begin(path)) pending.Stream.Write([9, 9, 9]);
        Assert.Equal([1, 2], File.ReadAllBytes(path));
        Assert.Single(Directory.GetFiles(_dir));
    }

    [Fact]
    public void Without_directory_creation_a_missing_directory_is_the_callers_error()
    {
        var path = Path.Combine(_dir, "missing", "a.bin");
        Assert.Throws<DirectoryNotFoundException>(() => AtomicFile.WriteAllBytes(path, [1], createDirectory: false));
        Assert.False(Directory.Exists(Path.Combine(_dir, "missing")));
        // Directory creation is on by default, so the same path now works.
        AtomicFile.WriteAllBytes(path, [1]);
        Assert.Equal([1], File.ReadAllBytes(path));
    }
}
