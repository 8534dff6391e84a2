namespace Game.Tests;

/// <summary>What the run-mode options of the command line do to the boot.</summary>
[Collection(BootCollection.Name)]
public sealed class RunModeTests(BootFixture fixture)
{
    private static readonly TimeSpan Long = TimeSpan.FromSeconds(90);

    [Fact]
    public async Task A_headless_game_time_limit_does_not_end_the_run_while_the_boot_waits_on_the_network()
    {
        await using var cdn = await fixture.PublishAsync(BootFixture.PackagedScripts);
        // The answer takes longer in real time than the whole limit takes in headless frames.
        fixture.Primary.Plan(new Fault { PathPart = "/catalogue/version", Kind = FaultKind.Delay, DelayMs = 2500, Times = 1 });
        using var game = Start("--cdn", fixture.Primary.BaseUrl, "--seconds", "1");
        Assert.Equal(0, await game.ExitAsync(Long));
        Assert.Contains("[info] [main] greeting v1 a 1 b 1", game.Lines);
    }

    [Fact]
    public async Task Holding_the_boot_screen_keeps_the_scripts_waiting()
    {
        await using var cdn = await fixture.PublishAsync(BootFixture.PackagedScripts);
        using var game = Start("--cdn", fixture.Primary.BaseUrl, "--hold-boot", "30", "--seconds", "3");
        Assert.Equal(0, await game.ExitAsync(Long));
        Assert.Contains("[info] [CodeUpdater] ActiveDownload", game.Lines);
        Assert.DoesNotContain(game.Lines, l => l.Contains("[main] greeting"));
    }

    /// <summary>A headless run with its own limit, every line on the console.</summary>
    private ChildGame Start(params string[] args) =>
        ChildGame.StartExactly(["--headless", "--verbose", "--package", fixture.PackageDir, "--data", fixture.NewDataDir(), .. args]);

    /// <summary>--offline keeps the resolvers' order (the last update's downloads first); --packaged takes the package's copies only.</summary>
    [Theory]
    [InlineData("--offline", "[info] [main] greeting v2 a 1 b 1")]
    [InlineData("--packaged", "[info] [main] greeting v1 a 1 b 1")]
    public async Task Offline_runs_take_the_stored_downloads_unless_only_the_packaged_scripts_are_asked_for(string option, string expected)
    {
        var data = fixture.NewDataDir();
        await using (var cdn = await fixture.PublishAsync(BootFixture.Scripts(("greeting", "return { text = \"v2\" }\n"))))
        {
            using var online = ChildGame.Start(fixture.PackageDir, "--data", data, "--cdn", fixture.Primary.BaseUrl);
            Assert.Equal(0, await online.ExitAsync(Long));
            Assert.Contains("[info] [main] greeting v2 a 1 b 1", online.Lines);
        }
        var requests = fixture.Primary.Requests.Count;

        using var game = ChildGame.Start(fixture.PackageDir, "--data", data, option);
        Assert.Equal(0, await game.ExitAsync(Long));
        Assert.Contains(expected, game.Lines);
        Assert.Equal(requests, fixture.Primary.Requests.Count);
    }

    /// <summary>
    /// A player's run logs a failing frame and goes on calling the scripts; --stop-on-error (the development
    /// run's behaviour) stops them at the first error and ends the run with 1.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_failing_frame_stops_the_scripts_only_where_the_run_asks_for_it(bool stopOnError)
    {
        const string Main = """
            local frames = 0
            function LuaUpdate()
              frames = frames + 1
              if frames == 3 then error('gems out of bounds') end
              if frames == 10 then print('[main] frame 10 ran') end
            end
            """;
        await using var cdn = await fixture.PublishAsync(BootFixture.Scripts(("main", Main)));
        string[] args = stopOnError ? ["--cdn", fixture.Primary.BaseUrl, "--frames", "40", "--stop-on-error"] : ["--cdn", fixture.Primary.BaseUrl, "--frames", "40"];
        var data = fixture.NewDataDir();
        using var game = ChildGame.StartExactly(["--headless", "--verbose", "--package", fixture.PackageDir, "--data", data, .. args]);
        Assert.Equal(stopOnError ? 1 : 0, await game.ExitAsync(Long));
        Assert.Single(game.Lines, l => l.Contains("main:4: gems out of bounds"));
        Assert.Equal(!stopOnError, game.Lines.Contains("[info] [main] frame 10 ran"));
        // Reported as well as logged: the crash reporter keeps the error.
        var reports = Path.Combine(data, "crash_reports");
        Assert.Contains(Directory.Exists(reports) ? Directory.EnumerateFiles(reports) : [], f => File.ReadAllText(f).Contains("gems out of bounds"));
    }
}
