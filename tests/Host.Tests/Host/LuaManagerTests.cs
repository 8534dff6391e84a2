/*
 * Takes LuaManager through its life with small entry scripts on the real host: start, handover to
 * the scripts, callbacks, disabling, destruction and restart. A test usually calls Start on its
 * HostFixture, then Frames, and reads the manager's handles, the log and globals set by the
 * script. After Start the Lua state exists but the entry script hasn't run, so script globals have
 * values only after a frame. The component classes at the end count the calls made to them.
 */
using Engine;
using Engine.Lua;
using Engine.Tweening;

namespace Host.Tests;

public sealed class LuaManagerTests : IDisposable
{
    /// <summary>
    /// Defines the six functions that the manager picks up as handles and counts some of their
    /// calls in a global table. Pause arguments are stored as strings because table.concat doesn't
    /// accept booleans.
    /// </summary>
    private const string RecordingEntry = """
        calls = { update = 0, fixed = 0, pauses = {} }
        function LuaUpdate() calls.update = calls.update + 1 end
        function LuaEditorUpdate() end
        function LuaFixedUpdate() calls.fixed = calls.fixed + 1 end
        function LuaApplicationPause(resumed) calls.pauses[#calls.pauses + 1] = tostring(resumed) end
        function LuaDestroy() print("LuaDestroy ran") end
        function CreateLuaComponent(so, class) return setmetatable({ sceneObject = so }, { __index = class }) end
        print("entry ran")
        """;

    private readonly HostFixture _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Read from the manager on each use, so after a restart it gives the new state; tests that
    /// need the old one keep it in a local.
    /// </summary>
    private LuaState Lua => _host.Manager.LuaEnvironment!;

    [Fact]
    public void StartPreparesTheHostAndTheFirstFrameHandsOverToTheScripts()
    {
        _host.Start(RecordingEntry);
        var manager = _host.Manager;
        Assert.NotNull(manager.LuaEnvironment);
        Assert.Equal(LuaHostState.Created, manager.State);
        // The handles are bound by the first frame, not by the start.
        Assert.Null(manager.LuaUpdate);
        Assert.True(_host.Runtime.PackedFiles.Initialised);
        Assert.False(_host.Runtime.Roots.Single(r => r.Name == "Reporter").ActiveFlag); // the reporter switch is off in the settings
        Assert.Contains("[LuaManager] CreateLuaEnvironment", _host.LogLines);
        Assert.DoesNotContain("[LuaManager] ActiveLua", _host.LogLines);

        _host.Frames(1);
        var lines = _host.LogLines.ToList();
        // IndexOf gives -1 for a missing line. The first line is known to be present from the
        // check above, so the two comparisons together prove that the other two are present and in
        // order.
        Assert.True(lines.IndexOf("[LuaManager] CreateLuaEnvironment") < lines.IndexOf("[LuaManager] ActiveLua"));
        Assert.True(lines.IndexOf("[LuaManager] ActiveLua") < lines.IndexOf("entry ran"));
        Assert.Equal(LuaHostState.Active, manager.State);
        Assert.All(new object?[] { manager.LuaUpdate, manager.LuaEditorUpdate, manager.LuaFixedUpdate, manager.LuaDestroy, manager.LuaApplicationPause, manager.CreateLuaComponent },
            Assert.NotNull);

        _host.WriteScene("Other", """{ "objects": [ { "name": "Board" } ] }""");
        _host.Runtime.LoadScene("Other");
        Assert.Same(manager, LuaManager.Instance); // survives scene loads
        // Canvas came from the start scene; its absence shows that the load really replaced that
        // scene while the manager stayed.
        Assert.Null(SceneObject.Find("Canvas"));
    }

    [Fact]
    public void AStartSceneWithoutCanvasStopsTheStartWithAnError()
    {
        _host.Start(RecordingEntry, withCanvas: false);
        // Start returns normally; the failure shows up as a logged exception and as a missing Lua
        // state.
        Assert.Contains(_host.Log, l => l.Kind == LogKind.Exception && l.Message.Contains("\"Canvas\""));
        Assert.Null(_host.Manager.LuaEnvironment);
    }

