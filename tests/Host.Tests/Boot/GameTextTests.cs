/*
 * Checks how the boot picks a locale and what it then shows for it. ChooseLocale weighs package
 * markers, channel, stored choice, system language and device settings, and yields a code such as
 * "en_us". TableFor and FontPathFor take such a code and return the boot texts and the font path,
 * with different answers for a locale they do not cover: English texts, but a null font.
 * SystemLanguageOf supplies the system language from a culture.
 */
namespace Host.Tests.Boot;

/// <summary>
/// Markers are matched by exact case and reported in a fixed order, not in the order of the text:
/// "language:ru language:en" gives en_us before ru_ru, and "Language:EN" gives nothing.
/// </summary>
public class GameTextTests
{
    // One marker rule for both readers: the locale rules take the first, the boot screen stores each in
    // turn (with both markers the locale is "en_us" while the stored preference ends as "ru_ru").
    [Theory]
    [InlineData("", "")]
    [InlineData("language:de", "")]
    [InlineData("build language:en", "en_us")]
    [InlineData("language:ru", "ru_ru")]
    [InlineData("language:ru language:en", "en_us ru_ru")]
    [InlineData("Language:EN", "")]
    public void Package_markers_force_locales_in_one_order(string marker, string locales) =>
        Assert.Equal(locales, string.Join(' ', GameText.MarkedLocales(marker)));

    // channel, custom string, system language, stored "Language", device language, device country → locale
    [Theory]
    [InlineData("russia", "language:ru language:en", SystemLanguage.German, "", "zh", "CN", "en_us")]
    [InlineData("corvelgatrix", "x language:ru", SystemLanguage.English, "", "en", "US", "ru_ru")]
    [InlineData("corvelgatrix", "", SystemLanguage.English, "", "en", "US", "zh_cn")]
    [InlineData("apple", "", SystemLanguage.English, "", "en", "US", "zh_cn")]
    [InlineData("applehw", "", SystemLanguage.ChineseSimplified, "", "zh", "CN", "en_us")]
    [InlineData("russia", "", SystemLanguage.Ukrainian, "", "uk", "UA", "ru_ru")]
    [InlineData("dravine", "", SystemLanguage.ChineseTraditional, "", "zh", "TW", "zh_tw")]
    [InlineData("russia", "", SystemLanguage.Chinese, "", "zh", "CN", "ru_ru")]
    [InlineData("google", "", SystemLanguage.Ukrainian, "", "uk", "UA", "ru_ru")]
    [InlineData("taptap", "", SystemLanguage.Ukrainian, "", "uk", "UA", "en_us")]
    [InlineData("google", "", SystemLanguage.Italian, "", "ZH", "CN", "zh_cn")]
    [InlineData("google", "", SystemLanguage.Korean, "", "en", "US", "ko_kr")]
    [InlineData("pavlic", "", SystemLanguage.English, "ja_jp", "zh", "CN", "ja_jp")]
    [InlineData("pavlic", "", SystemLanguage.English, "", "ZH", "CN", "zh_tw")]
    [InlineData("pavlic", "", SystemLanguage.English, "", "en", "CN", "en_us")]
    [InlineData("", "", SystemLanguage.English, "", "zh", "HK", "zh_tw")]
    [InlineData("official", "", SystemLanguage.English, "", "US", "CN", "en_us")]
    // The desktop package: the player's stored choice (one of the ten), else the system language, else English.
    [InlineData("desktop", "", SystemLanguage.English, "", "US", "CN", "en_us")]
    [InlineData("desktop", "", SystemLanguage.German, "", "US", "CN", "de_de")]
    [InlineData("desktop", "", SystemLanguage.ChineseTraditional, "", "US", "CN", "zh_tw")]
    [InlineData("desktop", "", SystemLanguage.Italian, "", "zh", "CN", "en_us")]
    [InlineData("desktop", "", SystemLanguage.Unknown, "", "zh", "CN", "en_us")]
    [InlineData("desktop", "", SystemLanguage.English, "ja_jp", "US", "CN", "ja_jp")]
    [InlineData("desktop", "", SystemLanguage.Spanish, "xx_yy", "US", "CN", "es_es")]
    [InlineData("desktop", "language:ru", SystemLanguage.German, "ja_jp", "US", "CN", "ru_ru")]
    public void Locale_rules_apply_in_order(string channel, string custom, SystemLanguage system, string stored,
        string deviceLanguage, string deviceCountry, string expected)
    {
        // The last three inputs are passed as functions, so ChooseLocale reads them when a rule
        // asks for them. The "pavlic" rows show the order with an English system: a stored "ja_jp"
        // wins over device zh/CN; with nothing stored, ZH/CN gives zh_tw; and en/CN gives en_us. A
        // marker goes before the channel: "corvelgatrix" gives zh_cn by itself but ru_ru with
        // "language:ru". On "desktop" a stored "xx_yy" is passed over and Spanish decides.
        Assert.Equal(expected, GameText.ChooseLocale(custom, channel, system, () => stored, () => deviceLanguage, () => deviceCountry));
    }

