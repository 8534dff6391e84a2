/*
 * Tests how Lua classes attached to scene objects receive engine events, by running small scripts
 * in a real script host and stepping frames. Most scripts note each call as "name:event", and the
 * test compares the joined notes with the exact expected order. Others read the engine log or the
 * raised failures to see how script errors are reported. Globals set by one Run call stay
 * available to later ones in the same test, because all of them share the scene's Lua state until
 * it is restarted.
 */
using Engine;
using Engine.Lua;

namespace Host.Tests.Components;

public sealed class ScriptComponentTests : IDisposable
{
    /// <summary>
    /// Created anew for each test case, with its host already active, so notes, log and Lua globals
    /// start fresh.
    /// </summary>
    private readonly ComponentScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>A class whose every event notes "name:event" (its instances take their name from ctor).</summary>
    private const string Recorder = """
        Recorder = class()
        for _, key in ipairs({ "Update", "LateUpdate", "OnEnable", "OnDisable", "OnDestroy", "OnUIDestroy", "Start" }) do
            Recorder[key] = function(self) note(self.name .. ":" .. key) end
        end
        function add(obj, name)
            local c = obj:AddLuaComponent(Recorder)
            c.name = name
            return c
        end
        """;

    /// <summary>
    /// Two instances of one class on the same object show that a lookup by class returns the first
    /// one added, while the full list keeps both.
    /// </summary>
    [Fact]
    public void Components_are_found_by_class_in_order_of_addition_and_an_object_without_a_manager_has_none()
    {
        _scene.Run("""
            A, B, C = class(), class(), class()
            obj = Engine.SceneObject("Holder")
            first = obj:AddLuaComponent(A)
            other = obj:AddLuaComponent(B)
            second = obj:AddLuaComponent(A)
            bare = Engine.SceneObject("Bare")
            """);

        Assert.True(_scene.Eval<bool>("obj:GetLuaComponent(A) == first and obj:GetLuaComponent(B) == other"));
        // A class that was never added gives nil, not an error.
        Assert.True(_scene.Eval<bool>("obj:GetLuaComponent(C) == nil"));
        // The list is a host collection, so it is indexed from 0 and has a Count, unlike a Lua
        // table.
        Assert.True(_scene.Eval<bool>("""
            (function()
                local all = obj:GetLuaComponents()
                return all.Count == 3 and all[0] == first and all[1] == other and all[2] == second
            end)()
            """));
        Assert.True(_scene.Eval<bool>("first.sceneObject == obj"));
        // Nothing was ever added to this object, so even the full list is nil, not empty.
        Assert.True(_scene.Eval<bool>("bare:GetLuaComponent(A) == nil and bare:GetLuaComponents() == nil"));
    }

    [Fact]
    public void A_failing_update_logs_one_error_per_frame_and_the_next_component_still_runs()
    {
        _scene.Run("""
            Failing = class()
            function Failing:Update() error("broken update") end
            Counting = class()
            function Counting:Update() self.frames = (self.frames or 0) + 1 end
            obj = Engine.SceneObject("Holder")
            obj:AddLuaComponent(Failing)
            counter = obj:AddLuaComponent(Counting)
            """);

        _scene.Step(3);

        // Counting was added after Failing on the same object, so it would stay at zero if an
        // error ended the pass.
        Assert.Equal(3, _scene.Eval<int>("counter.frames"));
        var errors = _scene.Errors.ToList();
        // One failing component over three frames gives three entries: the error is neither merged
        // nor does it switch the component off.
        Assert.Equal(3, errors.Count);
        Assert.All(errors, e =>
        {
            Assert.StartsWith("[QMTEST] Update Error: ", e, StringComparison.Ordinal);
            Assert.Contains("broken update", e, StringComparison.Ordinal);
            Assert.Contains("stack traceback:", e, StringComparison.Ordinal);
        });
    }

