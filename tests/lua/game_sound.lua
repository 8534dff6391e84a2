-- The game's sound and particle module: effects and music through the event layer, the saved volumes
-- applied to the buses, bursts on one shared particle system, and windows animated by a controller.
-- Run with: dotnet run --project src/Game -- --headless --lua tests/lua/game_sound.lua

local sfx = require("core.sfx")
local Engine, Audio = CLR.Engine, CLR.Engine.Audio
local rm = Audio.RuntimeManager
local prefs = Engine.EngineRuntime.Current.Preferences

local function check(cond, what)
    if not cond then error("check failed: " .. what, 2) end
end

local function frame() coroutine.yield() end

local steps = coroutine.wrap(function()
    -- Volumes: saved in the preference store and applied to the buses, clamped to 0..1.
    sfx.setVolume("music", 0.25)
    sfx.setVolume("effects", 7)
    check(prefs:GetFloat(sfx.MUSIC_KEY, -1) == 0.25 and prefs:GetFloat(sfx.EFFECTS_KEY, -1) == 1, "volumes saved")
    check(rm.GetBus("music").Volume == 0.25, "music bus follows")
    check(rm.GetBus("effects").Volume == 1 and rm.GetBus("interface").Volume == 1, "effects and interface buses follow")
    sfx.init()
    local m, e = sfx.volumes()
    check(m == 0.25 and e == 1, "init reads the saved volumes")

    -- Effects: every name plays; an unknown one is the caller's error.
    for _, name in ipairs({ "button", "swap", "swap_back", "special_made", "special_fire", "win", "lose" }) do sfx.play(name) end
    sfx.play("match", 4)
    check(not pcall(sfx.play, "boing"), "unknown effects are refused")
    check(rm.StudioSystem.PlayingCount >= 8, "the effects are playing: " .. rm.StudioSystem.PlayingCount)

    -- Music: one loop at a time; switching fades the old one out; the same screen keeps its loop.
    sfx.music("map")
    frame()
    check(rm.StudioSystem.PlayingCount >= 1, "map music plays")
    local before = rm.StudioSystem.PlayingCount
    sfx.music("title") -- the title plays the map loop: nothing changes
    check(rm.StudioSystem.PlayingCount == before, "same loop keeps playing")
    sfx.music("board")
    for _ = 1, 150 do frame() end -- 2.5 s: every effect has ended and the map loop has faded out
    check(rm.StudioSystem.PlayingCount == 1, "only the board loop is left: " .. rm.StudioSystem.PlayingCount)
    sfx.music(nil)
    for _ = 1, 60 do frame() end
    check(rm.StudioSystem.PlayingCount == 0, "silence after the fade-out")

    -- Bursts: one particle system per layer, particles left where each burst was.
    local canvasObject = Engine.SceneObject.CreateUI("Canvas")
    canvasObject:AddComponent(Engine.UI.Canvas)
    local layer = Engine.SceneObject.CreateUI("Effects", canvasObject.Transform)
    sfx.burst(layer, -100, 0, Engine.Color.Red, 6)
    sfx.burst(layer, 100, 0, Engine.Color.Blue, 40, true)
    check(layer.Transform.ChildCount == 1, "one system for the layer")
    local ps = layer.Transform:GetChild(0).SceneObject:GetComponent(Engine.Particles.ParticleSystem)
    check(ps.ParticleCount == 46, "it holds both bursts: " .. ps.ParticleCount)
    for _ = 1, 45 do frame() end
    check(ps.ParticleCount == 0, "burst particles live under a second")

    -- Windows: an animator from a packaged controller.
    local panel = Engine.SceneObject.CreateUI("Panel", canvasObject.Transform)
    Engine.SceneObject.CreateUI("Ribbon", panel.Transform)
    local animator = sfx.animate(panel, "Animation/win_window")
    frame()
    check(animator:CurrentStateInfo(0).Name == "Enter", "the window enters")
    for _ = 1, 45 do frame() end
    check(animator:CurrentStateInfo(0).Name == "Idle", "then idles")

    print("game_sound: all checks passed")
    os.exit(0)
end)

function LuaUpdate()
    steps()
end
