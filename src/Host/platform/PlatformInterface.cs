using Engine;
using Engine.Platform;

namespace Hubkit;

/// <summary>
/// The device facts and identifiers the game asks for. This base class gives the fixed answers of a
/// platform without the app's Java side; on Android <see cref="PlatformInterfaceAndroid"/> asks the app's
/// own classes instead.
/// <para>
/// The text facts of the Android side may be null when the device has no value; the base class never
/// answers null.
/// </para>
/// </summary>
public class PlatformInterface
{
    /// <summary>The one device-information object; scripts may replace it.</summary>
    public static PlatformInterface Instance = createInstance();

    protected string _userId = "";
    protected string _googleAdid = "";

    /// <summary>The Android implementation when the engine runs on Android, the base class everywhere else.</summary>
    public static PlatformInterface createInstance() =>
        EngineRuntime.IsRunning && DeviceFacts.Current.IsAndroid ? new PlatformInterfaceAndroid() : new PlatformInterface();

    public virtual string? IMEI() => "";

    /// <summary>The engine's device identifier, stable across runs of the same user.</summary>
    public virtual string AndroidID() => DeviceFacts.Current.UniqueIdentifier;

    public virtual long CpuTime() => 0;

    public virtual string? Name() => "Balsamor";

    public virtual string? Locale() => "zh_CN";

    public virtual string? OSVersion() => "1.0";

    public virtual string? DeviceModel() => "Desktop Editor";

    /// <summary>A country-style code ("US"), not a language code.</summary>
    public virtual string? Language() => "US";

    public virtual string? Country() => "CN";

    public virtual string MCC() => "";

    public virtual string MNC() => "";

    public virtual string? MacAddress() => "";

    public virtual string IDFV() => "";

    public virtual string IDFA() => "";

    public virtual string ADID() => "";

    public virtual bool isDeviceSupportGooglePlay() => false;

    public virtual int isJailbroken() => 0;

    /// <summary>A fresh random UUID, 36 characters, lower-case and hyphenated.</summary>
    public string GenerateUUID() => Guid.NewGuid().ToString("D");

    public string AdjustId() => "";

    public string GoogleADID() => _googleAdid;
}
