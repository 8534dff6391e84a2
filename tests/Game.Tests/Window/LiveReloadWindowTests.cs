namespace Game.Tests.Window;

/// <summary>
/// Live reload in the real window, where time is the wall clock's: saves come faster than a release on
/// trial would take to prove healthy, as they do for an author at work.
/// </summary>
[Collection("Window")]
public sealed class LiveReloadWindowTests : IDisposable
{
    private static readonly TimeSpan Long = TimeSpan.FromSeconds(90);

    private readonly AuthorCheckout _checkout = new();

    public void Dispose() => _checkout.Dispose();

    [WindowFact]
    public async Task Saves_seconds_apart_each_reach_the_running_game_also_one_that_brings_back_the_first_scripts()
    {
        using var display = new VirtualDisplay();
        _checkout.SetScripts(new Dictionary<string, string>
        {
            ["main"] = "local gem = require('gem')\nprint('[main] gem ' .. gem.colour)\nfunction LuaUpdate() end\n",
            ["gem"] = "return { colour = 'red' }\n",
        });
        var data = _checkout.NewDataDir();
        using var game = ChildGame.StartExactly("--package", _checkout.Package, "--data", data, "--seconds", "100000");
        await game.WaitForAsync(l => l.Contains("[info] [main] gem red"), Long);

        // Blue a second after the start (the first release has not yet run ten seconds), then back to the
        // red the game started with once blue has run longer than a trial, then green soon after: an author
        // at work. A development run that put its releases on trial would take the first one back at the
        // first save and block it, and then refuse the save that brings its scripts back.
        var reloads = 0;
        foreach (var (colour, after) in new[] { ("blue", 1), ("red", 11), ("green", 2) })
        {
            await Task.Delay(TimeSpan.FromSeconds(after));
            _checkout.Write("gem", $"return {{ colour = '{colour}' }}\n");
            reloads++;
            await game.WaitForAsync(l => l.Count(x => x.Contains("[Reload] the new scripts run")) == reloads, TimeSpan.FromSeconds(20));
            Assert.Equal("[info] [main] gem " + colour, game.Lines.Last(x => x.StartsWith("[info] [main] gem ", StringComparison.Ordinal)));
        }
        game.Process.Kill();
        await game.Process.WaitForExitAsync();
        var log = File.ReadAllText(Path.Combine(data, "logs", "engine.log"));
        Assert.DoesNotContain("did not prove healthy", log);
        Assert.DoesNotContain("not taken again", log);
        Assert.DoesNotContain("on trial", log);
    }
}
