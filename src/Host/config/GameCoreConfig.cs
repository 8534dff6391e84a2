/// <summary>
/// The build configuration: deployment environment names, channel identifiers, version numbers and
/// feature switches. The private values come from the build settings (settings.json), read once when the
/// class is first touched and constant from then on; only <see cref="tag"/> and <see cref="UrlJson"/> are
/// filled in at run time, by the code updater.
/// </summary>
/// <remarks>
/// Scripts see the thirteen properties and the public writable fields. The channel constants, the
/// package version code and the reserved SDK account values are for host code only, so they are internal:
/// the scripting bridge reaches every public member.
/// </remarks>
public static class GameCoreConfig
{
    // Environment names: select the tag file and server list of the code updater.
    public static string EnvironmentTest = "test";
    public static string EnvironmentPublish = "publish";
    public static string EnvironmentPre = "pre";
    public static string EnvironmentUnion = "union";
    public static string EnvironmentOfficial = "official";
    public static string EnvironmentGoogle = "google";
    public static string EnvironmentCorvel = "tovn";
    public static string EnvironmentCorvelPre = "tovn_pre";
    public static string EnvironmentAbroad = "abroad";
    public static string EnvironmentRussia = "russia";

    // Channel identifiers. Several share a value; channels are always compared by value.
    internal const string ChannelGoogle = "google";
    internal const string ChannelGooglePlay = "google";
    internal const string ChannelAppStoreAbroad = "appstore";
    internal const string ChannelAppStoreChina = "appstore";
    internal const string ChannelXiaomi = "xiaomi";
    internal const string ChannelTaptap = "taptap";
    internal const string ChannelUnion = "union";
    internal const string ChannelTikTok = "tiktok";
    internal const string ChannelMinigame = "minigame";
    internal const string ChannelQuickgame = "quickgame";
    internal const string ChannelXiaoFengChe = "xiaofengche";
    internal const string ChannelMarket = "market";
    internal const string ChannelHuawei = "huawei";
    internal const string ChannelOppo = "oppo";
    internal const string ChannelVivo = "vivo";
    internal const string ChannelCorvelTBKE = "corveltbke";
    internal const string ChannelCorvelTBKEJLB = "corveltbkejlb";
    internal const string ChannelCorvelGatrix = "corvelgatrix";
    internal const string ChannelCorvelHuawei = "corvelhuawei";
    internal const string ChannelPavlic = "pavlic";
    internal const string ChannelRussia = "russia";
    internal const string ChannelRussiaGoogle = "russia";
    internal const string ChannelRussiaOfficial = "russia";
    internal const string ChannelOfficial = "official";
    // The two names that read against their values: ChannelTest is empty, ChannelEmpty is "verdotest".
    internal const string ChannelTest = "";
    internal const string ChannelEmpty = "verdotest";
    internal const string ChannelCorvelIOS = "apple";
    internal const string ChannelCorvelIOSHW = "applehw";
    internal const string ChannelRussiaIOS = "dravine";
    internal const string ChannelAppleGlobal = "appleglobal";
    // The desktop package: the text locale follows the player's choice, then the system's language.
    internal const string ChannelDesktop = "desktop";

    /// <summary>Package version code: the package-version request header, compared with the tag file's entries.</summary>
    internal static readonly int BUNDLE_VERSION_CODE = HostSettings.Current.BundleVersionCode;

    /// <summary>Reserved SDK account key; read by no part of the host.</summary>
    internal static readonly string MobAppKey = string.Empty;

    /// <summary>Reserved SDK account secret; read by no part of the host.</summary>
    internal static readonly string MobAppSecret = string.Empty;

    /// <summary>Free-form package marker; "language:en" or "language:ru" in it forces the text locale.</summary>
    public static string PackageCustomString = string.Empty;

    public static bool showLanguageSwitchButton = false;

    /// <summary>The whole server list text, set by the code updater once it has an entry for the tag.</summary>
    public static string UrlJson = string.Empty;

    /// <summary>The client tag chosen from the environment's tag file by the code updater.</summary>
    public static string tag = string.Empty;

    public static bool _testDisableWebsocket = false;

    // The private values of the build, in declaration order.
    private static readonly bool _testEnvironment = HostSettings.Current.TestEnvironment;
    private static readonly bool _adEnabled = HostSettings.Current.AdEnabled;
    private static readonly bool _ignoreCdnCode = HostSettings.Current.IgnoreCdnCode;
    private static readonly string _coreConfigClientVersion = HostSettings.Current.ClientVersion;
    private static readonly bool _debugMode = HostSettings.Current.DebugMode;
    private static readonly bool _enableReporter = HostSettings.Current.EnableReporter;
    private static readonly string _environmentName = HostSettings.Current.EnvironmentName;
    private static readonly bool _offlineMode = HostSettings.Current.OfflineMode;
    private static readonly string _appId = HostSettings.Current.AppId;
    private static readonly bool _developmentBuild = HostSettings.Current.DevelopmentBuild;
    private static readonly bool _chatEnabled = HostSettings.Current.ChatEnabled;
    private static readonly string _channelId = HostSettings.Current.ChannelId;

    public static bool IsTestEnvironment => _testEnvironment;

    public static bool IsAdEnabled => _adEnabled;

    /// <summary>Always the empty string.</summary>
    public static string TestOpenId => string.Empty;

    public static string GetEnvironmentName => _environmentName;

    public static bool IsIgnoreCdnCode => _ignoreCdnCode;

    public static string GetCoreConfigClientVersion => _coreConfigClientVersion;

    public static bool IsDebugMode => _debugMode;

    public static bool IsEnableReporter => _enableReporter;

    public static bool IsOfflineMode => _offlineMode;

    public static string GetAppId => _appId;

    public static bool IsDevelopmentBuild => _developmentBuild;

    public static bool IsChatEnabled => _chatEnabled;

    public static string ChannelId => _channelId;
}
