using Engine;

/// <summary>
/// Configures the crash-reporting SDK: app id, handler of unhandled exceptions, scene tag, the channel as
/// scene data and a first user id; then removes its own component (the scene object stays).
/// </summary>
public sealed class FennorHelper : SingletonComponent<FennorHelper>
{
    public const int SceneTag = 233233;
    public const string UserIdBeforeAccountBind = "BeforeAccountBind";

    /// <summary>The crash-reporting app id of the build (10 lower-case hexadecimal digits).</summary>
    public static string AppId => HostSettings.Current.CrashReportingAppId;

    public void OnSingletonInit()
    {
        EngineLog.Info("Begin init Fennor");
        CrashReportAgent.Init(AppId);
        CrashReportAgent.EnableExceptionHandler();
        CrashReportAgent.SetSceneTag(SceneTag);
        CrashReportAgent.AddSceneData("Channel", GameCoreConfig.ChannelId);
        CrashReportAgent.SetUserId(UserIdBeforeAccountBind);
        EngineLog.Info("End init Fennor");
        Destroy(this);
    }
}
