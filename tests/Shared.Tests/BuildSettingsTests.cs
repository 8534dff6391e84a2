namespace Shared.Tests;

public class BuildSettingsTests
{
    private const string Required = """
          "appTitle": "Test", "environmentName": "tovn", "channelId": "desktop", "clientVersion": "1.6.5",
          "bundleVersionCode": 165, "appId": "com.example.test", "testEnvironment": false, "adEnabled": false,
          "ignoreCdnCode": false, "debugMode": false, "enableReporter": false, "offlineMode": false,
          "developmentBuild": false, "chatEnabled": true,
          "primaryCdnBaseUrl": "https://cdn.example", "secondaryCdnBaseUrl": "https://cdn2.example",
          "scramblingKey": "k3Y!_0123456789abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVW", "archiveKey": 7,
          "crashReportingAppId": "0123456789", "analyticsAppId": "0123456789abcdef0123456789abcdef",
          "analyticsEndpoint": "https://collect.example"
        """;

    private static BuildSettings Parse(string extra) => BuildSettings.Parse("{" + Required + extra + "}", "s.json");

    [Fact]
    public void The_archive_extraction_limits_are_optional_with_safe_defaults_and_survive_overrides()
    {
        var defaults = Parse("");
        Assert.Equal((256L << 20, 100.0), (defaults.UnzipMaxBytes, defaults.UnzipMaxRatio));
        var given = Parse(""", "unzipMaxBytes": 1048576, "unzipMaxRatio": 20.5""").With(offlineMode: true);
        Assert.Equal((1L << 20, 20.5), (given.UnzipMaxBytes, given.UnzipMaxRatio));
    }

    [Theory]
    [InlineData(""", "unzipMaxBytes": 0""", "unzipMaxBytes")]
    [InlineData(""", "unzipMaxRatio": -3""", "unzipMaxRatio")]
    [InlineData(""", "unzipMaxBytes": "lots" """, "unzipMaxBytes")]
    public void A_limit_that_is_not_a_positive_number_names_the_setting(string extra, string name)
    {
        var e = Assert.Throws<SettingsException>(() => Parse(extra));
        Assert.Contains(name, e.Message);
        Assert.Contains("s.json", e.Message);
    }
}
