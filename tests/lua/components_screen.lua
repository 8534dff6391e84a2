-- A small screen built from scene objects: a script component on a button, event handlers for clicks and
-- drags, a raycast filter and a recycling list of 1,000 items fed from Lua, all driven by synthetic
-- touches through the engine's input module. Run it with
--     dotnet run --project src/Game -- --headless --lua tests/lua/components_screen.lua
-- It exits with 0 when every check holds, or fails with the first check that does not.

dofile((debug.getinfo(1, "S").source:match("^@?(.*[/\\])") or "") .. "components_fixture.lua")
local input = CLR.Engine.Input.Input.State

if UI.UIEventSystem.Current == nil then
    UI.UISystem.InstallHeadless(Engine.EngineRuntime.Current, 720, 1280)
end

-- ----- the screen (built on the first frame: the host binds "CreateLuaComponent" once this chunk has run) -----

local canvasObject, canvas, panel, button, knob, glass, listView
local events, view, clicks, drags, glassTouches = {}, nil, nil, {}, 0
local list, content, cells, bridge

local function build()
    canvasObject = Engine.SceneObject.CreateUI("Screen Canvas")
    canvas = canvasObject:AddComponent(UI.Canvas)

    panel = element("Panel", canvasObject, 60, 100, 600, 1100)
    button = element("Play", panel, 50, 950, 250, 100)
    knob = element("Knob", panel, 350, 950, 100, 100)
    glass = element("Glass", panel, 0, 950, 600, 100) -- lies over the button and the knob
    listView = element("List", panel, 50, 50, 500, 600)

    -- A script component on the button: counts its frames and clicks, notes its lifecycle.
    local ButtonView = class()
    function ButtonView:Init() self.clicks, self.frames = 0, 0 end
    function ButtonView:Start() events[#events + 1] = "Start" end
    function ButtonView:Update() self.frames = self.frames + 1 end
    function ButtonView:OnDisable() events[#events + 1] = "OnDisable" end
    function ButtonView:OnUIDestroy() events[#events + 1] = "OnUIDestroy" end
    function ButtonView:OnDestroy() events[#events + 1] = "OnDestroy" end

    view = button:AddLuaComponent(ButtonView)
    check(button:GetLuaComponent(ButtonView) == view, "the button's component is found by its class")

    clicks = button:AddComponent(CLR.LuaPointerClickHandler)
    clicks.OnLuaPointerClick = function(e) view.clicks = view.clicks + 1 end

    -- The knob follows the finger while it is dragged.
    knob:AddComponent(CLR.LuaBeginDragHandler).OnLuaBeginDrag = function(e) drags[#drags + 1] = "begin" end
    knob:AddComponent(CLR.LuaDragHandler).OnLuaDrag = function(e)
        local rt, scale = knob.RectTransform, canvas.ScaleFactor
        local p = rt.AnchoredPosition
        rt.AnchoredPosition = Vector2(p.X + e.Delta.X / scale, p.Y + e.Delta.Y / scale)
    end
    knob:AddComponent(CLR.LuaEndDragHandler).OnLuaEndDrag = function(e) drags[#drags + 1] = "end" end

    -- The glass on top lets every touch through to what lies behind it.
    glass:AddComponent(CLR.LuaPointerDownHandler).OnLuaPointerDown = function() glassTouches = glassTouches + 1 end
    glass:AddComponent(CLR.LuaCanvasRaycastFilter).OnLuaIsRaycastLocationValid = function(point, camera) return false end

    -- The list: cells from a pool, 100 units high, each named after its item.
    list = listView:AddComponent(UI.VerticalRecyclingList)
    list.Inertia = false
    content = Engine.SceneObject.CreateUI("Content", listView.Transform)
    list.Content = content.RectTransform
    cells = cellPool(content, 500, 100)
    bridge = listView:AddComponent(CLR.Verdo.UI.ScrollRectLuaBridge)
    bridge.onGetLength = function() return 1000 end
    bridge.onInstantiate = cells.take
    bridge.onDestroy = cells.give
    bridge.onInit = cells.fill
    bridge:UpdateData()
    check(cells.made == 6 and list.CellCount == 6, "a 600-unit view of 100-unit cells starts with 6 cells, made " .. cells.made)
end

-- ----- synthetic input, one step per frame -----

local function frame() coroutine.yield() end

local function center(so)
    return so.RectTransform.WorldBounds.Center
end

local function tap(so)
    local p = center(so)
    input:BeginTouch(0, p)
    frame()
    input:EndTouch(0)
    frame()
end

local function drag(so, dx, dy, moves)
    local scale = canvas.ScaleFactor
    local from = center(so)
    input:BeginTouch(0, from)
    frame()
    for i = 1, moves do
        input:MoveTouch(0, Vector2(from.X + dx * scale * i / moves, from.Y + dy * scale * i / moves))
        frame()
    end
    input:EndTouch(0)
    frame()
end

local steps = coroutine.wrap(function()
    build()
    frame()
    frame()
    check(events[1] == "Start" and view.frames >= 1, "the script component started and updates")

    tap(button)
    tap(button)
    check(view.clicks == 2, "two taps make two clicks, got " .. view.clicks)
    check(glassTouches == 0, "the glass lets the touches through")

    clicks:ClearLuaEvent()
    tap(button)
    check(view.clicks == 2, "a cleared click handler ignores the tap")

    local before = knob.RectTransform.AnchoredPosition.X
    drag(knob, 150, 0, 5)
    local moved = knob.RectTransform.AnchoredPosition.X - before
    check(drags[1] == "begin" and drags[2] == "end", "the knob got begin and end of its drag")
    check(math.abs(moved - 150) < 1, "the knob followed the finger, moved " .. moved)

    for _ = 1, 4 do drag(listView, 0, 250, 5) end
    check(list.FirstItem >= 7, "the list scrolled, first item " .. list.FirstItem)
    check(list.CellCount <= 7 and cells.made <= 8, "the list reuses its cells: " .. cells.made .. " made for " .. cells.filled .. " fills")
    check(list:GetCell(list.FirstItem).SceneObject.Name == "item " .. list.FirstItem, "cells carry their item's data")

    Engine.EngineObject.Destroy(button)
    frame()
    check(table.concat(events, ",") == "Start,OnDisable,OnUIDestroy,OnDestroy", "lifecycle order: " .. table.concat(events, ","))

    os.exit(0)
end)

function LuaUpdate()
    steps()
end
