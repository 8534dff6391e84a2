/*
 * Checks that GameCoreConfig hands out the values of the build settings, that the shipped
 * settings.json holds the expected table, and that settings are fixed once they have been read.
 * HostFixture provides Repo.Settings before each test, and since the settings are held for the
 * whole process, every later Provide has to carry equal values.
 */
using Shared;

namespace Host.Tests;

public sealed class GameCoreConfigTests : IDisposable
{
    private readonly HostFixture _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void PrivateValuesComeFromTheSettings()
    {
        var s = Repo.Settings;
        Assert.Equal(s.ChannelId, GameCoreConfig.ChannelId);
        Assert.Equal(s.EnvironmentName, GameCoreConfig.GetEnvironmentName);
        Assert.Equal(s.ClientVersion, GameCoreConfig.GetCoreConfigClientVersion);
        Assert.Equal(s.AppId, GameCoreConfig.GetAppId);
        Assert.Equal(s.BundleVersionCode, GameCoreConfig.BUNDLE_VERSION_CODE);
        Assert.Equal(s.OfflineMode, GameCoreConfig.IsOfflineMode);
        Assert.Equal(s.IgnoreCdnCode, GameCoreConfig.IsIgnoreCdnCode);
        Assert.Equal(s.ChatEnabled, GameCoreConfig.IsChatEnabled);
        Assert.Equal(s.EnableReporter, GameCoreConfig.IsEnableReporter);
        Assert.Equal("", GameCoreConfig.TestOpenId);
        Assert.Equal("", GameCoreConfig.tag);
        Assert.Equal("", GameCoreConfig.UrlJson);
    }

    [Fact]
    public void TheShippedSettingsReproduceTheBuildTable()
    {
        // Loads the file in the package directly and not Repo.Settings, because the tests run with
        // offline mode switched on while the package ships with it off.
        var shipped = BuildSettings.Load(Path.Combine(Repo.Package, "settings.json"));
        // The desktop package ships with the desktop channel, so its boot texts follow the player's system.
        Assert.Equal(
            ("tovn", GameCoreConfig.ChannelDesktop, "1.6.5", 165, "com.tovn.mbqe"),
            (shipped.EnvironmentName, shipped.ChannelId, shipped.ClientVersion, shipped.BundleVersionCode, shipped.AppId));
        // The values are matched by position: the seven switches before the last are off and only
        // ChatEnabled, at the end, is on.
        Assert.Equal(
            (false, false, false, false, false, false, false, true),
            (shipped.TestEnvironment, shipped.AdEnabled, shipped.IgnoreCdnCode, shipped.DebugMode, shipped.EnableReporter,
                shipped.OfflineMode, shipped.DevelopmentBuild, shipped.ChatEnabled));
    }

    [Fact]
    public void SettingsCannotChangeOnceRead()
    {
        // The value is thrown away; reading it is the point, since the settings count as fixed
        // from the first read.
        _ = GameCoreConfig.ChannelId;
        HostSettings.Provide(BuildSettings.Load(Path.Combine(Repo.Package, "settings.json")).With(offlineMode: true)); // same values: accepted
        // Negating the current flag guarantees a difference whatever its value is, so a single
        // changed field is enough to be refused.
        var other = Repo.Settings.With(ignoreCdnCode: !Repo.Settings.IgnoreCdnCode);
        var e = Assert.Throws<InvalidOperationException>(() => HostSettings.Provide(other));
        Assert.Contains("already fixed", e.Message);
    }
}
