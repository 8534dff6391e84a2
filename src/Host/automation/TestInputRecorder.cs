using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Lua;
using Engine.UI;

namespace Verdo.Test;

/// <summary>
/// Records a UI test while the game is played: F1 starts and stops recording, each time with a toast in the
/// window and a console line (the saved path at the stop). While recording, a tap on a button (released
/// within <see cref="ClickSlop"/> pixels of its press, over the same button) becomes a click step, and the
/// windows the scripts report through <see cref="CreateUIAdd"/> become window steps. Taps on the platform's
/// prompts (the privacy consent, the sign-in window) are left out: a replay never shows them, it starts as
/// a new player who agreed and plays as the guest, so a recording made from a new data directory starts
/// from the same state as its replay. When recording stops the test is saved under the data directory's
/// "Tests" folder.
/// </summary>
public sealed class TestInputRecorder : Component
{
    /// <summary>How far (in screen pixels) a release may be from its press and still count as a tap.</summary>
    public const float ClickSlop = 5f;

    public const string LogPrefix = "[Verdo][Test] ";

    /// <summary>How long the start and stop toasts stay.</summary>
    public const float ToastSeconds = 4f;

    private readonly List<RaycastResult> _hits = new();
    private bool m_recording;
    private Vector2 m_lastPos;
    private float m_lastTick;
    private bool m_pressDown;
    private Button? _pressedButton;
    private bool _assetSaved;
    private UIEventSystem? m_EventSystem;

    /// <summary>The recorder, set when it starts.</summary>
    public static TestInputRecorder? instance { get; private set; }

    /// <summary>The script state, taken from the script runtime when the recorder starts.</summary>
    public LuaState? env { get; private set; }

    public bool isRecording => m_recording;

    /// <summary>The test that receives new steps.</summary>
    public Verdo_TestAsset? asset { get; set; }

    /// <summary>Where recorded tests are saved (default: "Tests" under the persistent data directory).</summary>
    public string? SaveDirectory { get; set; }

    /// <summary>The file the last recording was saved to.</summary>
    public string? LastSavedPath { get; private set; }

    /// <summary>The platform prompts' taps left out of the recording so far.</summary>
    public int PromptTapsLeftOut { get; private set; }

    /// <summary>A name was signed in with during the recording, where a replay plays as the guest.</summary>
    private string? _signedInByName;

    /// <summary>Adds the recorder on a scene object of its own that survives scene loads.</summary>
    public static TestInputRecorder Install()
    {
        var so = new SceneObject("Test Recorder");
        EngineObject.KeepAcrossSceneLoads(so);
        return so.AddComponent<TestInputRecorder>();
    }

