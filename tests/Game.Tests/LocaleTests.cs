namespace Game.Tests;

/// <summary>The boot locale of the desktop package, as a player's system sets it.</summary>
public sealed class LocaleTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("locale-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private string Script(string name, string code)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, code);
        return path;
    }

    private static string LocaleOf(GameProcess.Result run)
    {
        Assert.True(run.Code == 0, run.Output);
        var line = run.Stdout.Split('\n').Single(l => l.Contains("locale="));
        return line[(line.IndexOf("locale=", StringComparison.Ordinal) + 7)..].Trim();
    }

    // An empty LC_ALL would count as set (the invariant culture), so every variable names the same locale.
    private static Dictionary<string, string> System(string lang) => new() { ["LANG"] = lang, ["LC_ALL"] = lang, ["LC_MESSAGES"] = lang };

    // An English desktop used to get the Chinese boot screen: the package's channel fixed the locale.
    [Theory]
    [InlineData("en_US.UTF-8", "en_us")]
    [InlineData("de_DE.UTF-8", "de_de")]
    [InlineData("zh_TW.UTF-8", "zh_tw")]
    [InlineData("it_IT.UTF-8", "en_us")]
    [InlineData("C", "en_us")]
    public void The_boot_locale_follows_the_system_language(string lang, string expected)
    {
        var print = Script("print.lua", "print('locale=' .. CLR.GameText.GetLocale())\nos.exit(0)\n");
        Assert.Equal(expected, LocaleOf(GameProcess.Run(Path.Combine(_dir, "data-" + lang), ["--lua", print], System(lang))));
    }

    [Fact]
    public void The_players_choice_wins_over_the_system_and_stays_for_later_runs()
    {
        var data = Path.Combine(_dir, "data");
        var choose = Script("choose.lua", "CLR.Engine.EngineRuntime.Current.Preferences:SetString('Language', 'fr_fr')\nos.exit(0)\n");
        Assert.Equal(0, GameProcess.Run(data, ["--lua", choose], System("en_US.UTF-8")).Code);
        var print = Script("print.lua", "print('locale=' .. CLR.GameText.GetLocale())\nos.exit(0)\n");
        Assert.Equal("fr_fr", LocaleOf(GameProcess.Run(data, ["--lua", print], System("de_DE.UTF-8"))));
    }
}
