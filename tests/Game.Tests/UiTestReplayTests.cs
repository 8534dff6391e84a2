/*
 * Runs UI test files through the game executable and judges each run by its exit code and console
 * text. The recorded tests come from the package's own folder, one theory case per JSON file, so a
 * file added there is tested without a change here. The other two tests cover failure: a step that
 * cannot be carried out exits with 1, a file that cannot be read as a test exits with 2. Each test
 * instance has its own temporary directory, which holds the game's data and is deleted in Dispose.
 */
using TestSupport;

namespace Game.Tests;

/// <summary>The game's recorded UI tests, replayed through the game executable as CI and script authors do.</summary>
public sealed class UiTestReplayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ui-test-replay-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    public static TheoryData<string> RecordedTests()
    {
        var data = new TheoryData<string>();
        // Ordinal order keeps the case list the same whatever order the file system returns; only
        // file names are passed on, so case names hold no machine path.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Repo.Package, "Resources", "Tests"), "*.json").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(file));
        return data;
    }

    // An English desktop, so the language a new player starts in is the same on every machine.
    private static readonly Dictionary<string, string> English = new() { ["LANG"] = "en_US.UTF-8", ["LC_ALL"] = "en_US.UTF-8" };

    private GameProcess.Result Replay(string file) =>
        GameProcess.Run(Path.Combine(_dir, "data"), ["--ui-test", file], English, timeoutSeconds: 600);

    [Theory]
    [MemberData(nameof(RecordedTests))]
    public void A_recorded_test_of_the_game_passes(string name)
    {
        var r = Replay(Path.Combine(Repo.Package, "Resources", "Tests", name));

        var lines = r.Stdout.Split('\n', StringSplitOptions.TrimEntries);
        // On failure the message shows the last 30 console lines that do not start with "[",
        // followed by the error output.
        Assert.True(r.Code == 0, string.Join("\n", lines.Where(l => !l.StartsWith("[", StringComparison.Ordinal)).TakeLast(30)) + r.Stderr);
        Assert.Matches(@"^\d+ passed, 0 failed$", lines.Last(l => l.EndsWith(" failed", StringComparison.Ordinal)));
        // A skipped step is not counted in the summary line, so it has to be ruled out separately.
        Assert.DoesNotContain(lines, l => l.StartsWith("FAIL", StringComparison.Ordinal) || l.StartsWith("SKIP", StringComparison.Ordinal));
    }

    /// <summary>The console names the step kinds in the console's language: English, or the kinds' own names on a Chinese desktop.</summary>
    [Theory]
    [InlineData("en_US.UTF-8", "Click button", "Lua code")]
    [InlineData("zh_CN.UTF-8", "点击按钮", "Lua 代码")]
    public void A_broken_test_fails_naming_its_step_and_exits_1(string lang, string click, string lua)
    {
        var r = GameProcess.Run(Path.Combine(_dir, "data"), ["--ui-test", Path.Combine(Repo.Root, "tests", "Game.Tests", "UiTests", "broken-language.json")],
            new Dictionary<string, string> { ["LANG"] = lang, ["LC_ALL"] = lang }, timeoutSeconds: 600);

        Assert.Equal(1, r.Code);
        var lines = r.Stdout.Split('\n', StringSplitOptions.TrimEntries);
        Assert.Contains("PASS 2/8 UI Add Settings", lines);
        // Step 3 of 8 fails, so the remaining five are reported as SKIP and the summary counts
        // just 2 + 1 steps.
        Assert.Contains("FAIL 3/8 " + click + " /Game Canvas/Windows/Window Settings/Panel/tlh: no active scene object at '/Game Canvas/Windows/Window Settings/Panel/tlh'", lines);
        Assert.Contains("SKIP 8/8 " + lua + " assert(require('game.i18n').current == 'en', 'the language i…", lines);
        Assert.Contains("2 passed, 1 failed", lines);
    }

    [Fact]
    public void A_test_file_that_is_not_a_test_ends_the_start_with_the_reason()
    {
        var file = Path.Combine(_dir, "typo.json");
        // The first step's kind is accepted and the second's is not, so the message must say "step
        // 2": steps are counted from 1.
        File.WriteAllText(file, """{"steps": [{"kind": "TestStepUIAdd", "name": "Settings"}, {"kind": "TestStepClick", "path": "/A"}]}""");

        var r = Replay(file);

        Assert.Equal(2, r.Code);
        Assert.Contains("step 2: unknown step kind 'TestStepClick'", r.Stderr);
    }
}
