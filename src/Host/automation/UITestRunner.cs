using Engine;
using Engine.Lua;
using Engine.Tweening;

namespace Verdo.Test;

/// <summary>
/// Plays a recorded UI test in the running game, one frame-stepped state machine: it waits until the
/// scripts have started, registers the step handlers, and then for each step lets the game settle, runs
/// the step and awaits its task. A step passes when its task succeeds and no script error reaches the host
/// before the game has settled again. After a failure the remaining steps are skipped (they would act on a
/// game in another state than the one they were recorded in). Prints one line per step and a closing
/// "N passed, M failed" line, then asks the engine to quit with 0 (all passed) or 1.
/// </summary>
public sealed class UITestRunner : IFrameSystem, IDisposable
{
    public const int ExitPassed = 0;
    public const int ExitFailed = 1;

    private enum Phase { WaitingForScripts, Settling, Awaiting, Done }

    private readonly EngineRuntime _runtime;
    private readonly Verdo_TestAsset _test;
    private readonly TextWriter _output;
    private readonly Action<string>? _screenshot;
    private readonly string? _screenshotDirectory;
    private Phase _phase = Phase.WaitingForScripts;
    private float _phaseStart;
    private int _idleFrames;
    private int _next;
    private Task? _running;
    private string? _stepError;

    /// <param name="screenshot">Writes the current frame to a PNG file (the window only).</param>
    /// <param name="screenshotDirectory">Where a failing step's picture goes (with <paramref name="screenshot"/>).</param>
    public UITestRunner(EngineRuntime runtime, Verdo_TestAsset test, TextWriter output, Action<string>? screenshot = null, string? screenshotDirectory = null)
    {
        _runtime = runtime;
        _test = test;
        _output = output;
        _screenshot = screenshot;
        _screenshotDirectory = screenshotDirectory;
        LuaManager.ScriptErrorRaised += OnScriptError;
    }

    /// <summary>Game seconds the scripts may take to start (boot and code update included).</summary>
    public float StartTimeout { get; init; } = 120f;

    /// <summary>Game seconds the game may take to settle before a step; past it the step runs anyway.</summary>
    public float SettleBound { get; init; } = 15f;

    /// <summary>Idle frames in a row that count as settled.</summary>
    public int SettleFrames { get; init; } = 3;

    /// <summary>Game seconds a step's task may take.</summary>
    public float StepTimeout { get; init; } = 30f;

    /// <summary>
    /// The console lines name the step kinds in English, unless the console's language is Chinese; the
    /// log keeps the kinds' fixed names.
    /// </summary>
    public bool EnglishStepNames { get; init; } = System.Globalization.CultureInfo.CurrentUICulture.TwoLetterISOLanguageName != "zh";

    public int Passed { get; private set; }

    public int Failed { get; private set; }

    /// <summary>Adds a runner to the frame loop.</summary>
    public static UITestRunner Attach(EngineRuntime runtime, Verdo_TestAsset test, TextWriter output, Action<string>? screenshot = null, string? screenshotDirectory = null)
    {
        var runner = new UITestRunner(runtime, test, output, screenshot, screenshotDirectory);
        // Nobody answers the platform's prompts (privacy consent, sign-in) during a replay: they take the road
        // of a run without a window, so a test replays the same in the window and headless.
        Engine.Platform.PlayerPrompts.Override = false;
        runtime.SetService(runner);
        runtime.AddSystem(FramePhase.AfterRoutines, runner);
        return runner;
    }

    public void RunPhase(FramePhase phase)
    {
        if (_phase == Phase.Done || _runtime.QuitCode is not null) return;
        switch (_phase)
        {
            case Phase.WaitingForScripts:
                WaitForScripts();
                break;
            case Phase.Settling:
                Settle();
                break;
            case Phase.Awaiting:
                Await();
                break;
        }
    }

    private float Elapsed => Clock.UnscaledTime - _phaseStart;

    private void Enter(Phase phase)
    {
        _phase = phase;
        _phaseStart = Clock.UnscaledTime;
        _idleFrames = 0;
    }

    private void WaitForScripts()
    {
        var manager = LuaManager.TryGetInstance();
        if (manager is { State: LuaHostState.Active, LuaEnvironment: not null })
        {
            _output.WriteLine($"UI test {_test.Name}: {_test.steps.Count} steps");
            MyTestExecuter.Register();
            _stepError = null;
            Enter(Phase.Settling);
            return;
        }
        if (_stepError is not null || Elapsed > StartTimeout)
        {
            _output.WriteLine($"UI test {_test.Name}: the game's scripts did not start" + (_stepError is null ? $" within {StartTimeout:0} s" : ": " + _stepError));
            Finish(skippedFrom: 0, startFailed: true);
        }
    }