    [Fact]
    public void Every_table_holds_the_nine_keys_in_order_with_its_own_texts()
    {
        var tables = new[] { GameText.CN, GameText.EN, GameText.RU, GameText.CHT, GameText.JP, GameText.KR, GameText.FR, GameText.DE, GameText.ES, GameText.PT };
        // The sequences are compared element by element, so a missing, extra or moved key in one
        // table fails, not just a different set.
        foreach (var table in tables) Assert.Equal(GameText.Keys, table.Keys);
        // A text peculiar to one language shows that the locale code leads to its own table; the
        // key check above would pass even with two tables swapped.
        Assert.Equal("Elementales de fuego potenciando el dirigible", GameText.TableFor("es_es")["EnterPreload"]);
        Assert.Equal("正在清理甲板", GameText.TableFor("zh_tw")["GetCatalogVersion"]); // stored as given, simplified characters
        Assert.Equal("甲板을 청소 중입니다", GameText.TableFor("ko_kr")["GetCatalogVersion"]);
        // Same rather than Equal: the fallback hands out the English table itself, not a copy.
        Assert.Same(GameText.EN, GameText.TableFor("it_it")); // a stored locale outside the ten reads English
        // The fallback works per locale, not per key: an unknown key raises even in the English
        // table, so a mistyped key cannot show as blank text.
        Assert.Throws<KeyNotFoundException>(() => GameText.TableFor("en_us")["NoSuchKey"]);
    }

    [Theory]
    [InlineData("zh_cn", "Fonts/FangZhengCuYuanJianTi_Adjusted")]
    [InlineData("zh_tw", "Fonts/TaipeiSansTCBeta-Regular")]
    [InlineData("en_us", "Fonts/palab_Adjusted")]
    [InlineData("ru_ru", "Fonts/palab_Adjusted")]
    [InlineData("ko_kr", null)]
    public void Boot_fonts_are_packaged_for_four_locales(string locale, string? font)
    {
        // A locale without a packaged font gets null, as ko_kr does, and not the path of another
        // locale's font, so callers must handle null.
        Assert.Equal(font, GameText.FontPathFor(locale));
        // The path is relative to the package's Resources folder and has no extension. Renaming a
        // font file without changing FontPathFor fails here.
        if (font is not null) Assert.True(File.Exists(Path.Combine(Repo.Package, "Resources", font + ".ttf")));
    }

    /// <summary>
    /// For Chinese the script or region decides: zh-CN is simplified, zh-Hant-TW traditional, and a
    /// bare "zh" stays the general Chinese value. Portuguese is recognised with a Brazilian region
    /// too, and a language without a mapping, such as Dutch, becomes Other.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hant-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("uk-UA", SystemLanguage.Ukrainian)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("nl-NL", SystemLanguage.Other)]
    public void System_language_is_read_from_the_culture(string culture, SystemLanguage expected) =>
        Assert.Equal(expected, GameText.SystemLanguageOf(new System.Globalization.CultureInfo(culture)));
}
