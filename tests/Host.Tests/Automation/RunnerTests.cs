/*
 * Runs small JSON tests through UITestRunner and checks its console lines, its log messages and
 * the quit code it leaves on the runtime. Run parses a test, adds a runner to the scene's frame
 * loop and steps the scene until a quit code appears, then returns the output as lines. Scripts
 * that fail while the game starts are tested on a host fixture instead of the scene, because the
 * start itself is what matters there.
 */
using System.Text;
using Host.Tests.Components;
using Verdo.Test;

namespace Host.Tests.Automation;

public sealed class RunnerTests : IDisposable
{
    private readonly ComponentScene _scene = new();
    private readonly StringWriter _output = new();

    public RunnerTests()
    {
        _scene.Run("""
            canvas = Engine.SceneObject.CreateUI("Canvas")
            canvas:AddComponent(UI.Canvas)
            ok = element("OK", canvas, 100, 100, 200, 100)
            ok:AddComponent(UI.Button).OnClick:AddListener(function() note("click") end)
            """);
    }

    public void Dispose() => _scene.Dispose();

    private string[] Run(string json, float settleBound = 15f, bool english = true)
    {
        var test = Verdo_TestAsset.Parse(Encoding.UTF8.GetBytes(json), "t.json", "t");
        using var runner = new UITestRunner(_scene.Runtime, test, _output) { SettleBound = settleBound, EnglishStepNames = english };
        _scene.Runtime.AddSystem(Engine.FramePhase.AfterRoutines, runner);
        // A set QuitCode means the run is over. The limit of 5000 frames keeps a runner that never
        // finishes from hanging the suite; the checks then fail.
        for (var i = 0; i < 5000 && _scene.Runtime.QuitCode is null; i++) _scene.Step();
        // Trimming also removes a carriage return, so the lines compare equal with either line
        // ending.
        return _output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    [Fact]
    public void A_passing_test_prints_a_line_per_step_in_english_logs_the_fixed_names_and_quits_with_0()
    {
        // The second step passes only if the click has already reached the button's listener, so
        // it checks the order as well.
        var lines = Run("""{"steps": [{"kind": "TestStepClickButton", "path": "/Canvas/OK"}, {"kind": "TestStepLuaCode", "code": "assert(noted() == 'click')"}]}""");

        Assert.Equal(["UI test t: 2 steps", "PASS 1/2 Click button /Canvas/OK", "PASS 2/2 Lua code assert(noted() == 'click')", "2 passed, 0 failed"], lines);
        // The english setting changes the console only; the log keeps the kinds' own names.
        Assert.Contains(_scene.Log, l => l.Message == "[Verdo][Test] PASS 1/2 点击按钮 /Canvas/OK");
        Assert.Contains(_scene.Log, l => l.Message == "[Verdo][Test] PASS 2/2 Lua 代码 assert(noted() == 'click')");
        Assert.Equal(0, _scene.Runtime.QuitCode);
    }

    [Fact]
    public void A_failing_step_is_named_the_rest_are_skipped_and_the_run_quits_with_1()
    {
        var lines = Run("""
            {"steps": [
              {"kind": "TestStepClickButton", "path": "/Canvas/OK"},
              {"kind": "TestStepClickButton", "path": "/Canvas/Missing"},
              {"kind": "TestStepUIAdd", "name": "Settings"}
            ]}
            """, english: false);

        // A Chinese console keeps the kinds' own names.
        Assert.Equal([
            "UI test t: 3 steps",
            "PASS 1/3 点击按钮 /Canvas/OK",
            "FAIL 2/3 点击按钮 /Canvas/Missing: no active scene object at '/Canvas/Missing'",
            "SKIP 3/3 UI Add Settings",
            "1 passed, 1 failed",
        ], lines);
        // A skipped step counts neither as passed nor as failed, and one failure is enough for
        // code 1.
        Assert.Equal(1, _scene.Runtime.QuitCode);
    }

    [Fact]
    public void The_next_step_waits_until_the_scripts_say_the_game_has_settled()
    {
        // The first step makes IsBusy true for one second of unscaled time; the second fails if it
        // runs before that second is over.
        var lines = Run("""
            {"steps": [
              {"kind": "TestStepLuaCode", "code": "busyUntil = Engine.Clock.UnscaledTime + 1\nUIManager = { IsBusy = function() return Engine.Clock.UnscaledTime < busyUntil end }"},
              {"kind": "TestStepLuaCode", "code": "assert(Engine.Clock.UnscaledTime >= busyUntil, 'ran before the game settled')"}
            ]}
            """);

        Assert.Equal("2 passed, 0 failed", lines[^1]);
    }

    [Fact]
    public void A_game_that_never_settles_is_waited_for_only_up_to_the_bound()
    {
        // IsBusy never turns false here, so only the 0.5 second bound lets the second step run,
        // less than 1 second after the first. The helper's default of 15 would be too long for
        // that check.
        var lines = Run("""
            {"steps": [
              {"kind": "TestStepLuaCode", "code": "UIManager = { IsBusy = function() return true end }\nstarted = Engine.Clock.UnscaledTime"},
              {"kind": "TestStepLuaCode", "code": "assert(Engine.Clock.UnscaledTime - started < 1)"}
            ]}
            """, settleBound: 0.5f);

        Assert.Equal("2 passed, 0 failed", lines[^1]);
    }

    [Theory]
    [InlineData("error('the entry script broke')", "the game's scripts did not start: script error: ", "the entry script broke")]
    [InlineData("function LuaUpdate() error('the first update broke') end", "the game failed as it started: script error: ", "the first update broke")]
    public void A_game_whose_scripts_fail_to_start_fails_the_run(string entry, string reason, string error)
    {
        using var host = new HostFixture();
        var output = new StringWriter();
        var test = Verdo_TestAsset.Parse("""{"steps": [{"kind": "TestStepUIAdd", "name": "Settings"}]}"""u8, "t.json", "t");
        // Attached before Start, so that the runner is already there when the entry script fails.
        using var runner = UITestRunner.Attach(host.Runtime, test, output);
        host.Start(entry);
        for (var i = 0; i < 600 && host.Runtime.QuitCode is null; i++) host.Frames(1);

        Assert.Equal(1, host.Runtime.QuitCode);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var failure = lines.Single(l => l.Contains(reason));
        Assert.Contains(error, failure);
        // No step ran, so both counts are 0, yet the quit code is 1: the counts alone do not tell
        // whether a run was good.
        Assert.Equal(["SKIP 1/1 UI Add Settings", "0 passed, 0 failed"], lines[^2..]);
    }
}