    [Fact]
    public void CallbacksRunPerFramePerFixedStepAndOnPause()
    {
        _host.Start(RecordingEntry);
        _host.Frames(1);
        // The counter joins after the first frame, so the equality below also requires that
        // LuaFixedUpdate didn't run during that frame.
        var counter = _host.Manager.SceneObject.AddComponent<FixedStepCounter>();
        _host.Frames(30);
        _host.Runtime.SetPaused(true);
        _host.Runtime.SetPaused(false);

        // 1 + 30 frames: the scripts already get an update in the frame that activates them.
        Assert.Equal(31L, Lua.Evaluate<long>("return calls.update"));
        // Without this the comparison of the two counts could pass as 0 equals 0.
        Assert.True(counter.Steps > 0);
        Assert.Equal(counter.Steps, Lua.Evaluate<long>("return calls.fixed"));
        // The argument says "resumed", the reverse of paused: SetPaused(true) arrives as false,
        // SetPaused(false) as true.
        Assert.Equal("false,true", Lua.Evaluate<string>("return table.concat(calls.pauses, ',')"));
    }

    [Fact]
    public void DisableReleasesScriptHoldersCallsLuaDestroyAndClearsTweensThenDestroyDisposesTheState()
    {
        _host.Start(RecordingEntry);
        _host.Frames(1);
        var hidden = new SceneObject("Hidden");
        var disposable = hidden.AddComponent<DisposableProbe>();
        var handler = hidden.AddComponent<EventHandlerProbe>();
        // The holders sit on an inactive object, so a search limited to active objects would miss
        // them.
        hidden.SetActive(false);
        // The delay is far longer than the test runs, so the count can reach zero only by
        // clearing.
        Tweens.DelayedCall(100f, () => { });
        var manager = _host.Manager;
        var state = manager.LuaEnvironment!;

        manager.Enabled = false;
        Assert.Equal(1, disposable.Disposed);
        Assert.Equal(1, handler.Cleared);
        Assert.Single(_host.LogLines, l => l == "LuaDestroy ran");
        Assert.Null(manager.LuaUpdate);
        Assert.Null(manager.CreateLuaComponent);
        Assert.Equal(0, Tweens.ActiveCount);
        // Disabling keeps the Lua state alive; it is destroying the object that disposes it.
        Assert.False(state.IsDisposed);

        EngineObject.DestroyNow(manager.SceneObject);
        Assert.True(state.IsDisposed);
        Assert.Null(manager.LuaEnvironment);
        Assert.Equal(0, manager.GetMemory());
    }

    [Fact]
    public void AnEntryScriptErrorLeavesTheHandlesEmpty()
    {
        // LuaUpdate is already defined when the error is raised, so it exists as a global; the
        // handle must stay empty all the same because the script didn't finish.
        _host.Start("function LuaUpdate() end\nerror('boom at entry')");
        _host.Frames(2);
        Assert.Contains(_host.Log, l => l.Kind == LogKind.Exception && l.Message.Contains("boom at entry"));
        Assert.Null(_host.Manager.LuaUpdate);
        Assert.Equal(LuaHostState.Created, _host.Manager.State);
    }

    [Fact]
    public void RestartGivesAFreshStateAndHandlesOnTheNextTweenAdvanceAndKeepsLuaBISend()
    {
        // The added LuaUpdate replaces the counting one from RecordingEntry. It asks for a restart
        // from inside a callback once a test sets wantRestart, and sink serves as a handler that
        // can be fetched by name.
        _host.Start(RecordingEntry + "\nfunction sink(k, j) end\nfunction LuaUpdate() if wantRestart then wantRestart = false; CLR.LuaManager.Instance:Restart() end end");
        _host.Frames(1);
        var manager = _host.Manager;
        var oldState = manager.LuaEnvironment!;
        var oldUpdate = manager.LuaUpdate;
        manager.LuaBISend = oldState.GetGlobal<LuaAction<string, string>>("sink");
        var send = manager.LuaBISend;

        // Restart drops the handles at once but leaves the old state undisposed; the replacement
        // happens during the next frame.
        manager.Restart();
        Assert.Equal(LuaHostState.Restarting, manager.State);
        Assert.Null(manager.LuaUpdate);
        Assert.Null(manager.LuaApplicationPause);
        Assert.False(oldState.IsDisposed);

        _host.Frames(1);
        Assert.True(oldState.IsDisposed);
        Assert.NotSame(oldState, manager.LuaEnvironment);
        Assert.Equal(LuaHostState.Active, manager.State);
        Assert.NotNull(manager.LuaUpdate);
        Assert.NotSame(oldUpdate, manager.LuaUpdate);
        Assert.Same(send, manager.LuaBISend);
        Assert.Equal(2, _host.LogLines.Count(l => l == "entry ran"));
        manager.BISend("after", "restart"); // the kept handle's state is gone: nothing is called, nothing fails

        // Restart asked for from inside a script callback replaces the state after that callback returned.
        var second = manager.LuaEnvironment!;
        // One frame has to cover it all: LuaUpdate asks for the restart, the callback returns, the
        // state is disposed and the entry script runs for the third time.
        second.Run("wantRestart = true", "test");
        _host.Frames(1);
        Assert.True(second.IsDisposed);
        Assert.Equal(3, _host.LogLines.Count(l => l == "entry ran"));
    }