    protected override void OnStarted()
    {
        instance = this;
        env = LuaManager.TryGetInstance()?.LuaEnvironment;
        m_EventSystem = UIEventSystem.Current;
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected override void OnFrame()
    {
        var input = Input.State;
        var pos = input.MousePosition;
        if (input.KeyPressed(KeyCode.F1)) SetRecording(!m_recording);

        if (m_recording)
        {
            if (input.MouseButtonPressed(0))
            {
                m_pressDown = true;
                m_lastPos = pos;
                m_lastTick = Clock.Time;
                _pressedButton = ButtonAt(pos);
            }
            // A press stays pending until its release.
            if (!input.MouseButtonReleased(0)) return;
            if (m_pressDown)
            {
                m_lastTick = Clock.Time;
                var button = _pressedButton;
                if (button is not null && !button.IsDestroyed && Vector2.Distance(pos, m_lastPos) <= ClickSlop && ButtonAt(pos) == button)
                {
                    if (IsPlatformPrompt(button.SceneObject)) LeaveOutPromptTap(button);
                    else CreateClickButton(button);
                }
            }
        }
        else
        {
            m_lastPos = Vector2.Zero;
            m_lastTick = 0;
        }
        m_pressDown = false;
        _pressedButton = null;
    }

    /// <summary>Starts or stops recording; stopping saves the test.</summary>
    public void SetRecording(bool on)
    {
        if (on == m_recording) return;
        m_recording = on;
        m_pressDown = false;
        _pressedButton = null;
        if (on)
        {
            if (asset is null || _assetSaved)
            {
                asset = new Verdo_TestAsset { Name = "recorded-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture) };
                _assetSaved = false;
            }
            PromptTapsLeftOut = 0;
            _signedInByName = null;
            EngineLog.Notice(LogPrefix + "recording started (F1 stops it)");
            Toast("Recording a UI test: F1 stops and saves it");
            return;
        }
        Save();
    }

    /// <summary>
    /// Whether <paramref name="so"/> belongs to one of the platform's prompts (the privacy consent window,
    /// a window of the platform layer such as the sign-in), which replays never show.
    /// </summary>
    public static bool IsPlatformPrompt(SceneObject so)
    {
        for (var t = so.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<PersonalInfoProtectTipWindow>() is not null) return true;
            if (t.Parent is null && t.SceneObject.GetComponent<Canvas>() is { SortOrder: Engine.Platform.PlatformWindow.SortOrder }) return true;
        }
        return false;
    }

    private void LeaveOutPromptTap(Button button)
    {
        PromptTapsLeftOut++;
        // The sign-in's own button with a typed name: the recording goes on as that account, a replay as the guest.
        if (button.SceneObject.Name == "Sign In Button") _signedInByName = button.SceneObject.Name;
        EngineLog.Info(LogPrefix + "not recorded: " + TestStepBase.GetPath(button.SceneObject) + " (a prompt of the platform; a replay answers it as a new player who agrees and plays as the guest)");
    }

    private static void Toast(string text)
    {
        try
        {
            Engine.Platform.ToastQueue.Current.Show(text, ToastSeconds);
        }
        catch (InvalidOperationException)
        {
            // No engine UI to show it in (a test without a canvas): the console line says it.
        }
    }

    private void Save()
    {
        if (asset is null) return;
        var dir = SaveDirectory ?? Path.Combine(EngineRuntime.Current.Paths.PersistentDataDirectory, "Tests");
        var path = Path.Combine(dir, (string.IsNullOrEmpty(asset.Name) ? "recorded" : asset.Name) + ".json");
        try
        {
            asset.Save(path);
            _assetSaved = true;
            LastSavedPath = path;
            EngineLog.Notice(LogPrefix + $"recording stopped: {asset.steps.Count} steps saved to {path}");
            Toast($"UI test saved: {asset.steps.Count} steps\n{path}");
            if (_signedInByName is not null)
                EngineLog.Warning(LogPrefix + "the recording signed in with a typed name; a replay plays as the guest, so checks of the account may differ");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error(LogPrefix + $"the recorded test could not be saved to {path}: {e.Message}");
            Toast("The UI test could not be saved: " + e.Message);
        }
    }

    private Button? ButtonAt(Vector2 pos)
    {
        m_EventSystem ??= UIEventSystem.Current;
        if (m_EventSystem is null) return null;
        var hit = m_EventSystem.RaycastFirst(pos, _hits).SceneObject;
        var target = UIEventSystem.GetEventHandler<IOnPointerClick>(hit);
        return target?.GetComponent<Button>();
    }

    private Verdo_TestAsset Target => asset ??= new Verdo_TestAsset { Name = "recorded" };

    /// <summary>Appends a click on <paramref name="button"/>, with its scene path as it is now.</summary>
    public void CreateClickButton(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        Target.AddStep(new TestStepClickButton { button = button, path = TestStepBase.GetPath(button.SceneObject) });
    }

    /// <summary>Appends a step that runs <paramref name="code"/>.</summary>
    public void CreateLuaCode(string code) => Target.AddStep(new TestStepLuaCode { code = code ?? "" });

    /// <summary>While recording: appends a check that <paramref name="name"/> is the last opened window.</summary>
    public void CreateUIAdd(string name)
    {
        if (!m_recording) return;
        Target.AddStep(new TestStepUIAdd { name = name ?? "" });
    }

    /// <summary>Closing a window records nothing: the next window check covers what is open.</summary>
    public void CreateUIRemove() { }
}
