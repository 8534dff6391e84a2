-- The diagnostics and UI helpers as scripts see them: the profiler's figures, the overlay and inspector of
-- the start scene, the event, badge and quest statistics, the null test, the one-axis scroll view and the
-- ray cast. Run with: dotnet run --project src/Game -- --headless --lua tests/lua/diagnostics.lua

local Engine, UI, V2, V3 = CLR.Engine, CLR.Engine.UI, CLR.System.Numerics.Vector2, CLR.System.Numerics.Vector3
local Profiler = CLR.InGameProfiler

local function check(condition, what)
    if not condition then error("check failed: " .. what, 2) end
end

local function near(a, b) return math.abs(a - b) < 1e-4 end

local function frame() coroutine.yield() end

local diagnostics = Engine.SceneObject.Find("Diagnostics")
check(diagnostics ~= nil, "the start scene holds the diagnostics")

local steps = coroutine.wrap(function()
    -- Device and memory figures.
    check(type(Profiler.processorType) == "string" and #Profiler.processorType > 0, "a processor description")
    check(Profiler.processorCount >= 1 and Profiler.systemMem > 0, "processors and memory")
    local battery = Profiler.batteryLevel
    check(battery == -100 or (battery >= 0 and battery <= 100), "battery in percent or -100")
    check(Profiler.resolution.Width > 0 and Profiler.resolution.Height > 0, "the screen size")
    check(Profiler.gpuType == "None" and Profiler.astcSupport == 0 and Profiler.maxTextureSize == 0, "a script run draws on no device")
    check(Profiler.monoMemory > 0 and Profiler.monoMemoryInMB > 0, "managed memory")
    check(#Profiler.Generate1MBBytes() == 1048576, "a megabyte")
    check(Profiler.timeSinceStartup >= 0, "the profiler's creation time")

    -- A second of frames at 60 a second closes the first window.
    for _ = 1, 61 do frame() end
    check(Profiler.roundFps == 60, "60 fps, got " .. tostring(Profiler.fps))
    check(Profiler.gameTime == 1, "one second of play")

    -- The overlay's stages and rows, as F11 steps them.
    local overlay = diagnostics:GetComponent(CLR.DiagnosticsOverlay)
    local info = overlay.m_performanceInfo
    check(overlay.OverlayStage == 0, "the overlay starts hidden")
    overlay.OverlayStage = 2
    check(info.SceneObject.ActiveFlag and not info.fpsOnly, "every row shown")
    for _ = 1, 62 do frame() end
    check(info.m_fpsText.Text == "60", "the overlay shows the rate: " .. info.m_fpsText.Text)
    check(string.find(info.m_memText.Text, "^%d+ /%d+%.%d /%d+%.%d%dmb$") ~= nil, "the memory row: " .. info.m_memText.Text)
    check(string.find(info.m_threadText.Text, "^%d+ / %d+ / %d+$") ~= nil, "the thread row")
    info.fpsOnly = true
    check(not info.m_memThreadInfo.ActiveFlag, "fps only hides the other rows")
    overlay.OverlayStage = 0

    -- Event statistics: three runs of one event, a script event table by its printed id.
    local events = diagnostics:GetComponent(CLR.EventHelper)
    events:AddLog("check.event", 0.1)
    events:AddLog("check.event", 0.2)
    events:AddLog("check.event", 0.3)
    local unit = events.units["check.event"]
    check(unit.count == 3 and near(unit.last, 0.3) and near(unit.total, 0.6) and near(unit.avg, 0.2), "three runs add up")
    events:UpdateListenerCount("check.event", 5)
    check(unit.listenerCount == 5, "listener count")
    local tbl = {}
    local printed = tostring(tbl)
    events:UpdateUEvent(printed, "onTap", { CLR.DelegateInfo("ui/map.lua", 12), CLR.DelegateInfo("ui/kit.lua", 40) })
    local id = string.gsub(printed, "table: ", "")
    local tableUnit = events.units[id]
    check(tableUnit.id == id and tableUnit.name == "onTap", "the table unit is keyed without the prefix")
    check(tableUnit.listenerCount == 2 and tableUnit.delegateInfoes[1].Line == 40, "its listeners")
    events:RemoveUEvent(printed, "onTap")
    check(not events.units:ContainsKey(id), "removed again")

    -- Badges and quests.
    local badges = diagnostics:GetComponent(CLR.BadgeHelper)
    badges.unitList:Add(CLR.BadgeUnitInfo("mail", 272))
    local badge = badges.unitList[0]
    check(badge:IsJustChecked() and badge:IsErrored() and not badge:IsActivate(), "state 272")
    check(CLR.BadgeState.Errored == 256, "state bits")
    local chrono = diagnostics:GetComponent(CLR.ChronoHelper)
    chrono.unitList:Add(CLR.QuestListeningUnitInfo("win fast", 2, 3, false))
    chrono.save = "left=42"
    diagnostics:GetComponent(CLR.FightHelper).unitList:Add(CLR.QuestListeningUnitInfo("clear red", 7, 30, true))

    -- The inspector lists them.
    overlay.InspectorVisible = true
    for _ = 1, 20 do frame() end
    local inspector = overlay.m_inspector
    inspector:Refresh()
    check(inspector.SceneObject.ActiveFlag, "the inspector is shown")
    overlay.InspectorVisible = false

    -- The null test on a destroyed object and on nothing.
    local temp = Engine.SceneObject("Temp")
    local group = temp:AddComponent(UI.GroupOpacity)
    check(not temp:IsNull() and not group:IsNull() and not temp.Transform:IsNull(), "a live object and its parts")
    Engine.EngineObject.Destroy(temp)
    check(not temp:IsNull(), "destroyed at the end of the frame")
    frame()
    check(temp:IsNull() and group:IsNull(), "a destroyed object and its components are null")
    check(CLR.EngineObjectExtention.IsNull(nil), "nothing is null")

    -- The one-axis scroll view.
    local view = Engine.SceneObject.CreateUI("Scroll", nil)
    local content = Engine.SceneObject.CreateUI("Content", view.Transform)
    content.RectTransform.SizeOffset = V2(2000, 2000)
    local scroll = view:AddComponent(CLR.SingleDirectionScrollView)
    scroll.Content = content.RectTransform
    scroll.MovementType = UI.MovementType.Unrestricted
    local e = UI.PointerEventData(UI.UIEventSystem.Current)
    e.Position = V2(10, 10)
    scroll:OnBeginDrag(e)
    e.Position = V2(13, 9)
    scroll:OnDrag(e)
    check(scroll.dim == -1, "3 right and 1 down: not locked")
    e.Position = V2(20, 8)
    scroll:OnDrag(e)
    check(scroll.dim == 0 and e.Position.Y == 10, "10 right and 2 down: locked to the horizontal axis")
    scroll:OnEndDrag(e)
    check(scroll.dim == -1, "a new drag decides anew")

    -- The colour bridge drives a rich text's underlay.
    local title = Engine.SceneObject.CreateUI("Title", nil)
    local rich = title:AddComponent(UI.RichTextLabel)
    local bridge = title:AddComponent(CLR.ShaderColorBridge)
    bridge.color = Engine.Color(1, 0.5, 0, 1)
    frame() -- the bridge starts
    frame() -- and writes the colour after that frame's updates
    check(rich.UnderlayColor.G == 0.5 and rich.UnderlayColor.R == 1, "the underlay takes the bridge's colour")

    -- A ray that hits nothing gives an empty record.
    local hit = CLR.RaycastWithHit.Raycast(CLR.Engine.Physics.Ray(V3(0, 1000, 0), V3(1, 0, 0)))
    check(hit.Collider == nil and hit.Distance == 0, "an empty hit record")

    print("diagnostics: all checks passed")
    os.exit(0)
end)

function LuaUpdate() steps() end
