using System.Text.Json.Nodes;

namespace Game.Tests;

/// <summary>
/// The game's first and second start with the platform services, and a refused consent, each a headless
/// script run of the real game in which the platform may ask the player (tests/lua/game_platform.lua).
/// </summary>
public sealed class PlatformGameTests : IClassFixture<GameScriptTests.FreshPackage>, IDisposable
{
    private readonly GameScriptTests.FreshPackage _package;
    private readonly string _data = Directory.CreateTempSubdirectory("game-platform-").FullName;

    public PlatformGameTests(GameScriptTests.FreshPackage package) => _package = package;

    public void Dispose()
    {
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    private GameProcess.Result Start(string run) =>
        GameProcess.Run(_data, ["--lua", Path.Combine(Repo.Root, "tests", "lua", "game_platform.lua"), "--frames", "6000"],
            new Dictionary<string, string> { ["GEM_PLATFORM_RUN"] = run }, timeoutSeconds: 180, packageDir: _package.Directory);

    [Fact]
    public void The_first_start_asks_for_consent_and_signs_in_and_the_second_start_asks_nothing()
    {
        var first = Start("first");
        Assert.True(first.Code == 0, first.Output);
        Assert.Contains("game_platform: first start accepted", first.Stdout);

        // The quit scheduled the come-back notification a day ahead, kept for the next start.
        var store = JsonNode.Parse(File.ReadAllText(Path.Combine(_data, "notifications", "scheduled.json")))!;
        var scheduled = Assert.Single(store["scheduled"]!.AsArray());
        var due = DateTimeOffset.Parse(scheduled!["fire_time"]!.GetValue<string>(), System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(due - DateTimeOffset.Now, TimeSpan.FromHours(23), TimeSpan.FromHours(24));

        // The token is stored, never logged.
        var token = JsonNode.Parse(File.ReadAllText(Path.Combine(_data, "channel", "account.json")))!["accounts"]![0]!["token"]!.GetValue<string>();
        Assert.DoesNotContain(token, first.Output);
        Assert.Contains("[Verdo][TA] 设置ID: " + JsonNode.Parse(File.ReadAllText(Path.Combine(_data, "channel", "account.json")))!["accounts"]![0]!["user_id"]!.GetValue<string>(), first.Output);

        var second = Start("second");
        Assert.True(second.Code == 0, second.Output);
        Assert.Contains("game_platform: second start signed in as", second.Stdout);
    }

    [Fact]
    public void Quit_in_the_tip_window_ends_the_game_before_the_title_and_nothing_is_remembered()
    {
        var r = Start("cancel");
        Assert.True(r.Code == 0, r.Output);
        Assert.Contains("[PersonalInfoProtectTipWindow] cancelled; quitting", r.Output);
        Assert.DoesNotContain("Pushing...", r.Output);
        Assert.False(File.Exists(Path.Combine(_data, "channel", "account.json")));
    }
}
