/*
 * Checks what the engine reports about the device: a stored identifier, the platform facts and the
 * system language. The identifier test starts several engines in turn over one persistent
 * directory to imitate separate runs, while the language test maps cultures without any engine.
 */
using System.Globalization;
using Engine.Platform;

namespace Engine.Tests.Platform;

public sealed class DeviceFactsTests
{
    [Fact]
    public void The_device_identifier_is_kept_across_runs_and_a_damaged_one_is_replaced()
    {
        string first;
        using (var engine = new EngineFixture())
        {
            first = DeviceFacts.Current.UniqueIdentifier;
            Assert.Matches("^[0-9a-f]{32}$", first);

            // Ends the first run but keeps the fixture, whose directories the following runtimes
            // reuse.
            engine.Runtime.Dispose();
            using (EngineRuntime.Create(new EngineOptions { PackageDirectory = engine.PackageDir, PersistentDirectory = engine.PersistentDir }))
                Assert.Equal(first, DeviceFacts.Current.UniqueIdentifier);

            // This text is not 32 hex digits, so the next run must make a new identifier and write
            // it back, with no line break after it.
            File.WriteAllText(Path.Combine(engine.PersistentDir, DeviceFacts.IdentifierFileName), "garbage\n");
            using (EngineRuntime.Create(new EngineOptions { PackageDirectory = engine.PackageDir, PersistentDirectory = engine.PersistentDir }))
            {
                var replaced = DeviceFacts.Current.UniqueIdentifier;
                Assert.Matches("^[0-9a-f]{32}$", replaced);
                Assert.Equal(replaced, File.ReadAllText(Path.Combine(engine.PersistentDir, DeviceFacts.IdentifierFileName)));
            }
        }
        // A new fixture has its own persistent directory and so stands for another device.
        using (new EngineFixture())
            Assert.NotEqual(first, DeviceFacts.Current.UniqueIdentifier);
    }

    [Fact]
    public void The_desktop_reports_a_desktop_platform()
    {
        using var engine = new EngineFixture();
        Assert.False(DeviceFacts.Current.IsAndroid);
        Assert.NotEmpty(DeviceFacts.Current.DeviceModel);
        Assert.NotEmpty(DeviceFacts.Current.OperatingSystemName);
    }

    /// <summary>
    /// A script tag or a region decides between the two Chinese forms, and plain "zh" stays
    /// neutral. The empty name is the invariant culture, which has no language to report.
    /// </summary>
    [Theory]
    [InlineData("en-US", DeviceLanguage.English)]
    [InlineData("zh-CN", DeviceLanguage.ChineseSimplified)]
    [InlineData("zh-Hans", DeviceLanguage.ChineseSimplified)]
    [InlineData("zh-TW", DeviceLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-HK", DeviceLanguage.ChineseTraditional)]
    [InlineData("zh", DeviceLanguage.Chinese)]
    [InlineData("uk-UA", DeviceLanguage.Ukrainian)]
    [InlineData("pt-BR", DeviceLanguage.Portuguese)]
    [InlineData("nb-NO", DeviceLanguage.Norwegian)]
    [InlineData("", DeviceLanguage.Unknown)]
    public void The_system_language_comes_from_the_culture(string culture, DeviceLanguage expected) =>
        Assert.Equal(expected, DeviceFacts.LanguageOf(CultureInfo.GetCultureInfo(culture)));
}
