/*
 * Tests the recorder that turns a person's taps into a saved UI test, and the input module that
 * injects touches. Each test gets a scene with an OK button and a drag pad, and a newly installed
 * recorder that saves into a temporary folder. F1 starts and stops a recording; in between, taps
 * on the button and the windows its listener reports become steps of an asset, which is written to
 * a file on stopping. The steps are mostly checked by joining their descriptions into one line.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using Host.Tests.Components;
using Verdo.Test;

namespace Host.Tests.Automation;

public sealed class RecorderTests : IDisposable
{
    private readonly ComponentScene _scene = new();
    private readonly string _saveDir = Directory.CreateTempSubdirectory("recorded-").FullName;
    private readonly TestInputRecorder _recorder;

    public RecorderTests()
    {
        // A button whose click opens a "window" the way the game's scripts report one to the recorder.
        _scene.Run("""
            canvas = Engine.SceneObject.CreateUI("Canvas")
            canvas:AddComponent(UI.Canvas)
            ok = element("OK", canvas, 100, 100, 200, 100)
            ok:AddComponent(UI.Button).OnClick:AddListener(function()
                note("click")
                CLR.Verdo.Test.TestInputRecorder.instance:CreateUIAdd("Dialog")
            end)
            ok:AddComponent(CLR.LuaPointerClickHandler).OnLuaPointerClick = function() note("script") end
            pad = element("Pad", canvas, 400, 100, 200, 200)
            pad:AddComponent(CLR.LuaDragHandler).OnLuaDrag = function(e) note("drag " .. math.floor(e.Position.X)) end
            """);
        // The button's listener looks up TestInputRecorder.instance only when it is clicked, so
        // the recorder can be installed after the script has run.
        _recorder = TestInputRecorder.Install();
        _recorder.SaveDirectory = _saveDir;
        _scene.Step();
    }

    public void Dispose()
    {
        _scene.Dispose();
        Directory.Delete(_saveDir, true);
    }

    /// <summary>
    /// F1 toggles the recording, so a test needs two calls to get a saved file.
    /// </summary>
    private void PressF1()
    {
        _scene.Input.TapKey(KeyCode.F1);
        _scene.Step();
    }

    private void Press(Vector2 at, Vector2 releaseAt)
    {
        _scene.Input.BeginTouch(0, at);
        // A frame passes between the touch and its release, so the scene handles them in separate
        // frames.
        _scene.Step();
        _scene.Input.EndTouch(0, releaseAt);
        _scene.Step();
    }

    private static string Describe(Verdo_TestAsset asset) => string.Join(" | ", asset.steps.Select(s => s.Describe()));

    [Fact]
    public void Two_F1_presses_record_taps_on_buttons_and_the_windows_they_open_then_save_the_test()
    {
        Assert.Same(_recorder, TestInputRecorder.instance);
        Assert.False(_recorder.isRecording);
        PressF1();
        Assert.True(_recorder.isRecording);

        Press(new Vector2(150, 150), new Vector2(154, 147)); // a tap: 5 px from its press
        Press(new Vector2(150, 150), new Vector2(156, 150)); // moved 6 px: not a tap, though the button still clicks and opens its window
        Press(new Vector2(150, 150), new Vector2(500, 150)); // released off the button
        Press(new Vector2(50, 50), new Vector2(50, 50));     // no button under it

        PressF1();
        Assert.False(_recorder.isRecording);

        var saved = _recorder.LastSavedPath!;
        Assert.StartsWith(_saveDir, saved);
        Assert.Contains(_scene.Log, l => l.Message == TestInputRecorder.LogPrefix + "recording stopped: 3 steps saved to " + saved);
        var asset = Verdo_TestAsset.LoadFile(saved);
        // The first tap gives the click and its Dialog. The 6 px one gives only a Dialog, since
        // the button still ran its listener. The other two give nothing, which makes three steps.
        Assert.Equal("点击按钮 /Canvas/OK | UI Add Dialog | UI Add Dialog", Describe(asset));
        Assert.Equal(Describe(_recorder.asset!), Describe(asset));

        // Replayed, the recorded click clicks the same button.
        MyTestExecuter.Register();
        Assert.True(asset.steps[0].Execute().IsCompletedSuccessfully);
        Assert.EndsWith("click,script", _scene.Noted());
    }

    /// <summary>
    /// The platform's prompts are not part of a replay (it starts past them), so their taps are left out and
    /// a recording made from a new data directory replays; the start and the stop are shown as toasts.
    /// </summary>
    [Fact]
    public void Taps_on_the_platform_prompts_are_left_out_and_start_and_stop_are_shown()
    {
        var prompt = new Engine.Platform.PlatformWindow("Sign-in Window", "Sign in", "Who are you?");
        var guest = prompt.AddButton("Guest Button", "Play as guest", () => { });
        _scene.Step();
        PressF1();
        Assert.Contains(Engine.Platform.ToastQueue.Current.Visible, t => t.Text == "Recording a UI test: F1 stops and saves it");
        var b = guest.SceneObject.RectTransform!.WorldBounds;
        // The tap aims at the middle of the prompt's button, wherever the layout has put it.
        var centre = new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2);
        Press(centre, centre);
        Assert.True(TestInputRecorder.IsPlatformPrompt(guest.SceneObject));
        // Only the tap made after the prompt is closed becomes a step, together with the Dialog it
        // opens: hence 2 steps saved and 1 tap left out.
        prompt.Close();
        _scene.Step();
        Press(new Vector2(150, 150), new Vector2(150, 150));
        PressF1();

        Assert.Equal(1, _recorder.PromptTapsLeftOut);
        Assert.Equal("点击按钮 /Canvas/OK | UI Add Dialog", Describe(Verdo_TestAsset.LoadFile(_recorder.LastSavedPath!)));
        Assert.Contains(_scene.Log, l => l.Message.StartsWith(TestInputRecorder.LogPrefix + "not recorded: /Sign-in Window/Panel/Guest Button", StringComparison.Ordinal));
        Assert.Contains(Engine.Platform.ToastQueue.Current.Visible, t => t.Text == "UI test saved: 2 steps\n" + _recorder.LastSavedPath);
        Assert.False(TestInputRecorder.IsPlatformPrompt(SceneObject.Find("/Canvas/OK")!));
    }

    [Fact]
    public void Outside_recording_only_window_steps_are_dropped()
    {
        var button = SceneObject.Find("/Canvas/OK")!.GetComponent<Button>()!;
        _recorder.CreateUIAdd("Ignored");
        _recorder.CreateClickButton(button);
        _recorder.CreateLuaCode("print('x')");
        _recorder.CreateUIRemove();
        // This tap's listener also reports a Dialog, which is dropped just as "Ignored" was, so
        // the count below stays at 2.
        Press(new Vector2(150, 150), new Vector2(150, 150)); // taps are not recorded either

        var click = Assert.IsType<TestStepClickButton>(_recorder.asset!.steps[0]);
        Assert.Same(button, click.button);
        Assert.Equal("/Canvas/OK", click.path);
        Assert.Equal("Lua 代码 print('x')", _recorder.asset.steps[1].Describe());
        Assert.Equal(2, _recorder.asset.steps.Count);
    }

    [Fact]
    public void A_new_recording_starts_a_new_test()
    {
        PressF1();
        Press(new Vector2(150, 150), new Vector2(150, 150));
        PressF1();
        var first = _recorder.asset;
        PressF1();
        // The third F1 puts a new asset object in place, so code that holds the earlier one keeps
        // a separate test.
        Assert.NotSame(first, _recorder.asset);
        Assert.Empty(_recorder.asset!.steps);
    }

    [Fact]
    public void The_input_module_injects_touches_and_drags_like_a_finger()
    {
        var module = new TestInputModule(UIEventSystem.Current!);

        // Press and release at the same point make up one click, with no frame stepped in between.
        module.Touch(new Vector2(150, 150), pressed: true, released: false);
        module.Touch(new Vector2(150, 150), pressed: false, released: true);
        Assert.True(_scene.Input.TouchesDriveMouse);
        module.Drag(new Vector2(450, 150));
        module.Drag(new Vector2(40, 40)); // over nothing: no drag handler gets it

        // 450 is the drag position's x, rounded down by the pad's handler. The exact list also
        // proves that the drag to (40, 40) noted nothing and that the button's listener runs
        // before its script handler.
        Assert.Equal("click,script,drag 450", _scene.Noted());
    }
}
