using System.Globalization;
using Engine;
using Engine.Platform;
using Hubkit;

/// <summary>
/// The texts of the boot phase (loading tips, the error and retry window, the download button) in ten
/// locales, the choice of the locale and of the boot screen's font. The locale is worked out anew on every
/// call, so a change of the "Language" preference shows at the next call.
/// </summary>
public static class GameText
{
    public const string LanguagePreference = "Language";

    public static readonly Dictionary<string, string> CN;
    public static readonly Dictionary<string, string> EN;
    public static readonly Dictionary<string, string> RU;
    public static readonly Dictionary<string, string> CHT;
    public static readonly Dictionary<string, string> JP;
    public static readonly Dictionary<string, string> KR;
    public static readonly Dictionary<string, string> FR;
    public static readonly Dictionary<string, string> DE;
    public static readonly Dictionary<string, string> ES;
    public static readonly Dictionary<string, string> PT;

    /// <summary>Nothing assigns it; kept for scripts that look for it.</summary>
    public static FontAsset? mFont;

    /// <summary>The nine keys, in table order.</summary>
    internal static readonly string[] Keys =
        ["StartGame", "GetCatalogVersion", "UpdateCatalog", "UpdateCodeMd5", "EnterPreload", "Download", "ErrorTitle", "NetworkErrorMsg", "RetryButton"];

    static GameText()
    {
        CN = Table("vaze即将启航", "正在清理甲板", "正在调制炼金药水", "瓦德雷莫大陆上空一片晴朗", "小型火元素正在为飞船充能",
            "前往下载", "错误", "网络连接异常，请检查您的网络是否畅通。", "重试");
        EN = Table("Didoz Odovoro taking off", "Cleaning up deck", "Brewing alchemy potions", "The sky over Valdremor is crystal clear",
            "Fire elementals powering up the airship", "Download", "Error", "Connection Failed. Please check your network.", "Retry");
        RU = Table("Волшебный корабль вот-вот отправится", "Очищаем палубу", "Готовим алхимические зелья", "Над Вальдремором чистое небо",
            "Огненные элементали заправляют корабль", "Загрузить", "Ошибка", "Ошибка соединения.", "Повторить");
        CHT = Table("zizi即將啟航", "正在清理甲板", "正在調製煉金藥水", "瓦德雷莫大陸上空一片晴朗", "小型火元素正在為飛船充能",
            "前往下載", "錯誤", "網絡連接异常，請檢查您的網絡是否暢通。", "重試");
        JP = Table("魔法飛行船が間もなく出航", "甲板を掃除中", "錬金薬を調合中", "ヴァルドレモル大陸の空は快晴", "小型火元素が飛行船に充電中",
            "ダウンロードに進む", "エラー", "接続に失敗しました。ネットワークを確認してください。", "リトライ");
        KR = Table("마법 비행선이 출항을 준비 중입니다", "甲板을 청소 중입니다", "연금술 약물을 조제 중입니다", "발드레모르 대륙의 하늘이 맑습니다",
            "작은 불 요소가 비행선에 에너지를 공급 중입니다", "다운로드로 이동하십시오.", "오류", "연결에 실패. 네트워크를 확인하세요.", "다시 해 보다");
        FR = Table("Dirigeable magique décolle", "Nettoyage du pont", "Brassage de potions d'alchimie",
            "Le ciel au-dessus de Valdremor est d'une clarté cristalline", "Des élémentaires de feu alimentant le dirigeable",
            "Télécharger", "Erreur", "Connexion réseau anormale, veuillez vérifier votre connexion Internet.", "Réessayer");
        DE = Table("Magischer Luftschiff startet", "Reinigung des Decks", "Brauen von Alchemie-Tränken", "Der Himmel über Valdremor ist kristallklar",
            "Feuerelementare, die das Luftschiff antreiben", "Herunterladen", "Fehler",
            "Netzwerkverbindung unterbrochen, bitte überprüfen Sie Ihre Internetverbindung.", "Erneut versuchen");
        ES = Table("Zepelín mágico despegando", "Limpiando la cubierta", "Elaboración de pociones de alquimia", "El cielo sobre Valdremor es cristalino",
            "Elementales de fuego potenciando el dirigible", "Descargar", "Error",
            "Conexión de red anómala, por favor verifique su conexión a Internet.", "Reintentar");
        PT = Table("Dirigível mágico decolando", "Limpeza do convés", "Fazendo poções de alquimia", "O céu sobre Valdremor é cristalino",
            "Elementais de fogo energizando o dirigível", "Baixar", "Erro",
            "Conexão de rede anômala, por favor verifique sua conexão com a Internet.", "Tentar novamente");
    }

