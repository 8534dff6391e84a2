/*
 * Drives the event-forwarding components and the raycast filter with synthetic touches and reads
 * back what their Lua functions noted. Each test has its own ComponentScene, on which the
 * constructor has already built a canvas; the test's script adds elements, one frame passes, and
 * Tap or Drag then runs the frames in which the event system delivers. Handlers append to one Lua
 * list through note, and Noted joins it with commas, so a single string comparison checks order
 * and number of calls together.
 */
using System.Numerics;
using Engine;

namespace Host.Tests.Components;

public sealed class EventForwardingTests : IDisposable
{
    private readonly ComponentScene _scene = new();

    /// <summary>
    /// The canvas stays a Lua global because each test's script is a separate chunk that parents
    /// its elements to it.
    /// </summary>
    private const string Screen = """
        canvas = Engine.SceneObject.CreateUI("Test Canvas")
        canvas:AddComponent(UI.Canvas)
        """;

    public EventForwardingTests() => _scene.Run(Screen);

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void A_click_from_the_event_system_reaches_the_script_and_an_empty_or_cleared_field_does_nothing()
    {
        _scene.Run("""
            button = element("Button", canvas, 100, 100, 200, 100)
            clicks = button:AddComponent(CLR.LuaPointerClickHandler)
            clicks.OnLuaPointerClick = function(e) note("click " .. e.PointerId .. " on " .. e.PointerPress.Name) end
            silent = element("Silent", canvas, 400, 100, 200, 100)
            silent:AddComponent(CLR.LuaPointerClickHandler)
            """);
        _scene.Step();

        _scene.Tap(150, 150);
        // Hits the element whose handler has no function set. The unchanged notes and the empty
        // error list show that an unset field is skipped.
        _scene.Tap(450, 150);
        Assert.Equal("click 0 on Button", _scene.Noted());

        _scene.Run("clicks:ClearLuaEvent()");
        _scene.Tap(150, 150);
        Assert.True(_scene.Eval<bool>("clicks.OnLuaPointerClick == nil"));
        Assert.Equal("click 0 on Button", _scene.Noted());

        // The event method is public: scripts can call it themselves to simulate the event.
        _scene.Run("clicks.OnLuaPointerClick = function() note('simulated') end clicks:OnPointerClick(nil)");
        // The event argument is nil here, which the assigned function can take because it reads no
        // argument.
        Assert.Equal("click 0 on Button,simulated", _scene.Noted());
        Assert.Empty(_scene.Errors);
    }

    [Fact]
    public void Pointer_and_drag_events_reach_their_forwarding_components_in_the_event_systems_order()
    {
        // Type and field names are built from the kind: "Drag" gives CLR.LuaDragHandler and
        // OnLuaDrag. A kind equal to the last note is not repeated, so the drag's many moves show
        // as one entry.
        _scene.Run("""
            knob = element("Knob", canvas, 100, 100, 200, 200)
            for _, kind in ipairs({ "PointerDown", "PointerUp", "PointerClick", "InitializePotentialDrag", "BeginDrag", "Drag", "EndDrag" }) do
                local handler = knob:AddComponent(CLR["Lua" .. kind .. "Handler"])
                handler["OnLua" .. kind] = function(e) if calls[#calls] ~= kind then note(kind) end end
            end
            target = element("Target", canvas, 400, 100, 200, 200)
            target:AddComponent(CLR.LuaDropHandler).OnLuaDrop = function(e) note("Drop " .. e.PointerDrag.Name) end
            """);
        _scene.Step();

        _scene.Drag(new Vector2(150, 150), new Vector2(500, 200));

        // PointerClick is absent although its handler is attached, since a press that became a
        // drag does not click. The drop reaches the target between the knob's PointerUp and
        // EndDrag.
        Assert.Equal("PointerDown,InitializePotentialDrag,BeginDrag,Drag,PointerUp,Drop Knob,EndDrag", _scene.Noted());
    }

    [Fact]
    public void A_script_error_in_an_event_function_is_logged_by_the_event_system_and_the_field_stays_set()
    {
        _scene.Run("""
            button = element("Button", canvas, 100, 100, 200, 100)
            button:AddComponent(CLR.LuaPointerClickHandler).OnLuaPointerClick = function() note("click") error("click failed") end
            """);
        _scene.Step();

        _scene.Tap(150, 150);
        // The second tap shows that the failed call did not clear the field; each tap then logs
        // its own error.
        _scene.Tap(150, 150);

        Assert.Equal("click,click", _scene.Noted());
        Assert.Equal(2, _scene.Errors.Count(e => e.Contains("click failed", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Both elements cover the same area and front is added last, so it takes the click unless its
    /// filter refuses. The tap is at x = 120: "p.X &lt; 150" holds and front is clicked, "p.X &gt;
    /// 150" does not and the click falls to back.
    /// </summary>
    [Theory]
    [InlineData("", "front")]
    [InlineData("filter.defaultValid = false", "back")]
    [InlineData("filter.OnLuaIsRaycastLocationValid = function(p, camera) return camera == nil and p.X < 150 end", "front")]
    [InlineData("filter.OnLuaIsRaycastLocationValid = function(p) return p.X > 150 end", "back")]
    public void The_raycast_filter_decides_whether_a_click_stops_at_its_element_or_passes_behind(string setup, string clicked)
    {
        _scene.Run("""
            back = element("back", canvas, 100, 100, 300, 300)
            front = element("front", canvas, 100, 100, 300, 300)
            for _, so in ipairs({ back, front }) do
                so:AddComponent(CLR.LuaPointerClickHandler).OnLuaPointerClick = function(e) note(so.Name) end
            end
            filter = front:AddComponent(CLR.LuaCanvasRaycastFilter)
            """ + "\n" + setup);
        _scene.Step();

        _scene.Tap(120, 200);

        Assert.Equal(clicked, _scene.Noted());
    }

    [Fact]
    public void Shutting_the_script_host_down_clears_handlers_and_filters_and_disposes_components_of_inactive_objects()
    {
        _scene.Run("""
            hidden = element("Hidden", canvas, 0, 0, 10, 10)
            handler = hidden:AddComponent(CLR.LuaSubmitHandler)
            handler.OnLuaSubmit = function() end
            filter = hidden:AddComponent(CLR.LuaCanvasRaycastFilter)
            filter.OnLuaIsRaycastLocationValid = function() return false end
            filter.defaultValid = false
            Watched = class()
            function Watched:OnDestroy() note("destroyed while inactive") end
            hidden:AddLuaComponent(Watched)
            hidden:SetActive(false)
            """);
        // Fetched while the host is still running, so the fields can be read from C# after the
        // shutdown.
        var handler = _scene.Lua.GetGlobal<LuaSubmitHandler>("handler");
        var filter = _scene.Lua.GetGlobal<LuaCanvasRaycastFilter>("filter");
        _scene.Step();

        // Deactivating the manager's object is what shuts the script host down. No frame follows,
        // so the clearing must be complete when SetActive returns.
        SceneObject.Find("Lua Manager")!.SetActive(false);

        Assert.Null(handler.OnLuaSubmit);
        Assert.Null(filter.OnLuaIsRaycastLocationValid);
        // Only the function is cleared; the plain setting keeps the value the script gave it.
        Assert.False(filter.defaultValid);
        Assert.Equal("destroyed while inactive", _scene.Noted());
    }
}
