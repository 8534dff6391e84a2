using Engine;

/// <summary>
/// The one object through which host code and scripts send analytics events and set user and super
/// properties. Its creation configures the analytics SDK (debug mode in test-environment builds) and sets
/// the account id "TA" until the scripts set their own.
/// </summary>
public sealed class AnalyticsHelper : SingletonComponent<AnalyticsHelper>
{
    /// <summary>The analytics app id of the build (32 lower-case hexadecimal digits).</summary>
    public static string AppId => HostSettings.Current.AnalyticsAppId;

    /// <summary>Base URL of the analytics collection service.</summary>
    public static string ServerUrl => HostSettings.Current.AnalyticsEndpoint;

    /// <summary>Free for scripts; the host never reads it.</summary>
    public string Env = "TEST";

    public void OnSingletonInit()
    {
        Env = "TEST";
        Log("初始化, appId = " + AppId);
        var config = new AnalyticsConfig(AppId, ServerUrl)
        {
            Mode = GameCoreConfig.IsTestEnvironment ? AnalyticsMode.Debug : AnalyticsMode.Normal,
            // An offline build stays off the network: its events wait in the queue file for an online run.
            PostEvents = !GameCoreConfig.IsOfflineMode,
        };
        AnalyticsSdk.Init(config);
        SetUserId("TA");
    }

    public void SetUserId(string userId)
    {
        Log("设置ID: " + userId);
        AnalyticsSdk.Login(userId, "");
    }

    public DateTime GetUnixEpoch() => new(1970, 1, 1, 0, 0, 0, 0, DateTimeKind.Utc);

    public string GetDeviceId() => AnalyticsSdk.GetDeviceId("");

    public PresetProperties GetPresetProperties() => AnalyticsSdk.GetPresetProperties("");

    /// <summary>Tracks the event <paramref name="key"/> with its properties (none when absent).</summary>
    public void Upload(string key, Dictionary<string, object?>? values)
    {
        Log("发送事件: " + key);
        AnalyticsSdk.Track(key, values, "");
    }

    public void SetSuperProperties(Dictionary<string, object?> superProperties) => AnalyticsSdk.SetSuperProperties(superProperties, "");

    public void SetUserProperties(Dictionary<string, object?> userProperties) => AnalyticsSdk.UserSet(userProperties, "");

    public void SetOnceUserProperties(Dictionary<string, object?> userProperties) => AnalyticsSdk.UserSetOnce(userProperties, "");

    public void AddUserProperties(Dictionary<string, object?> userProperties) => AnalyticsSdk.UserAdd(userProperties, "");

    internal static void Log(string str) => EngineLog.Info("[Verdo][TA] " + str);
}
