/*
 * Executes each kind of test step directly, without a runner, and checks the task it returns. The
 * constructor registers the step handlers and builds a canvas with a working button, an element
 * without a button, inactive objects and a button whose listener throws. Failures are expected
 * inside the task, never as an exception from Execute. The handlers are static and outlive a test,
 * so tests that replace one register the defaults again.
 */
using Engine;
using Engine.Lua;
using Host.Tests.Components;
using Verdo.Test;

namespace Host.Tests.Automation;

public sealed class TestStepTests : IDisposable
{
    private readonly ComponentScene _scene = new();

    public TestStepTests()
    {
        MyTestExecuter.Register();
        // A canvas with a panel holding a button whose click event and script click forwarder both note the click.
        _scene.Run("""
            canvas = Engine.SceneObject.CreateUI("Canvas")
            canvas:AddComponent(UI.Canvas)
            panel = element("Panel", canvas, 0, 0, 720, 1280)
            ok = element("OK", panel, 100, 100, 200, 100)
            okButton = ok:AddComponent(UI.Button)
            okButton.OnClick:AddListener(function() note("button") end)
            ok:AddComponent(CLR.LuaPointerClickHandler).OnLuaPointerClick = function() note("script") end
            plain = element("Plain", panel, 400, 100, 200, 100)
            hidden = element("Hidden", panel, 100, 400, 200, 100)
            hidden:AddComponent(UI.Button)
            hidden:SetActive(false)
            shut = element("Shut", canvas, 0, 0, 10, 10)
            inner = element("Inner", shut, 0, 0, 10, 10)
            inner:AddComponent(UI.Button)
            shut:SetActive(false)
            broken = element("Broken", panel, 400, 400, 200, 100)
            broken:AddComponent(UI.Button).OnClick:AddListener(function() error("the listener broke") end)
            function UIManager_window(name) UIManager = { GetLastWindow = function() return name and { Name = name } or nil end } end
            """);
        _scene.Step();
    }

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Paths_run_from_the_root_object_down()
    {
        // Find accepts a bare name here, while GetPath gives the full path with a leading slash,
        // the form the click steps use.
        var canvas = SceneObject.Find("Canvas")!;
        Assert.Equal("/Canvas", TestStepBase.GetPath(canvas));
        Assert.Equal("/Canvas/Panel/OK", TestStepBase.GetPath(SceneObject.Find("OK")!));
    }

    [Fact]
    public void A_click_step_runs_every_click_listener_of_the_button_at_its_path_at_once()
    {
        // No scene step follows, so the click and both listeners must have run inside Execute
        // itself.
        var task = new TestStepClickButton { path = "/Canvas/Panel/OK" }.Execute();

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal("button,script", _scene.Noted());
    }

    /// <summary>
    /// Hidden is inactive itself, while Inner is inactive only through its parent Shut; both count
    /// as not found. Plain is found but has no button, and Broken is clicked but its listener
    /// throws.
    /// </summary>
    [Theory]
    [InlineData("/Canvas/Panel/Missing", "no active scene object at '/Canvas/Panel/Missing'")]
    [InlineData("/Canvas/Panel/Hidden", "no active scene object")]
    [InlineData("/Canvas/Shut/Inner", "no active scene object")]
    [InlineData("/Canvas/Panel/Plain", "'/Canvas/Panel/Plain' has no button")]
    [InlineData("", "the step has no path")]
    [InlineData("/Canvas/Panel/Broken", "the listener broke")]
    public void A_click_step_that_cannot_click_fails_its_task_without_throwing(string path, string reason)
    {
        var task = new TestStepClickButton { path = path }.Execute();

        Assert.True(task.IsFaulted);
        Assert.Contains(reason, task.Exception!.InnerException!.Message);
        // The OK button's listener notes "button", so this shows that a failed step did not click
        // that one instead.
        Assert.DoesNotContain("button", _scene.Noted());
    }

    /// <summary>
    /// The comparison is exact: case, a missing letter and a trailing space all matter. The rows
    /// with apostrophes show that a quote in a name is compared as plain text and does not end the
    /// name early.
    /// </summary>
    [Theory]
    [InlineData("Settings", "Settings", true)]
    [InlineData("Settings", "Setting", false)]
    [InlineData("Settings", "settings", false)]
    [InlineData("Settings", "Settings ", false)]
    [InlineData("Win's", "Win's", true)]
    [InlineData("Settings", "x' or 'Settings", false)]
    [InlineData(null, "Settings", false)]
    public void A_window_step_passes_only_for_the_exact_name_of_the_last_window(string? lastWindow, string expected, bool passes)
    {
        // Lua's [[ ]] strings need no escapes, so "Win's" can be inserted as it stands. The nil
        // case makes GetLastWindow return nil, which the failure message reports as "none".
        _scene.Run(lastWindow is null ? "UIManager_window(nil)" : $"UIManager_window([[{lastWindow}]])");

        var task = new TestStepUIAdd { name = expected }.Execute();

        Assert.Equal(passes, task.IsCompletedSuccessfully);
        if (!passes)
            Assert.Contains("the last window is " + (lastWindow ?? "none"), task.Exception!.InnerException!.Message);
    }

    [Fact]
    public void A_lua_step_runs_in_the_hosts_state_as_chunk_and_carries_its_error()
    {
        Assert.True(new TestStepLuaCode { code = "note('ran')" }.Execute().IsCompletedSuccessfully);
        Assert.Equal("ran", _scene.Noted());

        var failed = new TestStepLuaCode { code = "local x = nil\nreturn x.field" }.Execute();
        Assert.True(failed.IsFaulted);
        // The script exception is carried as it is, not wrapped in another type, so its message
        // still gives the script position.
        var error = Assert.IsType<LuaScriptException>(failed.Exception!.InnerException);
        Assert.StartsWith("chunk:2:", error.Message);
    }

    [Fact]
    public void The_base_step_completes_at_once_and_a_kind_without_handler_fails()
    {
        var step = new TestStepBase();
        Assert.Equal("基类", step.stepName);
        Assert.True(step.Execute().IsCompletedSuccessfully);

        // Without a handler the step must return a failed task and leave the code unrun, which the
        // empty notes confirm.
        TestStepLuaCode.onExecute = null;
        try
        {
            var task = new TestStepLuaCode { code = "note('ran')" }.Execute();
            Assert.True(task.IsFaulted);
            Assert.Contains("No handler", task.Exception!.InnerException!.Message);
            Assert.Equal("", _scene.Noted());
        }
        finally
        {
            // Restores the static handlers even if an assertion fails; otherwise later tests could
            // run with no Lua handler.
            MyTestExecuter.Register();
        }
    }

    [Fact]
    public void A_handler_that_throws_fails_the_task_instead()
    {
        // The handler throws before it returns any task, so Execute has to catch the exception and
        // turn it into a failed task.
        TestStepUIAdd.onExecute = _ => throw new InvalidOperationException("handler broke");
        try
        {
            var task = new TestStepUIAdd { name = "x" }.Execute();
            Assert.Equal("handler broke", task.Exception!.InnerException!.Message);
        }
        finally
        {
            MyTestExecuter.Register();
        }
    }
}