    // The old scripts' tweens call into the state that Restart replaces: they end with it, uncalled.
    [Fact]
    public void RestartEndsTheOldScriptsTweensAndTheNewScriptsTweensRun()
    {
        // The tween runs far longer than the few frames of the test, so it is still active when
        // Restart is called. Its setter counts each step in a global.
        _host.Start(RecordingEntry + "\nsteps = 0\nCLR.Engine.Tweening.Tweens.To(function() return 0 end, function() steps = steps + 1 end, 1, 100)");
        _host.Frames(3);
        var manager = _host.Manager;
        var old = manager.LuaEnvironment!;
        var before = old.GetGlobal<long>("steps");
        Assert.True(before > 0);

        manager.Restart();
        Assert.Equal(1, Tweens.ActiveCount); // the restart's own delayed call
        // Must be read before the next frames, because they dispose the old state. An equal count
        // shows that Restart ended the tween without one more setter call.
        Assert.Equal(before, old.GetGlobal<long>("steps"));
        _host.Frames(3);
        Assert.True(old.IsDisposed);
        Assert.Equal(1, Tweens.ActiveCount); // the new scripts' tween
        // The global starts again from 0 in the new state, so a positive value can only come from
        // the new tween.
        Assert.True(Lua.GetGlobal<long>("steps") > 0);
        Assert.DoesNotContain(_host.Log, l => l.Kind >= LogKind.Error);
    }

    // The kept handle belongs to the state Restart replaced; the new scripts read it as nothing and can set their own.
    [Fact]
    public void AfterRestartTheNewScriptsReadTheKeptLuaBISendAsNilAndCanReplaceIt()
    {
        // pcall turns a failing read into a recorded message instead of ending the entry script.
        // The last line installs a function only if the property reads as nil, so on the second
        // run it replaces the kept handle just when that handle is seen as nil.
        _host.Start("""
            local m = CLR.LuaManager.Instance
            local ok, kept = pcall(function() return m.LuaBISend end)
            readOk, keptIsNil = ok, kept == nil
            if not ok then readError = tostring(kept) end
            m.LuaBISend = m.LuaBISend or function(k, j) end
            """);
        _host.Frames(1);
        var manager = _host.Manager;
        var first = manager.LuaBISend;
        Assert.NotNull(first);

        manager.Restart();
        _host.Frames(1);
        // Checked first so that a failure shows the error text rather than a bare false.
        Assert.Null(Lua.GetGlobal<string?>("readError"));
        Assert.True(Lua.GetGlobal<bool>("readOk"));
        Assert.True(Lua.GetGlobal<bool>("keptIsNil"));
        Assert.NotSame(first, manager.LuaBISend);
        Lua.Run("CLR.LuaManager.Instance.LuaBISend = function(k, j) sent = k .. '|' .. j end", "test");
        manager.BISend("after", "restart");
        Assert.Equal("after|restart", Lua.GetGlobal<string>("sent"));
    }

    [Fact]
    public void BISendLogsAndReachesTheScriptsHandler()
    {
        _host.Start("CLR.LuaManager.Instance.LuaBISend = function(k, j) sent = k .. '|' .. j end");
        _host.Frames(1);
        _host.Manager.BISend("level_start", "{\"n\":1}");
        Assert.Contains("[LuaManager] BISend level_start {\"n\":1}", _host.LogLines);
        Assert.Equal("level_start|{\"n\":1}", Lua.GetGlobal<string>("sent"));
    }

