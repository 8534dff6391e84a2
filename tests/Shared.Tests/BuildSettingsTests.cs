/*
 * Checks how BuildSettings.Parse treats optional settings: the default when one is absent, the
 * given value when it is valid, and a SettingsException naming the setting when it is not. The
 * tests go through the local Parse helper, which joins a fixed set of members with the fragment
 * under test and parses the result as one JSON object. Several cases then call With to override an
 * unrelated setting, which shows that the value under test is carried over into the result.
 */
namespace Shared.Tests;

public class BuildSettingsTests
{
    /// <summary>
    /// Has neither enclosing braces nor a trailing comma, so a fragment must bring its own leading
    /// comma, and an empty fragment still gives valid JSON. Adding one of the optional settings
    /// here would stop the empty-fragment cases from testing its default.
    /// </summary>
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
        // Only offlineMode is overridden, so limits lost by With would show up here as something
        // other than 1 MiB and 20.5.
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
        // The message must also carry the file name handed to Parse, so that the reader knows
        // which file to correct.
        Assert.Contains("s.json", e.Message);
    }

    [Theory]
    [InlineData("", false)]
    [InlineData(", \"scriptDebugger\": false", false)]
    [InlineData(", \"scriptDebugger\": true", true)]
    public void The_script_debugger_of_the_players_build_is_off_unless_the_settings_turn_it_on(string extra, bool on)
    {
        Assert.Equal(on, Parse(extra).ScriptDebugger);
        Assert.Equal(on, Parse(extra).With(offlineMode: true).ScriptDebugger);
    }

    [Fact]
    public void A_script_debugger_setting_that_is_not_a_flag_names_the_setting()
    {
        var e = Assert.Throws<SettingsException>(() => Parse(", \"scriptDebugger\": \"yes\""));
        Assert.Contains("scriptDebugger", e.Message);
    }

    [Theory]
    [InlineData("", 20)]
    [InlineData(", \"bootRequestTimeoutSeconds\": 5", 5)]
    [InlineData(", \"bootRequestTimeoutSeconds\": 600", 600)]
    public void The_boot_time_out_is_optional(string extra, int seconds)
    {
        var settings = Parse(extra);
        Assert.Equal(seconds, settings.BootRequestTimeoutSeconds);
        Assert.Equal(seconds, settings.With(offlineMode: true).BootRequestTimeoutSeconds);
    }

    /// <summary>
    /// The last row gives no codeReleaseWatchedStarts, so its 6 is compared with the default of 5.
    /// The 101 above it exceeds 5 too, but its message must state the range.
    /// </summary>
    [Theory]
    [InlineData(", \"bootRequestTimeoutSeconds\": 0", "from 1 to 600")]
    [InlineData(", \"bootRequestTimeoutSeconds\": 601", "from 1 to 600")]
    [InlineData(", \"bootRequestTimeoutSeconds\": \"20\"", "integer")]
    [InlineData(", \"codeSigningPublicKey\": \"bm90IGEga2V5\"", "P-256")]
    [InlineData(", \"codeSigningPublicKey\": 7", "string")]
    [InlineData(", \"codeReleaseWatchedStarts\": 0", "from 1 to 100")]
    [InlineData(", \"codeReleaseLateFailures\": 101", "from 1 to 100")]
    [InlineData(", \"codeReleaseLateFailures\": 6", "must not exceed 'codeReleaseWatchedStarts' (5)")]
    public void Bad_optional_code_update_settings_name_the_setting(string extra, string reason)
    {
        var e = Assert.Throws<SettingsException>(() => Parse(extra));
        Assert.Contains(reason, e.Message);
        // The text between the first two quotes of a fragment is the setting's name, so each row
        // need not repeat it.
        Assert.Contains(extra.Split('"')[1], e.Message);
    }

    [Fact]
    public void A_public_key_is_kept_and_none_means_unsigned_releases_are_taken()
    {
        var (_, publicKey) = Shared.Formats.ReleaseSignature.CreateKey();
        // The key is generated because the setting accepts only a real P-256 public key, in the
        // text form that CreateKey returns.
        Assert.Equal(publicKey, Parse($", \"codeSigningPublicKey\": \"{publicKey}\"").With(offlineMode: true).CodeSigningPublicKey);
        Assert.Equal("", Parse("").CodeSigningPublicKey);
    }

    /// <summary>
    /// The row with 2 and 2 marks the boundary: late failures may equal the watched starts but not
    /// exceed them.
    /// </summary>
    [Theory]
    [InlineData("", 5, 3)]
    [InlineData(", \"codeReleaseWatchedStarts\": 8, \"codeReleaseLateFailures\": 2", 8, 2)]
    [InlineData(", \"codeReleaseWatchedStarts\": 2, \"codeReleaseLateFailures\": 2", 2, 2)]
    public void The_watch_of_a_new_release_is_optional_and_survives_overrides(string extra, int starts, int failures)
    {
        var settings = Parse(extra).With(offlineMode: true);
        Assert.Equal((starts, failures), (settings.CodeReleaseWatchedStarts, settings.CodeReleaseLateFailures));
    }
}
