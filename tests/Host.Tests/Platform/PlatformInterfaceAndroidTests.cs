/*
 * Registers fake Java classes with the engine's class registry and checks what the Android
 * implementation asks of them. Each fake call is appended to a shared list and answered from a
 * dictionary, so tests compare both the returned values and the exact sequence of calls. The
 * registry is filled after the runtime is created, and before any test constructs the interface,
 * whose constructor already reads the current activity.
 */
using Engine;
using Engine.Platform;
using Hubkit;

namespace Host.Tests.Platform;

/// <summary>
/// The Android side against fakes of the app's Java classes that record every call with its arguments.
/// </summary>
public sealed class PlatformInterfaceAndroidTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("android-test-").FullName;
    private readonly EngineRuntime _runtime;
    private readonly List<(string Method, object?[] Args)> _calls = new();
    private readonly JavaObject _activity;

    /// <summary>What each fake method answers; a test may change an answer before calling.</summary>
    private readonly Dictionary<string, object?> _answers = new()
    {
        ["getIMEI"] = "356938035643809",
        ["getCpuTime"] = 987654321L,
        ["getName"] = "Pixel",
        ["getLocale"] = "de_DE",
        ["getOSVersion"] = "14",
        ["getDeviceModel"] = "Pixel 8",
        ["getLanguage"] = "de",
        ["getCountry"] = "DE",
        ["getSimOperator"] = "26201",
        ["getMacAddress"] = "02:00:00:00:00:00",
        ["isSupportGooglePlay"] = true,
    };

    public PlatformInterfaceAndroidTests()
    {
        _runtime = EngineRuntime.Create(new EngineOptions
        {
            PackageDirectory = Path.Combine(_root, "package"),
            PersistentDirectory = Path.Combine(_root, "persistent"),
        });
        _activity = new JavaObject("test.Activity");
        var registry = JavaClassRegistry.Current;
        // The field is supplied by a function, not a fixed value, so each read of the activity
        // leaves an entry in the call list.
        registry.Register(new JavaClassDefinition(JavaBridge.PlayerClassName)
            .StaticField(JavaBridge.CurrentActivityField, () =>
            {
                _calls.Add(("currentActivity", []));
                return _activity;
            }));
        var util = new JavaClassDefinition("com.verdo.AndroidUtil");
        // These methods are registered with no parameters, while the next group takes one, the
        // activity. The parameter count has to match the call for the fake to be found.
        foreach (var m in new[] { "getCpuTime", "getName", "getLocale", "getOSVersion", "getDeviceModel", "getLanguage", "getCountry" })
            util.StaticMethod(m, 0, Recorder(m));
        foreach (var m in new[] { "getIMEI", "getSimOperator", "getMacAddress" })
            util.StaticMethod(m, 1, Recorder(m));
        registry.Register(util);
        registry.Register(new JavaClassDefinition("com.verdo.PuzzleActivity").StaticMethod("isSupportGooglePlay", 0, Recorder("isSupportGooglePlay")));
    }

    /// <summary>
    /// Builds the fake body for one method. The answer is looked up when the call happens, so a
    /// test can change it after registration. A method without an entry would throw here instead of
    /// returning null.
    /// </summary>
    private JavaStaticMethod Recorder(string method) => args =>
    {
        _calls.Add((method, args));
        return _answers[method];
    };

    public void Dispose()
    {
        _runtime.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Fact]
    public void On_Android_the_instance_reads_the_activity_once_and_asks_Java_for_every_fact()
    {
        // The platform is switched before createInstance, which picks the implementation from it.
        DeviceFacts.Current.Platform = PlatformKind.Android;
        var p = PlatformInterface.createInstance();
        Assert.IsType<PlatformInterfaceAndroid>(p);
        Assert.Equal(["currentActivity"], _calls.Select(c => c.Method));
        // Drops the activity read made during construction, so the list below holds only the calls
        // made by the getters.
        _calls.Clear();

        Assert.Equal("356938035643809", p.IMEI());
        Assert.Equal(987654321L, p.CpuTime());
        Assert.Equal("Pixel", p.Name());
        Assert.Equal("de_DE", p.Locale());
        Assert.Equal("14", p.OSVersion());
        Assert.Equal("Pixel 8", p.DeviceModel());
        Assert.Equal("de", p.Language());
        Assert.Equal("DE", p.Country());
        Assert.Equal("02:00:00:00:00:00", p.MacAddress());
        Assert.True(p.isDeviceSupportGooglePlay());

        // Comparing the whole sequence proves one Java call per getter, in the order asked, with
        // no further read of the activity.
        Assert.Equal(
            ["getIMEI", "getCpuTime", "getName", "getLocale", "getOSVersion", "getDeviceModel", "getLanguage", "getCountry", "getMacAddress", "isSupportGooglePlay"],
            _calls.Select(c => c.Method));
        foreach (var (method, args) in _calls)
        {
            // These two methods must receive the very activity object captured at construction,
            // and the others no argument at all.
            if (method is "getIMEI" or "getMacAddress") Assert.Same(_activity, Assert.Single(args));
            else Assert.Empty(args);
        }
    }

    [Fact]
    public void Facts_without_a_Java_call_stay_those_of_the_base()
    {
        var p = new PlatformInterfaceAndroid();
        // Clearing after construction lets the final assertion show that none of these getters
        // reaches Java.
        _calls.Clear();

        Assert.Equal(DeviceFacts.Current.UniqueIdentifier, p.AndroidID());
        Assert.Equal("", p.IDFV());
        Assert.Equal("", p.IDFA());
        Assert.Equal("", p.ADID());
        Assert.Equal(0, p.isJailbroken());
        // A UUID in its usual text form has 32 hexadecimal digits and 4 hyphens.
        Assert.Equal(36, p.GenerateUUID().Length);
        Assert.Empty(_calls);
    }

    /// <summary>
    /// The first three characters are the country code and the rest the network code, so 310260
    /// gives 310 and 260. Exactly three characters leave the network empty, and fewer, or null,
    /// leave both empty.
    /// </summary>
    [Theory]
    [InlineData("26201", "262", "01")]
    [InlineData("310260", "310", "260")]
    [InlineData("262", "262", "")]
    [InlineData("26", "", "")]
    [InlineData("", "", "")]
    [InlineData(null, "", "")]
    public void Operator_codes_split_into_country_and_network(string? simOperator, string mcc, string mnc)
    {
        // Set before the getters run. Null is a valid answer here and has to come out as empty
        // text, unlike the plain text getters, which pass null on.
        _answers["getSimOperator"] = simOperator;
        var p = new PlatformInterfaceAndroid();
        _calls.Clear();

        Assert.Equal(mcc, p.MCC());
        Assert.Equal(mnc, p.MNC());
        Assert.Equal(["getSimOperator", "getSimOperator"], _calls.Select(c => c.Method)); // no caching
        Assert.All(_calls, c => Assert.Same(_activity, Assert.Single(c.Args)));
    }

    [Fact]
    public void A_null_text_from_Java_is_passed_on_as_null()
    {
        _answers["getIMEI"] = null;
        _answers["getName"] = null;
        var p = new PlatformInterfaceAndroid();

        Assert.Null(p.IMEI());
        Assert.Null(p.Name());
    }

    [Fact]
    public void Java_failures_reach_the_caller()
    {
        // Registering the same class name again replaces the earlier definition. The new one has
        // only getName, which throws, so getLocale fails as a missing method.
        JavaClassRegistry.Current.Register(new JavaClassDefinition("com.verdo.AndroidUtil")
            .StaticMethod("getName", 0, _ => throw new InvalidOperationException("SecurityException: no permission")));
        var p = new PlatformInterfaceAndroid();

        Assert.Contains("no permission", Assert.Throws<JavaException>(() => p.Name()).Message);
        Assert.Contains("NoSuchMethodError", Assert.Throws<JavaException>(() => p.Locale()).Message);

        // With this class gone the constructor itself throws, so the failure shows up on creation
        // and not at the first question about Google Play.
        JavaClassRegistry.Current.Unregister("com.verdo.PuzzleActivity");
        Assert.Contains("com.verdo.PuzzleActivity", Assert.Throws<JavaException>(() => new PlatformInterfaceAndroid()).Message);
    }
}