    [Theory]
    [InlineData(LogKind.Info, false)]
    [InlineData(LogKind.Warning, false)]
    [InlineData(LogKind.Error, true)]
    [InlineData(LogKind.Exception, true)]
    public void TheErrorDetailHookAddsTheCurrentScriptLineOnlyForErrors(LogKind kind, bool expected)
    {
        _host.Start("TEST_CURRENT_LINE = 'step 7: tap gem'");
        _host.Frames(1);
        EngineLog.Write("something happened", "", kind);
        // The detail line only has to be there by the end of the following frame, not directly
        // after the write.
        _host.Frames(1);
        Assert.Equal(expected, _host.LogLines.Contains("详细报错： step 7: tap gem"));
    }

    [Fact]
    public void WithoutTheGlobalNoDetailIsLogged()
    {
        // The entry script leaves TEST_CURRENT_LINE unset, so even an error must not produce a
        // line with the bare prefix.
        _host.Start("x = 1");
        _host.Frames(1);
        EngineLog.Error("an error");
        _host.Frames(1);
        Assert.DoesNotContain(_host.LogLines, l => l.StartsWith("详细报错", StringComparison.Ordinal));
    }

    [Fact]
    public void ErrorsAreAppendedToTheFileBesideTheDataDirectoryOnRequest()
    {
        _host.Start("x = 1");
        _host.Manager.EnableWriteExceptionToFile();
        // Written after the file was switched on, so its absence is due to its kind and not to its
        // time.
        EngineLog.Info("not this");
        EngineLog.Error("first error");
        EngineLog.Write("second", "at somewhere", LogKind.Exception);
        var text = File.ReadAllText(Path.Combine(_host.Root, "with_all_ui.txt"));
        Assert.DoesNotContain("not this", text);
        Assert.StartsWith("first error\n", text);
        // The second argument of Write follows the message on a line of its own.
        Assert.EndsWith("second\nat somewhere\n", text);
    }

    [Fact]
    public void MemoryIsTheBridgeFigureInBytesAndZeroWithoutAState()
    {
        // A manager built directly with new has no Lua state, and the figure is then 0 instead of
        // an exception.
        Assert.Equal(0, new LuaManager().GetMemory());
        _host.Start("big = string.rep('x', 100000)");
        _host.Frames(1);
        // Shifting by 10 multiplies by 1024, from kilobytes to bytes. No script runs between the
        // two readings, so they can be compared exactly.
        Assert.Equal(Lua.MemoryKB << 10, _host.Manager.GetMemory());
        Assert.True(_host.Manager.GetMemory() > 100000);
    }

    [Fact]
    public void SingletonIsCreatedOnFirstAccessInitialisedOnceAndKept()
    {
        // The counter is static and keeps its value for the life of the process, so it is reset
        // before the first access.
        CountingSingleton.Inits = 0;
        var first = CountingSingleton.Instance;
        Assert.Same(first, CountingSingleton.GetInstance());
        Assert.Equal(1, CountingSingleton.Inits);
        Assert.Equal(typeof(CountingSingleton).FullName, first.SceneObject.Name);
        var reload = new SceneObject("Reload Helper").AddComponent<HotReloadHelper>();

        _host.WriteScene("Other", """{ "objects": [] }""");
        _host.Runtime.LoadScene("Other");
        Assert.False(first.IsDestroyed);
        Assert.False(reload.IsDestroyed);

        EngineObject.DestroyNow(first.SceneObject);
        // Access after destruction must not hand back the dead instance: it creates another and
        // initialises it, which brings the count to 2.
        Assert.NotSame(first, CountingSingleton.Instance);
        Assert.Equal(2, CountingSingleton.Inits);
    }
}

/// <summary>
/// Counts the engine's fixed steps independently of Lua, as the figure that the script's own count
/// is compared with.
/// </summary>
public sealed class FixedStepCounter : Component
{
    public int Steps;

    protected override void OnFixedStep() => Steps++;
}

/// <summary>
/// Counts calls instead of setting a flag, so that a second disposal would be noticed.
/// </summary>
public sealed class DisposableProbe : DisposableBehaviour
{
    public int Disposed;

    public override void LuaDispose() => Disposed++;
}

public sealed class EventHandlerProbe : LuaEventHandler
{
    public int Cleared;

    public override void ClearLuaEvent() => Cleared++;
}

public sealed class CountingSingleton : SingletonComponent<CountingSingleton>
{
    public static int Inits;

    public void OnSingletonInit() => Inits++;
}
