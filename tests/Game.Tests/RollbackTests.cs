/*
 * Takes script releases through their trial: a test publishes to the fixture's CDN, boots the game
 * on a data directory, and reads from the log which code ran and what the code updater decided.
 * The history of a release lives in the data directory, so boots on the same one are successive
 * starts and their order is the scenario. The greeting tells the code apart: v1 is the packaged
 * one, and higher numbers are published. Most starts run in process through fixture.Boot. A kill
 * is either a real one of a child process or a copy of the data directory taken while the game
 * runs, since disposing a boot counts as a clean quit.
 */
namespace Game.Tests;

/// <summary>A release that fails its first start is taken back at the next start and not taken again.</summary>
[Collection(BootCollection.Name)]
public sealed class RollbackTests(BootFixture fixture)
{
    /// <summary>
    /// Passes the greeting script, and an entry script only if one is given. The doubled braces are
    /// literal ones, so Release("v2") holds return { text = "v2" }.
    /// </summary>
    private static Dictionary<string, string> Release(string greeting, string? main = null) =>
        main is null
            ? BootFixture.Scripts(("greeting", $"return {{ text = \"{greeting}\" }}\n"))
            : BootFixture.Scripts(("greeting", $"return {{ text = \"{greeting}\" }}\n"), ("main", main));

