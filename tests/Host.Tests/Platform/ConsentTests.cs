/*
 * Drives the consent window, the policy activity and the notification component on an engine
 * started from Repo.Package, with a headless UI and no real device. The constructor creates the
 * runtime first, because the UI, the recording system services and the host's Java classes are
 * then installed on it, and it adds the Canvas last. Tests press buttons through Tap, which runs
 * frames, or call the components directly. They then read the outcome from the runtime's quit
 * code, the addresses recorded by _system and the lines gathered in _log.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Platform;
using Engine.UI;

namespace Host.Tests.Platform;

/// <summary>
/// The privacy tip window of the package, driven by synthetic touches; the policy activity started through
/// the Java bridge; the notification component's log lines.
/// </summary>
public sealed class ConsentTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("consent-test-").FullName;
    private readonly List<string> _log = new();
    /// <summary>
    /// Held in a field so that Dispose hands RemoveReceiver the same delegate the constructor
    /// added; a second, identical lambda would be a different object.
    /// </summary>
    private readonly LogReceiver _receiver;
    private readonly EngineRuntime _runtime;
    private readonly HeadlessSystemServices _system = new();

    public ConsentTests()
    {
        EngineLog.EchoToConsole = false;
        // The lock serialises additions, so log calls from several threads cannot corrupt the
        // list.
        _receiver = (m, _, _) => { lock (_log) _log.Add(m); };
        EngineLog.AddReceiver(_receiver);
        _runtime = EngineRuntime.Create(new EngineOptions
        {
            PackageDirectory = Repo.Package,
            PersistentDirectory = Path.Combine(_root, "persistent"),
            VirtualRealTime = true,
        });
        UISystem.InstallHeadless(_runtime, 720, 1280);
        _runtime.SetService<ISystemServices>(_system);
        HostSettings.Provide(Repo.Settings);
        HostPlatform.Install(_runtime);
        ComponentRegistry.RegisterAssembly(typeof(LuaManager).Assembly);
        // The window is expected to hang itself under the object named Canvas, and one test finds
        // it by that name, so it has to exist before a test body runs.
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
    }

    public void Dispose()
    {
        _runtime.Dispose();
        EngineLog.RemoveReceiver(_receiver);
        // A directory that cannot be deleted because of an IOException is left behind rather than
        // failing a test that has already finished.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Touches the centre of the object's world rectangle: with X 100 and Width 200 the touch lands
    /// at x 200. A frame runs before the bounds are read, so objects just created have been
    /// processed once. Press and release each get their own frame; with both in one frame the input
    /// code would have no frame in which the finger is down.
    /// </summary>
    private void Tap(SceneObject so)
    {
        _runtime.RunFrame(1f / 60f);
        var b = so.RectTransform!.WorldBounds;
        var input = Engine.Input.Input.State;
        input.BeginTouch(0, new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2));
        _runtime.RunFrame(1f / 60f);
        input.EndTouch(0);
        _runtime.RunFrame(1f / 60f);
    }

    /// <summary>
    /// A name that is missing under the window ends in a NullReferenceException here, which fails
    /// the test at the lookup.
    /// </summary>
    private static SceneObject Child(PersonalInfoProtectTipWindow w, string name) => w.Transform.Find(name)!.SceneObject;

    [Fact]
    public void Reading_the_pages_leaves_the_window_open_and_Agree_removes_it_before_the_callback_runs()
    {
        // Starts as null so that three outcomes stay apart: Assert.False rejects null as well as
        // true, and so also fails when the callback never ran.
        bool? aliveInCallback = null;
        PersonalInfoProtectTipWindow? window = null;
        window = PersonalInfoProtectTipWindow.Create(() => aliveInCallback = EngineObject.IsAlive(window!.SceneObject));
        Assert.Equal("Canvas", window.Transform.Parent!.SceneObject.Name);
        Assert.Equal(Vector3.Zero, window.Transform.LocalPosition);

        // The agreement is opened twice around the privacy page, so the expected list also proves
        // that a page can be opened again and that the order of taps is kept.
        Tap(Child(window, "Agreement Button"));
        Tap(Child(window, "Privacy Button"));
        Tap(Child(window, "Agreement Button"));
        var cdn = Repo.Settings.PrimaryCdnBaseUrl.TrimEnd('/');
        Assert.Equal([cdn + "/static/user_agreement.html", cdn + "/static/privacy_policy.html", cdn + "/static/user_agreement.html"],
            _system.OpenedUrls);
        Assert.True(EngineObject.IsAlive(window.SceneObject));
        Assert.Null(_runtime.QuitCode);

        Tap(Child(window, "Confirm Button"));
        Assert.False(aliveInCallback);
        Assert.Null(_runtime.QuitCode);
    }

    [Fact]
    public void Quit_ends_the_application_and_leaves_no_acceptance()
    {
        var confirmed = false;
        var window = PersonalInfoProtectTipWindow.Create(() => confirmed = true);
        Tap(Child(window, "Cancel Button"));
        // QuitCode is null while the application runs, so 0 means a quit was requested with a
        // normal exit code.
        Assert.Equal(0, _runtime.QuitCode);
        Assert.False(confirmed);
    }

    [Fact]
    public void The_texts_follow_the_boot_locale()
    {
        var window = PersonalInfoProtectTipWindow.Create(null);
        var locale = GameText.GetLocale();
        var confirm = Child(window, "Confirm Button").GetComponentInTree<TextLabel>()!.Text;
        // Only the start of the locale counts: "zh_CN" expects the Chinese text, and a locale with
        // any other prefix expects "Agree".
        Assert.Equal(locale.StartsWith("zh", StringComparison.Ordinal) ? "同意" : "Agree", confirm);
        Assert.NotEqual("", Child(window, "Body").GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void A_window_without_one_of_its_buttons_fails_Init_and_the_buttons_before_it_keep_their_handlers()
    {
        // Builds a window by hand with two of its buttons. Init looks the buttons up in order and
        // stops with an exception naming the first one absent; the listener counts of 1 show that
        // the two found earlier were already wired and are not unwired again.
        var so = SceneObject.CreateUI("Broken Window", SceneObject.Find("Canvas")!.Transform);
        var agreement = SceneObject.CreateUI("Agreement Button", so.Transform).AddComponent<Button>();
        var privacy = SceneObject.CreateUI("Privacy Button", so.Transform).AddComponent<Button>();
        var window = so.AddComponent<PersonalInfoProtectTipWindow>();
        var e = Assert.Throws<InvalidOperationException>(() => window.Init(null));
        Assert.Contains("Cancel Button", e.Message);
        Assert.Equal((1, 1), (agreement.OnClick.ListenerCount, privacy.OnClick.ListenerCount));
    }

    [Fact]
    public void The_policy_dialog_forgets_the_acceptance_each_time_and_Decline_quits()
    {
        // Set to true first, so the check after ShowPolicyDialog can pass only if showing the
        // dialog clears the flag.
        PolicyActivity.SetAccepted(true);
        PolicyHelper.ShowPolicyDialog();
        Assert.False(PolicyActivity.IsAccepted);
        var first = PolicyActivity.Window!;
        PolicyHelper.ShowPolicyDialog();
        Assert.Equal(2, _log.Count(l => l == "[Activity] start " + PolicyActivity.ClassName));
        Assert.False(first.IsOpen);
        Tap(PolicyActivity.Window!.Buttons.Single(b => b.SceneObject.Name == "Decline Button").SceneObject);
        Assert.Equal(0, _runtime.QuitCode);
        Assert.False(PolicyActivity.IsAccepted);
    }

    [Fact]
    public void A_missing_policy_activity_or_a_wrong_argument_reaches_the_caller_as_the_bridge_error()
    {
        Assert.Throws<JavaException>(() => new JavaClass(PolicyActivity.ClassName).CallStatic("setPoliciesAccepted", "not a context", false));
        // Removes the class from the current registry only; the next test's constructor creates an
        // engine and installs the host classes again.
        JavaClassRegistry.Current.Unregister(PolicyActivity.ClassName);
        var e = Assert.Throws<JavaException>(PolicyHelper.ShowPolicyDialog);
        Assert.Contains("ClassNotFoundException", e.Message);
    }

    [Fact]
    public void Send_logs_the_four_line_text_and_the_fire_time_a_delay_later()
    {
        var so = new SceneObject("Notification Manager");
        var manager = so.AddComponent<NotificationManager>();
        var before = DateTime.Now;
        manager.Send("Gems", "Come back", 60);
        Assert.Contains("Pushing...\nTitle: Gems\nBody: Come back\nDelay: 60", _log);
        var line = _log.Single(l => l.StartsWith("Will send at ", StringComparison.Ordinal));
        var at = DateTime.Parse(line["Will send at ".Length..], System.Globalization.CultureInfo.CurrentCulture);
        // The lower bound leaves a second for a time text without fractions. A send at 12:00:00.9
        // with a delay of 60 may print 12:01:00, which is before 12:01:00.9 but after 12:00:59.9.
        Assert.InRange(at, before.AddSeconds(59), DateTime.Now.AddSeconds(61));
        Assert.Equal(NotificationManager.ChannelId, Assert.Single(LocalNotificationService.Current.Scheduled).ChannelId);
    }
}