    private void Settle()
    {
        var busy = GameIsBusy();
        _idleFrames = busy ? 0 : _idleFrames + 1;
        if (_idleFrames < SettleFrames && Elapsed < SettleBound) return;

        // The step before (if any) is judged once the game has settled after it.
        if (_next > 0 && !Report(_next - 1)) return;
        if (_next == 0 && _stepError is not null)
        {
            _output.WriteLine($"UI test {_test.Name}: the game failed as it started: {_stepError}");
            Finish(skippedFrom: 0, startFailed: true);
            return;
        }
        if (_next >= _test.steps.Count)
        {
            Finish(skippedFrom: _test.steps.Count);
            return;
        }
        _stepError = null;
        _running = _test.steps[_next].Execute();
        _next++;
        Enter(Phase.Awaiting);
        Await();
    }

    private void Await()
    {
        if (_running is { IsCompleted: false } && Elapsed < StepTimeout) return;
        if (_running is { IsCompleted: false }) _stepError = $"the step did not finish within {StepTimeout:0} s";
        else if (_running is { IsFaulted: true } t) _stepError = FailureText(t.Exception!);
        _running = null;
        Enter(Phase.Settling);
    }

    /// <summary>Prints the line of step <paramref name="index"/>; false (and the run ends) when it failed.</summary>
    private bool Report(int index)
    {
        var step = _test.steps[index];
        if (_stepError is null)
        {
            Passed++;
            Line(index, "PASS", "");
            return true;
        }
        Failed++;
        Line(index, "FAIL", ": " + _stepError);
        TakeScreenshot(index);
        Finish(skippedFrom: index + 1);
        return false;
    }

    private void Finish(int skippedFrom, bool startFailed = false)
    {
        for (var i = skippedFrom; i < _test.steps.Count; i++) Line(i, "SKIP", "");
        _output.WriteLine($"{Passed} passed, {Failed} failed");
        _output.Flush();
        _phase = Phase.Done;
        _runtime.RequestQuit(Failed == 0 && !startFailed ? ExitPassed : ExitFailed);
    }

    /// <summary>A step's line: on the console with the kind's name for the console's language, in the log with its fixed name.</summary>
    private void Line(int index, string verdict, string tail)
    {
        var step = _test.steps[index];
        var count = $"{index + 1}/{_test.steps.Count} ";
        _output.WriteLine(verdict + " " + count + step.Describe(EnglishStepNames) + tail);
        EngineLog.Info(LogPrefix + verdict + " " + count + step.Describe() + tail);
    }

    private const string LogPrefix = "[Verdo][Test] ";

    private void TakeScreenshot(int index)
    {
        if (_screenshot is null || _screenshotDirectory is null) return;
        var path = Path.Combine(_screenshotDirectory, $"{_test.Name}-step{index + 1}.png");
        try
        {
            _screenshot(path);
            _output.WriteLine("  screenshot: " + path);
        }
        catch (IOException e)
        {
            _output.WriteLine("  no screenshot: " + e.Message);
        }
    }

    /// <summary>
    /// Busy while an engine tween that ends runs, or while the scripts say so ("UIManager.IsBusy()", when
    /// they offer it: the game's own tweens and transitions). Endless (looping) animations do not count.
    /// </summary>
    private bool GameIsBusy()
    {
        if (Tweens.AnyEnding) return true;
        var env = LuaManager.TryGetInstance()?.LuaEnvironment;
        if (env is null) return false;
        try
        {
            using var busy = MyTestExecuter.Helpers(env)!.GetFunction("busy")!;
            return busy.Invoke<bool>();
        }
        catch (LuaScriptException e)
        {
            _stepError ??= "UIManager.IsBusy failed: " + e.Message;
            return false;
        }
    }

    private void OnScriptError(LuaScriptException e) => _stepError ??= "script error: " + e.Message;

    private static string FailureText(AggregateException e)
    {
        var inner = e.InnerExceptions.Count == 1 ? e.InnerExceptions[0] : e;
        return inner.Message;
    }

    public void Dispose() => LuaManager.ScriptErrorRaised -= OnScriptError;
}
