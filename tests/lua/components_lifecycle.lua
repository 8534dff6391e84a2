-- Script components through the real script host: lookup by class, dispatch of the lifecycle events, a
-- failing "Update" that does not stop the next component, and the order of the final events. Run it with
--     dotnet run --project src/Game -- --headless --lua tests/lua/components_lifecycle.lua

dofile((debug.getinfo(1, "S").source:match("^@?(.*[/\\])") or "") .. "components_fixture.lua")

local log = {}
local function note(text) log[#log + 1] = text end
local function taken()
    local text = table.concat(log, ",")
    log = {}
    return text
end

-- Every event of a Recorder notes "name:event"; Update and LateUpdate only count frames.
local Recorder = class()
for _, key in ipairs({ "OnEnable", "OnDisable", "OnUIDestroy", "OnDestroy", "Start" }) do
    Recorder[key] = function(self) note(self.name .. ":" .. key) end
end
function Recorder:Update() self.frames = (self.frames or 0) + 1 end

local Failing = class(Recorder) -- inherits its events through the class chain
function Failing:Update()
    self.failures = (self.failures or 0) + 1
    if self.failures <= 3 then error("failing on purpose") end -- the first three frames: one error each
end

local function frame() coroutine.yield() end

local steps = coroutine.wrap(function()
    local holder = Engine.SceneObject("Holder")
    local bare = Engine.SceneObject("Bare")
    check(bare:GetLuaComponents() == nil and bare:GetLuaComponent(Recorder) == nil, "no manager gives nothing")

    local first = holder:AddLuaComponent(Recorder)
    first.name = "first"
    local failing = holder:AddLuaComponent(Failing)
    failing.name = "failing"
    local second = holder:AddLuaComponent(Recorder)
    second.name = "second"
    second.Update = function() error("never called: assigned after registration") end

    check(holder:GetLuaComponent(Recorder) == first, "the first component of a class is returned")
    local all = holder:GetLuaComponents()
    check(all.Count == 3 and all[0] == first and all[1] == failing and all[2] == second, "all components, in order")
    check(taken() == "", "no OnEnable for components added to an active object")

    for _ = 1, 4 do frame() end
    check(taken() == "first:Start,failing:Start,second:Start", "Start once, before the first pass")
    check(first.frames == 3 and failing.failures == 3 and second.frames == 3,
        "updates go on past the failing component: " .. tostring(second.frames))

    holder:SetActive(false)
    holder:SetActive(true)
    check(taken() == "first:OnDisable,failing:OnDisable,second:OnDisable,first:OnEnable,failing:OnEnable,second:OnEnable",
        "disable and enable follow the object's active state")

    local manager = holder:GetComponent(CLR.LuaBehaviourManager)
    manager:UIDestroy()
    manager:UIDestroy()
    check(taken() == "first:OnUIDestroy,failing:OnUIDestroy,second:OnUIDestroy", "OnUIDestroy once")

    Engine.EngineObject.Destroy(holder)
    frame()
    check(taken() == "first:OnDisable,failing:OnDisable,second:OnDisable,first:OnDestroy,failing:OnDestroy,second:OnDestroy",
        "destruction: OnDisable, then OnDestroy (OnUIDestroy went out already)")
    manager:LuaDispose()
    check(taken() == "", "a second dispose sends nothing")

    os.exit(0)
end)

function LuaUpdate()
    steps()
end
