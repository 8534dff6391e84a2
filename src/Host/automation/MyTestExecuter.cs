using System.Text;
using Engine;
using Engine.Lua;
using Engine.UI;

namespace Verdo.Test;

/// <summary>How each kind of recorded step runs in the game.</summary>
public static class MyTestExecuter
{
    /// <summary>The chunk name the Lua steps run under.</summary>
    public const string ChunkName = "chunk";

    /// <summary>
    /// Sets the handlers of the three step kinds. Each does its work at once and returns a completed task:
    /// successful, or failed with what went wrong. Pacing between steps is the runner's affair.
    /// </summary>
    public static void Register()
    {
        TestStepClickButton.onExecute = ClickButton;
        TestStepLuaCode.onExecute = step => RunLua(step.code);
        TestStepUIAdd.onExecute = LastWindowCheck;
    }

    /// <summary>The Lua side of the steps (UITestSteps.lua), evaluated once per script state.</summary>
    internal static LuaTable? Helpers(LuaState env)
    {
        if (_helpersOf == env && _helpers is { IsDisposed: false }) return _helpers;
        _helpers?.Dispose();
        _helpers = env.Evaluate<LuaTable>(EmbeddedLua.Read(typeof(MyTestExecuter).Assembly, "UITestSteps.lua"), "=UITestSteps");
        _helpersOf = env;
        return _helpers;
    }

    private static LuaState? _helpersOf;
    private static LuaTable? _helpers;

    private static Task ClickButton(TestStepClickButton step)
    {
        if (string.IsNullOrEmpty(step.path)) return Fail("the step has no path");
        var so = SceneObject.Find(step.path.StartsWith('/') ? step.path : "/" + step.path);
        if (so is null || !so.ActiveInTree) return Fail($"no active scene object at '{step.path}'");
        var button = so.GetComponent<Button>();
        if (button is null) return Fail($"'{step.path}' has no button");
        if (!button.IsInteractable) return Fail($"the button at '{step.path}' is not interactable");

        // Everything that listens for a click on this object runs: the button's own click event and the
        // scripts' click forwarders beside it. A listener that fails only logs, so the log is watched.
        var errors = CaptureErrors(() =>
        {
            button.OnClick.Invoke();
            var system = UIEventSystem.Current;
            if (system is null) return;
            var data = new PointerEventData(system) { Button = PointerButton.Left, ClickArmed = true, ClickCount = 1 };
            var comps = so.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is IOnPointerClick handler and not Button && comps[i].IsEnabledInTree)
                    handler.OnPointerClick(data);
            }
        });
        return errors is null ? Task.CompletedTask : Fail($"clicking '{step.path}' raised an error: {errors}");
    }

    private static Task RunLua(string code)
    {
        var env = LuaManager.TryGetInstance()?.LuaEnvironment;
        if (env is null) return Fail("there is no script state to run the step in");
        try
        {
            env.Run(code, ChunkName);
            return Task.CompletedTask;
        }
        catch (LuaScriptException e)
        {
            return Task.FromException(e);
        }
    }

    /// <summary>Checks that the window the scripts opened last has the step's name.</summary>
    private static Task LastWindowCheck(TestStepUIAdd step)
    {
        var env = LuaManager.TryGetInstance()?.LuaEnvironment;
        if (env is null) return Fail("there is no script state to run the step in");
        try
        {
            using var check = Helpers(env)!.GetFunction("lastWindowIs")!;
            check.Call(step.name ?? "");
            return Task.CompletedTask;
        }
        catch (LuaScriptException e)
        {
            return Task.FromException(e);
        }
    }

    private static string? CaptureErrors(Action action)
    {
        string? first = null;
        LogReceiver receiver = (message, _, kind) =>
        {
            if (kind >= LogKind.Error) first ??= message;
        };
        EngineLog.AddReceiver(receiver);
        try
        {
            action();
        }
        finally
        {
            EngineLog.RemoveReceiver(receiver);
        }
        return first;
    }

    private static Task Fail(string message) => Task.FromException(new TestStepException(message));
}

/// <summary>A recorded step that could not do what it records.</summary>
public sealed class TestStepException : Exception
{
    public TestStepException(string message) : base(message) { }
}
