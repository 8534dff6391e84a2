/*
 * Checks the device facts and the system utility wrappers on an engine that does not run on
 * Android, where calls end in fixed values or in the host's desktop Java classes. Every test has
 * its own temporary root, so an identifier stored by one cannot reach another. The constructor
 * installs the host after creating the runtime, because SystemUtil needs the registered Java
 * classes; tests then look at the toast queue, a recording system service or a class definition of
 * their own.
 */
using Engine;
using Engine.Input;
using Engine.Platform;
using Hubkit;
using Verdo.Common;

namespace Host.Tests.Platform;

public sealed class PlatformInterfaceTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("platform-test-").FullName;
    private readonly EngineRuntime _runtime;

    public PlatformInterfaceTests()
    {
        // Nothing here fills the package folder, so these tests cannot count on packaged
        // resources.
        _runtime = EngineRuntime.Create(new EngineOptions
        {
            PackageDirectory = Path.Combine(_root, "package"),
            PersistentDirectory = Path.Combine(_root, "persistent"),
            VirtualRealTime = true,
        });
        HostPlatform.Install(_runtime);
    }

    public void Dispose()
    {
        _runtime.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Fact]
    public void Off_Android_the_device_object_gives_the_fixed_defaults()
    {
        var p = PlatformInterface.createInstance();

        // Compares exact types, so a derived class would fail: off Android the base class itself
        // has to be created.
        Assert.Equal(typeof(PlatformInterface), p.GetType());
        Assert.Equal(typeof(PlatformInterface), PlatformInterface.Instance.GetType());
        // The two arrays pair up by position: Name gives "Balsamor", Language gives "US" and
        // Country gives "CN", while the eight values from MCC onwards are empty strings, not null.
        // A new entry must go into both arrays at the same place.
        Assert.Equal<IEnumerable<string?>>(
            new string?[] { "", "Balsamor", "zh_CN", "1.0", "US", "CN", "", "", "", "", "", "", "", "" },
            new string?[] { p.IMEI(), p.Name(), p.Locale(), p.OSVersion(), p.Language(), p.Country(), p.MCC(), p.MNC(),
             p.MacAddress(), p.IDFV(), p.IDFA(), p.ADID(), p.AdjustId(), p.GoogleADID() });
        Assert.Equal(0, p.CpuTime());
        Assert.False(p.isDeviceSupportGooglePlay());
        Assert.Equal(0, p.isJailbroken());
        // The model differs between machines, so only its presence is checked.
        Assert.False(string.IsNullOrEmpty(p.DeviceModel()));
    }

    [Fact]
    public void The_device_id_is_the_engine_identifier_and_survives_a_restart()
    {
        var id = new PlatformInterface().AndroidID();
        Assert.Equal(DeviceFacts.Current.UniqueIdentifier, id);

        // The first engine ends before the second opens the same persistent directory, which is
        // what carries the identifier across.
        _runtime.Dispose();
        using var again = EngineRuntime.Create(new EngineOptions
        {
            PackageDirectory = Path.Combine(_root, "package"),
            PersistentDirectory = Path.Combine(_root, "persistent"),
        });
        Assert.Equal(id, PlatformInterface.Instance.AndroidID());
    }

    [Fact]
    public void Each_uuid_is_fresh_in_the_hyphenated_form()
    {
        var p = new PlatformInterface();
        var a = p.GenerateUUID();
        var b = p.GenerateUUID();

        // Accepts lower-case hexadecimal in groups of 8-4-4-4-12 only; capitals or surrounding
        // braces would fail.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", a);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", b);
        Assert.NotEqual(a, b);
    }

    [Fact]
    public void System_utilities_reach_the_desktop_classes()
    {
        var system = new HeadlessSystemServices();
        _runtime.SetService<ISystemServices>(system);

        SystemUtil.Toast("hello");
        SystemUtil.IntentJump("https://example.com/terms");
        CopyToClipboard.Copy("copied text");

        Assert.Equal("hello", Assert.Single(ToastQueue.Current.Visible).Text);
        Assert.Equal("https://example.com/terms", Assert.Single(system.OpenedUrls));
        Assert.Equal("copied text", system.GetClipboard());
        // The shift binds tighter than the comparison, so this reads as more than 1,048,576, one
        // mebibyte in bytes.
        Assert.True(SystemUtil.GetMemoryUsed() > 1 << 20);
    }

    [Fact]
    public void System_utilities_make_one_static_call_each_with_their_argument()
    {
        var calls = new List<string>();
        // Takes the place of the host's class of the same name, so calls land in the list and no
        // toast or browser is involved. The number after each method name is its argument count.
        // 123L << 20 is 128,974,848, and the wrapper has to return it without scaling.
        JavaClassRegistry.Current.Register(new JavaClassDefinition("com.verdo.VerdoAndroidSystemUtil")
            .StaticMethod("Toast", 1, a => { calls.Add("Toast " + a[0]); return null; })
            .StaticMethod("IntentJump", 1, a => { calls.Add("IntentJump " + a[0]); return null; })
            .StaticMethod("getMemoryUsed", 0, _ => { calls.Add("getMemoryUsed"); return 123L << 20; }));

        SystemUtil.Toast("t");
        SystemUtil.IntentJump("intent:#Intent;action=x;end");
        Assert.Equal(123L << 20, SystemUtil.GetMemoryUsed());

        // Comparing the whole list fixes the order, the arguments and the absence of extra calls.
        Assert.Equal(["Toast t", "IntentJump intent:#Intent;action=x;end", "getMemoryUsed"], calls);
    }
}
