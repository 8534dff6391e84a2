using Engine;

/// <summary>Starts the crash-reporting and analytics services once during the boot.</summary>
public sealed class SDKManager : Component
{
    protected override void OnCreated() => KeepAcrossSceneLoads(this);

    /// <summary>Creates the crash helper (which configures its SDK and removes itself), then the analytics helper.</summary>
    public static void Init()
    {
        EngineLog.Info("[SDKManager] Init");
        FennorHelper.GetInstance();
        AnalyticsHelper.GetInstance();
    }
}