    private static Dictionary<string, string> Table(params string[] texts)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < Keys.Length; i++) table.Add(Keys[i], texts[i]);
        return table;
    }

    /// <summary>The locale code for this boot (see <see cref="ChooseLocale"/>).</summary>
    public static string GetLocale()
    {
        var prefs = EngineRuntime.IsRunning ? EngineRuntime.Current.Preferences : null;
        var device = PlatformInterface.Instance;
        return ChooseLocale(GameCoreConfig.PackageCustomString, GameCoreConfig.ChannelId, CurrentSystemLanguage(),
            () => prefs?.GetString(LanguagePreference, "") ?? "", () => device.Language() ?? "", () => device.Country() ?? "");
    }

    /// <summary>The package markers and the locales they force, in the order they are tested.</summary>
    private static readonly (string Marker, string Locale)[] LocaleMarkers = [("language:en", "en_us"), ("language:ru", "ru_ru")];

    /// <summary>
    /// The locales that markers in the package's custom string force, in the order they are tested: the
    /// locale rules take the first, the boot screen stores each in turn (so the last stays stored).
    /// </summary>
    internal static IEnumerable<string> MarkedLocales(string? packageCustomString)
    {
        var marker = packageCustomString ?? "";
        foreach (var (text, locale) in LocaleMarkers)
            if (marker.Contains(text, StringComparison.Ordinal)) yield return locale;
    }

    /// <summary>
    /// The locale rules, first match wins: package markers, fixed Chinese channels, the English iOS channel,
    /// the Russian channels by system language, the stored choice of the Pavlic channel, the Google Play
    /// channel by system language, and otherwise the device's language and country.
    /// </summary>
    internal static string ChooseLocale(string packageCustomString, string channelId, SystemLanguage systemLanguage,
        Func<string> storedLanguage, Func<string> deviceLanguage, Func<string> deviceCountry)
    {
        foreach (var marked in MarkedLocales(packageCustomString)) return marked;
        var channel = channelId ?? "";
        if (channel is GameCoreConfig.ChannelHuawei or GameCoreConfig.ChannelXiaomi or GameCoreConfig.ChannelMinigame
            or GameCoreConfig.ChannelQuickgame or GameCoreConfig.ChannelOppo or GameCoreConfig.ChannelVivo
            or GameCoreConfig.ChannelCorvelTBKE or GameCoreConfig.ChannelCorvelTBKEJLB or GameCoreConfig.ChannelCorvelGatrix
            or GameCoreConfig.ChannelCorvelIOS or GameCoreConfig.ChannelCorvelHuawei)
            return "zh_cn";
        if (channel == GameCoreConfig.ChannelCorvelIOSHW) return "en_us";
        if (channel is GameCoreConfig.ChannelRussia or GameCoreConfig.ChannelRussiaIOS)
        {
            return systemLanguage switch
            {
                SystemLanguage.English => "en_us",
                SystemLanguage.ChineseSimplified => "zh_cn",
                SystemLanguage.ChineseTraditional => "zh_tw",
                _ => "ru_ru",
            };
        }
        if (channel == GameCoreConfig.ChannelPavlic)
        {
            var stored = storedLanguage();
            if (!string.IsNullOrEmpty(stored)) return stored;
            return deviceLanguage().ToLowerInvariant() == "zh" ? "zh_tw" : "en_us";
        }
        if (channel == GameCoreConfig.ChannelGooglePlay && BySystemLanguage(systemLanguage) is { } byLanguage) return byLanguage;
        if (channel == GameCoreConfig.ChannelDesktop)
        {
            // A desktop user expects the system's language, and a language picked in the settings to stay.
            var stored = storedLanguage();
            if (Locales.Contains(stored)) return stored;
            return BySystemLanguage(systemLanguage) ?? "en_us";
        }
        if (deviceLanguage().ToLowerInvariant() == "zh")
            return deviceCountry().ToLowerInvariant() == "cn" ? "zh_cn" : "zh_tw";
        return "en_us";
    }

    /// <summary>The ten locale codes that have boot texts.</summary>
    internal static readonly IReadOnlyList<string> Locales = ["zh_cn", "zh_tw", "en_us", "ru_ru", "ja_jp", "ko_kr", "fr_fr", "de_de", "es_es", "pt_pt"];

    private static string? BySystemLanguage(SystemLanguage language) => language switch
    {
        SystemLanguage.English => "en_us",
        SystemLanguage.French => "fr_fr",
        SystemLanguage.German => "de_de",
        SystemLanguage.Japanese => "ja_jp",
        SystemLanguage.Korean => "ko_kr",
        SystemLanguage.Portuguese => "pt_pt",
        SystemLanguage.Russian or SystemLanguage.Ukrainian => "ru_ru",
        SystemLanguage.Spanish => "es_es",
        SystemLanguage.ChineseSimplified => "zh_cn",
        SystemLanguage.ChineseTraditional => "zh_tw",
        _ => null,
    };

    /// <summary>
    /// The boot text <paramref name="key"/> of the current locale. A locale outside the ten codes (only a
    /// stored "Language" preference can give one) reads the "en_us" table.
    /// </summary>
    public static string GetText(string key) => TableFor(GetLocale())[key];

    internal static Dictionary<string, string> TableFor(string locale) => locale switch
    {
        "zh_cn" => CN,
        "zh_tw" => CHT,
        "en_us" => EN,
        "ru_ru" => RU,
        "ja_jp" => JP,
        "ko_kr" => KR,
        "fr_fr" => FR,
        "de_de" => DE,
        "es_es" => ES,
        "pt_pt" => PT,
        _ => EN,
    };

    /// <summary>The packaged font of the boot screen for the current locale; none for the other six locales.</summary>
    public static FontAsset? GetFont() => FontPathFor(GetLocale()) is { } path ? EngineRuntime.Current.Resources.Load<FontAsset>(path) : null;

    internal static string? FontPathFor(string locale) => locale switch
    {
        "zh_cn" => "Fonts/FangZhengCuYuanJianTi_Adjusted",
        "zh_tw" => "Fonts/TaipeiSansTCBeta-Regular",
        "en_us" or "ru_ru" => "Fonts/palab_Adjusted",
        _ => null,
    };

    public static bool IsCN()
    {
        var locale = GetLocale();
        return locale is "zh_cn" or "zh_tw";
    }

    /// <summary>
    /// The operating system's language as the engine's device layer reports it (on the desktop from the
    /// user interface culture, which follows LANG, LC_MESSAGES and LC_ALL).
    /// </summary>
    internal static SystemLanguage CurrentSystemLanguage() =>
        EngineRuntime.IsRunning ? SystemLanguageOf(DeviceFacts.Current.Language) : SystemLanguageOf(CultureInfo.CurrentUICulture);

    internal static SystemLanguage SystemLanguageOf(DeviceLanguage language) => language switch
    {
        DeviceLanguage.Unknown => SystemLanguage.Unknown,
        DeviceLanguage.English => SystemLanguage.English,
        DeviceLanguage.French => SystemLanguage.French,
        DeviceLanguage.German => SystemLanguage.German,
        DeviceLanguage.Italian => SystemLanguage.Italian,
        DeviceLanguage.Japanese => SystemLanguage.Japanese,
        DeviceLanguage.Korean => SystemLanguage.Korean,
        DeviceLanguage.Portuguese => SystemLanguage.Portuguese,
        DeviceLanguage.Russian => SystemLanguage.Russian,
        DeviceLanguage.Ukrainian => SystemLanguage.Ukrainian,
        DeviceLanguage.Spanish => SystemLanguage.Spanish,
        DeviceLanguage.Chinese => SystemLanguage.Chinese,
        DeviceLanguage.ChineseSimplified => SystemLanguage.ChineseSimplified,
        DeviceLanguage.ChineseTraditional => SystemLanguage.ChineseTraditional,
        _ => SystemLanguage.Other,
    };

    internal static SystemLanguage SystemLanguageOf(CultureInfo culture)
    {
        if (culture.Name.Length == 0) return SystemLanguage.Unknown;
        var iso = culture.TwoLetterISOLanguageName;
        if (iso == "zh")
        {
            var name = culture.Name;
            if (name.Contains("Hant", StringComparison.OrdinalIgnoreCase) || name.EndsWith("-TW", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("-HK", StringComparison.OrdinalIgnoreCase) || name.EndsWith("-MO", StringComparison.OrdinalIgnoreCase))
                return SystemLanguage.ChineseTraditional;
            if (name.Contains("Hans", StringComparison.OrdinalIgnoreCase) || name.EndsWith("-CN", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("-SG", StringComparison.OrdinalIgnoreCase))
                return SystemLanguage.ChineseSimplified;
            return SystemLanguage.Chinese;
        }
        return iso switch
        {
            "en" => SystemLanguage.English,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "pt" => SystemLanguage.Portuguese,
            "ru" => SystemLanguage.Russian,
            "uk" => SystemLanguage.Ukrainian,
            "es" => SystemLanguage.Spanish,
            "it" => SystemLanguage.Italian,
            _ => SystemLanguage.Other,
        };
    }
}

/// <summary>The operating system's language, as far as the locale rules tell languages apart.</summary>
public enum SystemLanguage
{
    Unknown,
    Other,
    English,
    French,
    German,
    Italian,
    Japanese,
    Korean,
    Portuguese,
    Russian,
    Ukrainian,
    Spanish,
    Chinese,
    ChineseSimplified,
    ChineseTraditional,
}