    [Theory]
    [InlineData("Start", "[QMTEST] Start Error: ")]
    [InlineData("LateUpdate", "[QMTEST] LateUpdate Error: ")]
    [InlineData("OnDisable", "[QMTEST] OnDisable Error: ")]
    [InlineData("OnEnable", "[QMTEST] OnEnable Error: ")]
    [InlineData("OnUIDestroy", "[QMTEST] UIDestroy Error: ")]
    [InlineData("OnDestroy", "[QMTEST] OnDestroy Error: ")]
    public void Each_event_logs_its_errors_with_its_own_prefix(string key, string prefix)
    {
        _scene.Run($$"""
            Failing = class()
            Failing.{{key}} = function(self) error("failing {{key}}") end
            obj = Engine.SceneObject("Holder")
            obj:AddLuaComponent(Failing)
            """);

        // Start and LateUpdate are only sent by a frame; the other events come from the calls on
        // the next line.
        _scene.Step();
        // In order this sends OnDisable, OnEnable and then, through the destruction, OnDisable
        // again, OnUIDestroy and OnDestroy.
        _scene.Run("obj:SetActive(false) obj:SetActive(true) Engine.EngineObject.DestroyNow(obj)");

        // Disable also comes before the destruction, so its error shows twice; every other event once.
        var errors = _scene.Errors.ToList();
        Assert.Equal(key == "OnDisable" ? 2 : 1, errors.Count);
        // "test:" is the chunk name that Run gives its code, so the script position directly
        // follows the prefix.
        Assert.All(errors, e => Assert.StartsWith(prefix + "test:", e, StringComparison.Ordinal));
        Assert.All(errors, e => Assert.Contains("failing " + key, e, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Update", "Update")]          // the frame pass, in Lua
    [InlineData("OnDisable", "OnDisable")]    // an event dispatched by its manager
    [InlineData("OnUIDestroy", "UIDestroy")]
    public void A_component_error_reaches_the_listeners_with_message_and_traceback_apart(string key, string eventName)
    {
        var failures = new List<ScriptFailure>();
        // A static event: the finally block has to unsubscribe, or this list would go on
        // collecting the failures of later tests.
        ScriptFailures.Raised += failures.Add;
        try
        {
            // A message that itself looks like the start of a traceback stays whole.
            _scene.Run($$"""
                Failing = class()
                Failing.{{key}} = function(self) error("saved games:\nstack traceback: none kept") end
                obj = Engine.SceneObject("Holder")
                obj:AddLuaComponent(Failing)
                """);
            // Raises the failure of the Update row; the destruction after it raises those of the
            // other two rows.
            _scene.Step();
            _scene.Run("Engine.EngineObject.DestroyNow(obj)");

            var failure = Assert.Single(failures);
            // The reported name can differ from the Lua function's: OnUIDestroy is reported as
            // UIDestroy.
            Assert.Equal(eventName + " of a script component", failure.Where);
            Assert.True(failure.InComponent);
            // The failing function stands on the second line of the chunk, hence "test:2:".
            // Splitting at the first "stack traceback:" would cut this message short.
            Assert.Equal("test:2: saved games:\nstack traceback: none kept", failure.Message);
            Assert.StartsWith("stack traceback:\n", failure.Traceback, StringComparison.Ordinal);
            // The log and the listeners describe the same failure: the log line is the prefix
            // followed by the failure's full text.
            Assert.Equal($"[QMTEST] {eventName} Error: {failure.Text}", Assert.Single(_scene.Errors));
        }
        finally
        {
            ScriptFailures.Raised -= failures.Add;
        }
    }

    /// <summary>
    /// Update is inherited and LateUpdate is the class's own; both are reassigned on the instance
    /// after registration.
    /// </summary>
    [Fact]
    public void Event_functions_are_read_once_at_registration_including_those_inherited_from_the_class()
    {
        _scene.Run("""
            Base = class()
            function Base:Update() note("base update") end
            Derived = class(Base)
            function Derived:LateUpdate() note("late") end
            obj = Engine.SceneObject("Holder")
            c = obj:AddLuaComponent(Derived)
            c.Update = function() note("replaced") end
            c.LateUpdate = nil
            """);

        _scene.Step();

        // The instance's own later assignments change nothing: the functions found at registration run.
        Assert.Equal("base update,late", _scene.Noted());
    }

    /// <summary>
    /// The second component joins after the object's first pass has already sent Start.
    /// </summary>
    [Fact]
    public void Start_goes_only_to_components_registered_before_the_first_pass()
    {
        _scene.Run(Recorder + "\n" + """
            obj = Engine.SceneObject("Holder")
            add(obj, "early")
            """);
        _scene.Step();
        _scene.Run("add(obj, 'late')");
        _scene.Step();

        // The late component gets Update and LateUpdate but no Start. Within a frame all updates
        // come before all late updates.
        Assert.Equal("early:Start,early:Update,early:LateUpdate,early:Update,late:Update,early:LateUpdate,late:LateUpdate", _scene.Noted());
    }

    [Fact]
    public void Enable_and_disable_reach_components_only_on_later_changes_of_the_active_state()
    {
        _scene.Run(Recorder + "\n" + """
            obj = Engine.SceneObject("Holder")
            add(obj, "a")
            hidden = Engine.SceneObject("Hidden")
            hidden:SetActive(false)
            add(hidden, "h")
            """);
        // Adding to an active object sends no OnEnable, and adding to an inactive one sends no
        // OnDisable.
        Assert.Equal("", _scene.Noted());

        _scene.Run("obj:SetActive(false) obj:SetActive(true) hidden:SetActive(true)");

        // The hidden object gets only OnEnable, because its deactivation happened before the
        // component existed.
        Assert.Equal("a:OnDisable,a:OnEnable,h:OnEnable", _scene.Noted());
    }

    [Fact]
    public void Destroying_the_object_sends_disable_then_ui_destroy_then_destroy_and_dispose_is_final()
    {
        _scene.Run(Recorder + "\n" + """
            obj = Engine.SceneObject("Holder")
            add(obj, "a")
            add(obj, "b")
            manager = obj:GetComponent(CLR.LuaBehaviourManager)
            """);
        // Gets Start out of the way, so the notes taken after the reset hold only one ordinary
        // frame and the destruction.
        _scene.Step();
        _scene.Run("calls = {} Engine.EngineObject.Destroy(obj)");
        _scene.Step();

        // The destroy happens at the end of the frame, after that frame's updates.
        Assert.Equal("a:Update,b:Update,a:LateUpdate,b:LateUpdate,a:OnDisable,b:OnDisable,a:OnUIDestroy,b:OnUIDestroy,a:OnDestroy,b:OnDestroy", _scene.Noted());

        // Disposed a second time (the script host's shutdown after the destruction): nothing more is sent.
        _scene.Run("calls = {} manager:LuaDispose() manager:UIDestroy()");
        Assert.Equal("", _scene.Noted());
        // A disposed manager no longer finds components by class.
        Assert.True(_scene.Eval<bool>("manager:GetComponent(Recorder) == nil"));
        // The list keeps its length of 2, but its entries are cleared to nil.
        Assert.True(_scene.Eval<bool>("(function() local all = manager:GetComponents() return all.Count == 2 and all[0] == nil and all[1] == nil end)()"));
        Assert.Empty(_scene.Errors);
    }

    [Fact]
    public void UIDestroy_dispatches_once_and_a_later_dispose_sends_only_destroy()
    {
        _scene.Run(Recorder + "\n" + """
            obj = Engine.SceneObject("Holder")
            add(obj, "a")
            manager = obj:GetComponent(CLR.LuaBehaviourManager)
            manager:UIDestroy()
            manager:UIDestroy()
            manager:LuaDispose()
            """);

        // The second UIDestroy call sends nothing. OnDisable is absent because the object itself
        // was neither deactivated nor destroyed.
        Assert.Equal("a:OnUIDestroy,a:OnDestroy", _scene.Noted());
    }

    [Fact]
    public void Adding_fails_without_a_constructor_or_when_it_fails_and_then_records_nothing()
    {
        _scene.Run("""
            A = class()
            obj = Engine.SceneObject("Holder")
            obj:AddLuaComponent(A)
            """);

        // The host calls the constructor it bound when the entry script ran, not whatever the global holds now.
        _scene.Run("CreateLuaComponent = nil host = CLR.LuaManager.Instance");
        // Succeeds although the global is nil, and adds the second component counted at the end.
        _scene.Run("obj:AddLuaComponent(A)");
        _scene.Run("host.CreateLuaComponent = function() error('no instances today') end");
        // An error inside the constructor reaches the calling script, with its own message kept.
        var failed = Assert.Throws<LuaScriptException>(() => _scene.Run("obj:AddLuaComponent(A)"));
        Assert.Contains("no instances today", failed.Message, StringComparison.Ordinal);

        _scene.Run("host.CreateLuaComponent = nil");
        // Without a bound constructor the error has to name what is missing.
        var missing = Assert.Throws<LuaScriptException>(() => _scene.Run("obj:AddLuaComponent(A)"));
        Assert.Contains("CreateLuaComponent", missing.Message, StringComparison.Ordinal);

        _scene.Run("host.CreateLuaComponent = function() return setmetatable({}, { __index = { Update = 42 } }) end");
        // The lookup of event functions follows __index, so a wrong value is found even when it is
        // inherited. It is rejected at registration, not at the first frame.
        var notFunction = Assert.Throws<LuaScriptException>(() => _scene.Run("obj:AddLuaComponent(A)"));
        Assert.Contains("\"Update\" is a number", notFunction.Message, StringComparison.Ordinal);

        // One component from the first script and one added after the global was cleared; the
        // three failed attempts left no entry.
        Assert.Equal(2, _scene.Eval<int>("obj:GetLuaComponents().Count"));
    }

    /// <summary>
    /// The Adder adds to its own object from inside Update, so the manager's list changes while it
    /// is being walked.
    /// </summary>
    [Fact]
    public void A_component_added_during_a_dispatch_ends_that_walk_with_an_error()
    {
        _scene.Run(Recorder + "\n" + """
            Adder = class()
            function Adder:Update()
                note("adder:Update")
                if not self.done then self.done = true add(self.sceneObject, "new") end
            end
            obj = Engine.SceneObject("Holder")
            obj:AddLuaComponent(Adder)
            add(obj, "after")
            """);

        _scene.Step();

        // "after" misses this frame's Update; the new component joins the late updates.
        Assert.Equal("after:Start,adder:Update,after:LateUpdate,new:LateUpdate", _scene.Noted());
        // The walk notices the change and reports it, naming the event that was cut short.
        Assert.Contains(_scene.Errors, e => e.Contains("while \"Update\" was being dispatched", StringComparison.Ordinal));
        // The addition itself succeeds: Adder, "after" and "new" are all registered.
        Assert.Equal(3, _scene.Eval<int>("obj:GetLuaComponents().Count"));
    }

    [Fact]
    public void Changes_made_during_an_update_pass_take_effect_as_they_would_for_engine_components()
    {
        _scene.Run("""
            Walker = class()
            function Walker:Update()
                note(self.name)
                if self.action then self.action() end
            end
            function walker(obj, name)
                local w = obj:AddLuaComponent(Walker)
                w.name = name
                return w
            end
            o1, o2, o3 = Engine.SceneObject("1"), Engine.SceneObject("2"), Engine.SceneObject("3")
            a, b, c = walker(o1, "a"), walker(o2, "b"), walker(o3, "c")
            c2 = walker(o3, "c2")
            """);
        // Clears the notes, gives component a its action and runs one frame. Since a is updated
        // first, its action takes effect before the others are reached.
        string Frame(string action)
        {
            _scene.Run("calls = {} a.action = " + action);
            _scene.Step();
            return _scene.Noted();
        }

        // Baseline: objects in the order of creation, and components in order of addition within
        // each.
        Assert.Equal("a,b,c,c2", Frame("nil"));
        // Disabled by an earlier component: skipped from then on. Enabled during the pass: next frame, last.
        Assert.Equal("a,c,c2", Frame("function() o2:SetActive(false) end"));
        Assert.Equal("a,c,c2", Frame("function() o2:SetActive(true) end"));
        // Component b has lost its old place and now runs after those that stayed enabled.
        Assert.Equal("a,c,c2,b", Frame("nil"));
        // An object destroyed by its own first component: its other components get no more calls.
        _scene.Run("c.action = function() Engine.EngineObject.DestroyNow(o3) end");
        // Component c notes itself before destroying its object; c2 on the same object is skipped,
        // while b on another object still runs.
        Assert.Equal("a,c,b", Frame("nil"));
        Assert.Equal("a,b", Frame("nil"));
        Assert.Empty(_scene.Errors);
    }

    /// <summary>
    /// The object "Old" is not destroyed by the script, so its component could still be called
    /// after the restart, when its functions no longer exist.
    /// </summary>
    [Fact]
    public void After_a_restart_the_old_states_components_fall_silent_and_new_ones_update()
    {
        _scene.Run("""
            Ticker = class()
            function Ticker:Update() self.ticks = (self.ticks or 0) + 1 end
            old = Engine.SceneObject("Old")
            old:AddLuaComponent(Ticker)
            """);
        _scene.Step(2);

        _scene.Manager.Restart();
        // Gives the restarted host frames in which to run the entry script before new code is sent
        // to it.
        _scene.Step(3);
        // The new state ran the same entry script; the old components' functions are gone with their state.
        _scene.Run("""
            Ticker = class()
            function Ticker:Update() self.ticks = (self.ticks or 0) + 1 end
            fresh = Engine.SceneObject("Fresh"):AddLuaComponent(Ticker)
            """);
        _scene.Step(3);

        // Exactly one update per frame for the new component, so the restart did not leave it
        // registered twice or not at all.
        Assert.Equal(3, _scene.Eval<int>("fresh.ticks"));
        // A call into the old state would have been logged as an error, so an empty list shows
        // that the old component stayed silent.
        Assert.Empty(_scene.Errors);
    }
}
