namespace Game.Tests;

/// <summary>A release that fails its first start is taken back at the next start and not taken again.</summary>
[Collection(BootCollection.Name)]
public sealed class RollbackTests(BootFixture fixture)
{
    private static Dictionary<string, string> Release(string greeting, string? main = null) =>
        main is null
            ? BootFixture.Scripts(("greeting", $"return {{ text = \"{greeting}\" }}\n"))
            : BootFixture.Scripts(("greeting", $"return {{ text = \"{greeting}\" }}\n"), ("main", main));

    [Fact]
    public async Task An_entry_script_failing_on_a_new_release_brings_back_the_previous_one_until_a_newer_release_comes()
    {
        var data = fixture.NewDataDir();
        await using (var good = await fixture.PublishAsync(Release("v2")))
        {
            var first = fixture.Boot(data);
            first.RunToGame();
            first.Step(3);
            first.Dispose(); // the entry script quits on its first frame: a clean quit ends the trial
            Assert.Contains(first.Log, l => l.StartsWith("[CodeUpdater] The release ", StringComparison.Ordinal) && l.EndsWith(" is healthy: the game quit cleanly without a script error"));
        }

        await using var broken = await fixture.PublishAsync(Release("v3", "require(\"greeting\")\nerror(\"the new entry script is broken\")\n"));
        using (var failing = fixture.Boot(data))
        {
            failing.RunUntil(() => failing.Log.Any(l => l.Contains("raised a script error before it proved healthy")), "the failed trial");
        }

        using (var back = fixture.Boot(data))
        {
            back.RunToGame();
            Assert.Equal("[main] greeting v2 a 1 b 1", back.MainLine);
            Assert.Contains($"ERROR [CodeUpdater] The release {broken.Build.CatalogueName} did not prove healthy at its last start; going back to the release before it and blocking {broken.Build.CatalogueName}", back.Log);
            Assert.Contains("[CodeUpdater] Rolled back to the previous release", back.Log);
            Assert.Contains(back.Log, l => l.Contains($"The release {broken.Build.CatalogueName} was taken back after a failed start and is not taken again"));
            Assert.Equal(0, back.Count("[CodeUpdater] Download Start: greeting"));
        }
        using (var still = fixture.Boot(data))
        {
            still.RunToGame();
            Assert.Equal("[main] greeting v2 a 1 b 1", still.MainLine);
            Assert.DoesNotContain(still.Log, l => l.Contains("did not prove healthy"));
        }
        await using var newer = await fixture.PublishAsync(Release("v4"));
        using var fixedBoot = fixture.Boot(data);
        fixedBoot.RunToGame();
        Assert.Equal("[main] greeting v4 a 1 b 1", fixedBoot.MainLine);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_kill_before_the_release_proved_healthy_goes_back_to_the_packaged_code_unless_the_game_said_it_was_healthy(bool markedHealthy)
    {
        // The entry script keeps running; a copy of the data directory taken now is what a kill -9 leaves.
        var main = "print(\"[main] greeting \" .. require(\"greeting\").text .. \" a 1 b 1\")\n"
                 + (markedHealthy ? "CLR.CodeReleaseTrial.MarkHealthy()\n" : "") + "function LuaUpdate() end\n";
        await using var cdn = await fixture.PublishAsync(Release("v2", main));
        var data = fixture.NewDataDir();
        var killed = fixture.NewDataDir();
        using (var boot = fixture.Boot(data))
        {
            boot.RunToGame();
            boot.Step(2);
            boot.Runtime.Preferences.Save(); // what a frame end writes
            CopyDirectory(data, killed);
        }

        using var next = fixture.Boot(killed);
        if (markedHealthy)
        {
            next.RunToGame();
            Assert.Equal("[main] greeting v2 a 1 b 1", next.MainLine);
            Assert.DoesNotContain(next.Log, l => l.Contains("did not prove healthy"));
            return;
        }
        next.RunUntil(() => next.Log.Any(l => l.Contains("[main] greeting ")) || next.Log.Any(l => l.Contains("[LuaManager] ActiveLua")), "the hand-over");
        next.Step(2);
        Assert.Contains("[CodeUpdater] Rolled back to the packaged code (no earlier release was kept)", next.Log);
        Assert.Equal("[main] greeting v1 a 1 b 1", next.MainLine);
    }

    [Fact]
    public async Task Ten_seconds_without_a_script_error_prove_a_release_healthy()
    {
        await using var cdn = await fixture.PublishAsync(Release("v2", "print(\"[main] greeting \" .. require(\"greeting\").text)\nfunction LuaUpdate() end\n"));
        var data = fixture.NewDataDir();
        var killed = fixture.NewDataDir();
        using (var boot = fixture.Boot(data))
        {
            boot.RunToGame();
            boot.RunUntil(() => boot.Log.Any(l => l.EndsWith(" is healthy: it ran 10 s without a script error", StringComparison.Ordinal)), "the end of the trial", 60);
            CopyDirectory(data, killed);
        }
        // Healthy, but its first starts are still watched: the release before it stays kept until then.
        Assert.True(Directory.Exists(Path.Combine(killed, "s", "previous")));
        using var next = fixture.Boot(killed);
        next.RunToGame();
        Assert.Equal("[main] greeting v2", next.MainLine);
        Assert.DoesNotContain(next.Log, l => l.Contains("did not prove healthy"));
    }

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
