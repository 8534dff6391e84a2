using System.Diagnostics;

namespace Game.Tests;

/// <summary>
/// The game on a full disk: a small tmpfs of the test's own is filled to the last byte, and the game still
/// starts and plays. The log file gives way to the console with one warning; the save, the preferences,
/// a file write and a download report their errors and keep the files written while there was room.
/// </summary>
public sealed class FullDiskTests : IDisposable
{
    private readonly string _mount = Directory.CreateTempSubdirectory("full-disk-").FullName;
    private readonly HostileServer _server = new();
    private readonly bool _mounted;
    private readonly string _mountError = "";

    public FullDiskTests()
    {
        (_mounted, _mountError) = Run("mount", "-t", "tmpfs", "-o", "size=8m", "tmpfs", _mount);
    }

    public void Dispose()
    {
        _server.Dispose();
        if (_mounted) Run("umount", "-l", _mount);
        try { Directory.Delete(_mount, true); } catch (IOException) { }
    }

    [SkippableFact]
    public void The_game_starts_and_plays_on_a_full_disk_and_keeps_what_it_wrote_before()
    {
        Skip.IfNot(_mounted, "a tmpfs cannot be mounted here (mounting needs root): " + _mountError);
        var data = Path.Combine(_mount, "data");
        var environment = new Dictionary<string, string> { ["FULL_DISK_URL"] = _server.BaseUrl, ["FULL_DISK_PHASE"] = "before" };
        var before = GameProcess.RunScript(data, "full_disk.lua", environment);
        Assert.True(before.Code == 0, before.Output);
        Assert.Contains("full_disk: all checks passed (before)", before.Stdout);

        var kept = new[] { "game/progress.json", "preferences.json", "note.txt", "downloaded.bin" }
            .ToDictionary(f => f, f => File.ReadAllBytes(Path.Combine(data, f)));

        Fill(Path.Combine(_mount, "filler"));

        environment["FULL_DISK_PHASE"] = "full";
        var full = GameProcess.RunScript(data, "full_disk.lua", environment);
        Assert.True(full.Code == 0, full.Output);
        Assert.Contains("full_disk: all checks passed (full)", full.Stdout);
        Assert.Single(Lines(full.Stderr), l => l.Contains("[EngineLog] the log file") && l.Contains("the log goes to the console only"));
        Assert.Contains(Lines(full.Stderr), l => l.StartsWith("[warning]", StringComparison.Ordinal) && l.Contains("the log file"));

        // The real game, headless, on the same full disk: it starts its scripts and runs to its time limit.
        var game = GameProcess.Run(data, ["--offline", "--seconds", "3"]);
        Assert.True(game.Code == 0, game.Output);
        Assert.Contains("Scripts started without a code update (offline)", game.Stdout);

        foreach (var (file, bytes) in kept)
            Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(data, file))), file + " changed on the full disk");
        Assert.Empty(Directory.EnumerateFiles(data, "*.tmp", SearchOption.AllDirectories));
    }

    private static IEnumerable<string> Lines(string text) => text.Split('\n').Select(l => l.TrimEnd('\r'));

    /// <summary>Writes <paramref name="path"/> until the disk has no byte left.</summary>
    private static void Fill(string path)
    {
        var block = new byte[64 * 1024];
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None);
        try
        {
            while (true) stream.Write(block);
        }
        catch (IOException)
        {
        }
        try
        {
            while (true) stream.Write(block, 0, 1);
        }
        catch (IOException)
        {
        }
    }

    private static (bool Ok, string Error) Run(string file, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            var error = p.StandardError.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode == 0, error.Trim());
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (false, e.Message);
        }
    }
}