    /// <summary>
    /// The starts on one data directory are: v2 proves healthy, v3 fails, v2 is brought back, v2
    /// stays although v3 is still offered, and v4 is taken.
    /// </summary>
    [Fact]
    public async Task An_entry_script_failing_on_a_new_release_brings_back_the_previous_one_until_a_newer_release_comes()
    {
        var data = fixture.NewDataDir();
        await using (var good = await fixture.PublishAsync(Release("v2")))
        {
            // Disposed by hand rather than by a using, because the line about the clean quit is
            // logged during Dispose and the log is read after it.
            var first = fixture.Boot(data);
            first.RunToGame();
            first.Step(3);
            first.Dispose(); // the entry script quits on its first frame: a clean quit ends the trial
            Assert.Contains(first.Log, l => l.StartsWith("[CodeUpdater] The release ", StringComparison.Ordinal) && l.EndsWith(" is healthy: the game quit cleanly without a script error"));
        }

        // Stays published up to the end of the test, so the later starts are offered the blocked
        // release again.
        await using var broken = await fixture.PublishAsync(Release("v3", "require(\"greeting\")\nerror(\"the new entry script is broken\")\n"));
        using (var failing = fixture.Boot(data))
        {
            // Waits for the log line instead of the game. The start has to go on until the updater
            // has noted the failure, or the next start would have nothing to act on.
            failing.RunUntil(() => failing.Log.Any(l => l.Contains("raised a script error before it proved healthy")), "the failed trial");
        }

        using (var back = fixture.Boot(data))
        {
            back.RunToGame();
            Assert.Equal("[main] greeting v2 a 1 b 1", back.MainLine);
            Assert.Contains($"ERROR [CodeUpdater] The release {broken.Build.CatalogueName} did not prove healthy at its last start; going back to the release before it and blocking {broken.Build.CatalogueName}", back.Log);
            Assert.Contains("[CodeUpdater] Rolled back to the previous release", back.Log);
            Assert.Contains(back.Log, l => l.Contains($"The release {broken.Build.CatalogueName} was taken back after a failed start and is not taken again"));
            // No download of the greeting means that v2 came from the copy kept on disk, not from
            // the CDN.
            Assert.Equal(0, back.Count("[CodeUpdater] Download Start: greeting"));
        }
        // One more start shows that the block outlives the start that made it, and that the
        // rollback is not carried out a second time.
        using (var still = fixture.Boot(data))
        {
            still.RunToGame();
            Assert.Equal("[main] greeting v2 a 1 b 1", still.MainLine);
            Assert.DoesNotContain(still.Log, l => l.Contains("did not prove healthy"));
        }
        // The block holds for one catalogue name, not for updates as such, so a release with other
        // content goes through.
        await using var newer = await fixture.PublishAsync(Release("v4"));
        using var fixedBoot = fixture.Boot(data);
        fixedBoot.RunToGame();
        Assert.Equal("[main] greeting v4 a 1 b 1", fixedBoot.MainLine);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_kill_before_the_release_proved_healthy_is_a_strike_and_the_release_is_tried_again_unless_the_game_said_it_was_healthy(bool markedHealthy)
    {
        // The entry script keeps running; a copy of the data directory taken now is what a kill -9 leaves.
        var main = "print(\"[main] greeting \" .. require(\"greeting\").text .. \" a 1 b 1\")\n"
                 + (markedHealthy ? "CLR.CodeReleaseTrial.MarkHealthy()\n" : "") + "function LuaUpdate() end\n";
        // Both cases run v2 again after the kill. They differ in the strike, which is recorded
        // only if the script did not call MarkHealthy.
        await using var cdn = await fixture.PublishAsync(Release("v2", main));
        var data = fixture.NewDataDir();
        var killed = fixture.NewDataDir();
        using (var boot = fixture.Boot(data))
        {
            boot.RunToGame();
            boot.Step(2);
            boot.Runtime.Preferences.Save(); // what a frame end writes
            // Copied while the boot is still alive. After Dispose the directory would show a clean
            // quit, which ends the trial.
            CopyDirectory(data, killed);
        }

        using var next = fixture.Boot(killed);
        next.RunToGame();
        Assert.Equal("[main] greeting v2 a 1 b 1", next.MainLine);
        Assert.DoesNotContain(next.Log, l => l.Contains("did not prove healthy"));
        // The flag is inverted: with markedHealthy false the strike line must be in the log, with
        // true it must be missing.
        Assert.Equal(!markedHealthy, next.Log.Contains(
            $"[CodeUpdater] The release {cdn.Build.CatalogueName} ended its last start during its trial without a script error (a kill, a crash or a power loss): strike 1 of 2, it is tried again"));
    }

    /// <summary>
    /// The decision falls at the start after a kill: the second start finds one unfinished trial
    /// and logs strike 1 of 2, the third finds two in a row and rolls back.
    /// </summary>
    [Fact]
    public async Task A_release_on_trial_killed_once_is_kept_and_killed_twice_in_a_row_is_rolled_back()
    {
        // The real game as a child process, killed (SIGKILL) while its entry script runs: the trial has
        // begun, and no frame (so no end of the trial) can come before the kill.
        var main = "print(\"[main] greeting \" .. require(\"greeting\").text)\nwhile true do end\n";
        // The endless loop keeps the entry script from returning, so no frame follows it.
        await using var cdn = await fixture.PublishAsync(Release("v2", main));
        var data = fixture.NewDataDir();
        var onTrial = $"[CodeUpdater] The release {cdn.Build.CatalogueName} is on trial";

        async Task<IReadOnlyList<string>> StartAndKill()
        {
            using var game = ChildGame.Start(fixture.PackageDir, "--data", data, "--cdn", fixture.Primary.BaseUrl);
            // Both lines are awaited, in whichever order they come: one shows that the release is
            // on trial, the other that its entry script has begun. A kill before that would not be
            // one during the trial.
            await game.WaitForAsync(l => l.Any(x => x.Contains("[main] greeting ")) && l.Any(x => x.Contains(onTrial)), TimeSpan.FromSeconds(60));
            game.Process.Kill(); // SIGKILL: nothing of the game runs after it
            await game.Process.WaitForExitAsync();
            return game.Lines;
        }

        var first = await StartAndKill();
        Assert.Contains(first, l => l.EndsWith("[main] greeting v2", StringComparison.Ordinal));

        // The second start reports the first one's kill and is then killed itself, which makes the
        // second strike.
        var second = await StartAndKill();
        Assert.Contains(second, l => l.EndsWith("[main] greeting v2", StringComparison.Ordinal));
        Assert.Contains(second, l => l.Contains($"The release {cdn.Build.CatalogueName} ended its last start during its trial without a script error (a kill, a crash or a power loss): strike 1 of 2, it is tried again"));
        Assert.DoesNotContain(second, l => l.Contains("did not prove healthy"));

        using var third = fixture.Boot(data);
        third.RunToGame();
        // The ending "a 1 b 1" comes from the packaged entry script; the release's own one prints
        // the greeting alone.
        Assert.Equal("[main] greeting v1 a 1 b 1", third.MainLine);
        Assert.Contains($"ERROR [CodeUpdater] The release {cdn.Build.CatalogueName} ended 2 starts in a row during its trial without proving healthy (a kill, a crash or a power loss)", third.Log);
        Assert.Contains($"ERROR [CodeUpdater] The release {cdn.Build.CatalogueName} did not prove healthy at its last start; going back to the release before it and blocking {cdn.Build.CatalogueName}", third.Log);
        // The data directory was new when v2 arrived, so there is no earlier release to return to
        // and the packaged code takes over.
        Assert.Contains("[CodeUpdater] Rolled back to the packaged code (no earlier release was kept)", third.Log);
        Assert.Contains(third.Log, l => l.Contains($"The release {cdn.Build.CatalogueName} was taken back after a failed start and is not taken again"));
    }

    /// <summary>
    /// MarkHealthy ends the trial at once, so the error in frame 20 is no trial failure. It counts
    /// as a late one, and the third in a row leads to the rollback at the fourth start.
    /// </summary>
    [Fact]
    public async Task A_healthy_release_failing_late_in_three_starts_in_a_row_is_taken_back_and_blocked()
    {
        // Healthy at its first screen, then a script error some frames later, at every start.
        var main = "print(\"[main] greeting \" .. require(\"greeting\").text .. \" a 1 b 1\")\nCLR.CodeReleaseTrial.MarkHealthy()\n"
                 + "local frames = 0\nfunction LuaUpdate() frames = frames + 1 if frames == 20 then error(\"the board broke late\") end end\n";
        await using var late = await fixture.PublishAsync(Release("v2", main));
        var data = fixture.NewDataDir();
        var id = late.Build.CatalogueName;
        // Each start still runs v2, which shows that one or two late failures do not take it back.
        // The wait ensures that the failure is noted before the boot is disposed.
        for (var start = 1; start <= 3; start++)
        {
            using var boot = fixture.Boot(data);
            boot.RunToGame();
            boot.RunUntil(() => boot.Log.Any(l => l.Contains($"[CodeUpdater] The release {id} met a script error in one of its first starts")), "the late failure");
            Assert.Equal("[main] greeting v2 a 1 b 1", boot.MainLine);
            Assert.DoesNotContain(boot.Log, l => l.Contains("did not prove healthy"));
        }
        using var back = fixture.Boot(data);
        back.RunToGame();
        Assert.Equal("[main] greeting v1 a 1 b 1", back.MainLine);
        Assert.Contains($"ERROR [CodeUpdater] The release {id} failed in 3 starts in a row among its first 5 (a script error or a crash in each)", back.Log);
        Assert.Contains($"ERROR [CodeUpdater] The release {id} did not prove healthy at its last start; going back to the release before it and blocking {id}", back.Log);
        Assert.Contains(back.Log, l => l.Contains($"The release {id} was taken back after a failed start and is not taken again"));
        // The event reaches the collector some time after the boot, so it is waited for rather
        // than asserted at once. It must name the release and late_failures as the cause.
        back.RunUntil(() => fixture.Primary.Collected.Any(b => b.Contains("code_release_rollback") && b.Contains(id) && b.Contains("late_failures")), "the rollback event");
    }

    [Fact]
    public async Task A_healthy_release_is_watched_over_its_first_five_starts_and_then_the_release_before_it_is_let_go()
    {
        // Healthy at once and gone in the first frame, so each round of the loop is a complete
        // start with a clean quit.
        var main = "print(\"[main] greeting \" .. require(\"greeting\").text .. \" a 1 b 1\")\nCLR.CodeReleaseTrial.MarkHealthy()\nfunction LuaUpdate() os.exit(0) end\n";
        await using var cdn = await fixture.PublishAsync(Release("v2", main));
        var data = fixture.NewDataDir();
        // Starts 1 to 5 are the watched ones: the previous release stays on disk and the
        // preference names the watched release. Start 6 finds the five complete, deletes the copy,
        // and leaves the preference empty.
        for (var start = 1; start <= 6; start++)
        {
            using var boot = fixture.Boot(data);
            boot.RunToGame();
            boot.Step(3);
            Assert.Equal("[main] greeting v2 a 1 b 1", boot.MainLine);
            Assert.Equal(start < 6, Directory.Exists(Path.Combine(data, "s", "previous")));
            Assert.Equal(start == 6, boot.Log.Contains(
                $"[CodeUpdater] The release {cdn.Build.CatalogueName} ran its first 5 starts without failing 3 in a row; the release before it is no longer kept"));
            Assert.Equal(start < 6 ? cdn.Build.CatalogueName : "", boot.Pref("CodeReleaseWatched"));
        }
    }

    [Fact]
    public async Task Ten_seconds_without_a_script_error_prove_a_release_healthy()
    {
        // The script neither calls MarkHealthy nor quits, so only the elapsed time can end the
        // trial.
        await using var cdn = await fixture.PublishAsync(Release("v2", "print(\"[main] greeting \" .. require(\"greeting\").text)\nfunction LuaUpdate() end\n"));
        var data = fixture.NewDataDir();
        var killed = fixture.NewDataDir();
        using (var boot = fixture.Boot(data))
        {
            boot.RunToGame();
            boot.RunUntil(() => boot.Log.Any(l => l.EndsWith(" is healthy: it ran 10 s without a script error", StringComparison.Ordinal)), "the end of the trial", 60);
            // Stands for a kill just after the trial has ended; the start on the copy must not
            // treat the release as failed.
            CopyDirectory(data, killed);
        }
        // Healthy, but its first starts are still watched: the release before it stays kept until then.
        Assert.True(Directory.Exists(Path.Combine(killed, "s", "previous")));
        using var next = fixture.Boot(killed);
        next.RunToGame();
        Assert.Equal("[main] greeting v2", next.MainLine);
        Assert.DoesNotContain(next.Log, l => l.Contains("did not prove healthy"));
    }

    /// <summary>
    /// Copies files and creates the folders they need; empty folders are not carried over. Files of
    /// the same name are overwritten, and others in the target stay.
    /// </summary>
    private static void CopyDirectory(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, true);
        }
    }
}
