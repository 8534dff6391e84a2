using Engine.Platform;

namespace Hubkit;

/// <summary>
/// Device facts from the app's own Java classes. The activity and the two classes are resolved once, when
/// the object is made; every fact is a fresh Java call, nothing is cached.
/// </summary>
internal class PlatformInterfaceAndroid : PlatformInterface
{
    protected readonly JavaClass androidUtilClass;
    protected readonly JavaObject? androidActivity;
    protected readonly JavaClass playerActivityClass;

    public PlatformInterfaceAndroid()
    {
        androidActivity = new JavaClass(JavaBridge.PlayerClassName).GetStatic<JavaObject?>(JavaBridge.CurrentActivityField);
        androidUtilClass = new JavaClass("com.verdo.AndroidUtil");
        playerActivityClass = new JavaClass("com.verdo.PuzzleActivity");
    }

    public override string? IMEI() => androidUtilClass.CallStatic<string?>("getIMEI", androidActivity);

    public override long CpuTime() => androidUtilClass.CallStatic<long>("getCpuTime");

    public override string? Name() => androidUtilClass.CallStatic<string?>("getName");

    public override string? Locale() => androidUtilClass.CallStatic<string?>("getLocale");

    public override string? OSVersion() => androidUtilClass.CallStatic<string?>("getOSVersion");

    public override string? DeviceModel() => androidUtilClass.CallStatic<string?>("getDeviceModel");

    public override string? Language() => androidUtilClass.CallStatic<string?>("getLanguage");

    public override string? Country() => androidUtilClass.CallStatic<string?>("getCountry");

    /// <summary>The first three characters of the SIM operator code; "" when it is shorter or absent.</summary>
    public override string MCC()
    {
        var op = SimOperator();
        return op.Length >= 3 ? op[..3] : "";
    }

    /// <summary>The SIM operator code from its fourth character on; "" when it has no more than three.</summary>
    public override string MNC()
    {
        var op = SimOperator();
        return op.Length >= 4 ? op[3..] : "";
    }

    public override string? MacAddress() => androidUtilClass.CallStatic<string?>("getMacAddress", androidActivity);

    public override string IDFV() => "";

    public override string IDFA() => "";

    public override bool isDeviceSupportGooglePlay() => playerActivityClass.CallStatic<bool>("isSupportGooglePlay");

    private string SimOperator() => androidUtilClass.CallStatic<string?>("getSimOperator", androidActivity) ?? "";
}
