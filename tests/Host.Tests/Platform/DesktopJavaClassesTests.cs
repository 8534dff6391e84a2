/*
 * Calls the host's desktop Java classes by class and method name and checks what each call leaves
 * behind: a toast, an opened address, a log line or a returned number. HostFixture supplies the
 * running engine, and the constructor adds a receiver that stores each line with its kind, so a
 * refusal logged as an error can be told from ordinary output. Registrations go with the engine,
 * so a test that starts another one has to install the host on it before the classes can be found.
 */
using Engine;
using Engine.Input;
using Engine.Platform;

namespace Host.Tests.Platform;

/// <summary>The app's desktop Java classes, registered when the host starts: the player class, the system utilities.</summary>
public sealed class DesktopJavaClassesTests : IDisposable
{
    private readonly HostFixture _engine = new();
    private readonly List<(LogKind Kind, string Message)> _log = new();
    private readonly LogReceiver _receiver;

    public DesktopJavaClassesTests()
    {
        _receiver = (m, _, k) => _log.Add((k, m));
        EngineLog.AddReceiver(_receiver);
    }

    public void Dispose()
    {
        EngineLog.RemoveReceiver(_receiver);
        _engine.Dispose();
    }

    [Fact]
    public void The_host_registers_its_classes_with_each_engine_it_starts_on()
    {
        Assert.NotNull(new JavaClass(JavaBridge.PlayerClassName).GetStatic<JavaObject>(JavaBridge.CurrentActivityField));
        Assert.NotNull(JavaClassRegistry.Current.Find(PolicyActivity.ClassName));
        _engine.Runtime.Dispose();
        using var next = EngineRuntime.Create(new EngineOptions { PackageDirectory = _engine.PackageDir, PersistentDirectory = _engine.PersistentDir });

        // A bare engine knows none of the app's classes.
        Assert.Null(JavaClassRegistry.Current.Find(JavaBridge.PlayerClassName));
        Assert.Null(JavaClassRegistry.Current.Find(PolicyActivity.ClassName));
        // Install is the only step between the null lookups above and the successful one below, so
        // it must be what registers the classes.
        HostPlatform.Install(next);
        Assert.NotNull(new JavaClass(JavaBridge.PlayerClassName).GetStatic<JavaObject>(JavaBridge.CurrentActivityField));
    }

    [Fact]
    public void The_desktop_toast_is_shown_for_a_few_seconds_and_logged()
    {
        new JavaClass("com.verdo.VerdoAndroidSystemUtil").CallStatic("Toast", "Press again to exit");

        var toast = Assert.Single(ToastQueue.Current.Visible);
        Assert.Equal("Press again to exit", toast.Text);
        Assert.Contains((LogKind.Info, "[Toast] Press again to exit"), _log);
        var overlay = SceneObject.Find(ToastOverlay.ObjectName)!.GetComponent<ToastOverlay>()!;
        Assert.Equal("Press again to exit", overlay.ShownText);
        _engine.Frames(60); // one second
        Assert.Single(ToastQueue.Current.Visible);
        Assert.Equal("Press again to exit", overlay.ShownText);
        // With the 60 frames above this makes 180 frames, or three seconds: the toast outlives the
        // first second and is gone by the third.
        _engine.Frames(120);
        Assert.Empty(ToastQueue.Current.Visible);
        Assert.Null(overlay.ShownText);
        // The brackets pass one argument whose value is null; a bare null could be taken for the
        // argument array itself.
        Assert.Throws<JavaException>(() => new JavaClass("com.verdo.VerdoAndroidSystemUtil").CallStatic("Toast", [null]));
    }

    /// <summary>
    /// The scheme alone does not decide: the two plain web addresses open, the file, market and
    /// javascript ones are refused, and so is an https address with a space in it.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/policy?x=1", true)]
    [InlineData("http://127.0.0.1:8080/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData("javascript:alert(1)", false)]
    public void The_desktop_intent_jump_opens_only_web_links(string target, bool opens)
    {
        var system = new HeadlessSystemServices();
        // Set before the call, so that the jump is recorded in OpenedUrls instead of reaching a
        // real browser.
        _engine.Runtime.SetService<ISystemServices>(system);

        new JavaClass("com.verdo.VerdoAndroidSystemUtil").CallStatic("IntentJump", target);

        if (opens)
        {
            Assert.Single(system.OpenedUrls);
            Assert.DoesNotContain(_log, l => l.Kind == LogKind.Error);
        }
        else
        {
            // A refusal does not throw to the caller; it shows only as an error line and an empty
            // list.
            Assert.Empty(system.OpenedUrls);
            Assert.Contains(_log, l => l.Kind == LogKind.Error && l.Message.StartsWith("[SystemUtil] IntentJump refused"));
        }
    }

    [Fact]
    public void The_desktop_memory_figure_is_the_resident_memory()
    {
        var used = new JavaClass("com.verdo.VerdoAndroidSystemUtil").CallStatic<long>("getMemoryUsed");

        // The managed heap is part of the resident memory, which gives the lower bound. The upper
        // one is 64 GiB in bytes, so a figure counted in kilobytes would normally fall below the
        // range.
        Assert.InRange(used, GC.GetTotalMemory(false), 64L << 30);
    }
}
