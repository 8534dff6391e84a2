-- Sound, music and particle feedback for the game, over the engine's sound events (Audio/events in the
-- package) and particle systems: named effects, the music loop of each screen, particle bursts on clears
-- and specials, an animator for windows, and the music and effects volumes (kept in the preference store).
-- Every call is safe to make anywhere: a missing sound device only means nothing is heard.

local sfx = {}

local Engine = CLR.Engine
local Audio, Particles, Animation = Engine.Audio, Engine.Particles, Engine.Animation
local V2 = CLR.System.Numerics.Vector2
local rm = Audio.RuntimeManager
local prefs = Engine.EngineRuntime.Current.Preferences
local resources = Engine.EngineRuntime.Current.Resources

local EVENTS = {
    button = "ui/button",
    swap = "board/swap",
    swap_back = "board/swap_back",
    match = "board/match",
    special_made = "board/special_made",
    special_fire = "board/special_fire",
    win = "result/win",
    lose = "result/lose",
}

local MUSIC = { title = "music/map", map = "music/map", board = "music/board" }

sfx.MUSIC_KEY, sfx.EFFECTS_KEY = "sfx.music_volume", "sfx.effects_volume"

--- Plays a named effect once. For "match", `combo` (1, 2, …) raises the pitch with each cascade round.
function sfx.play(name, combo)
    local path = EVENTS[name]
    if not path then error("no sound effect named '" .. tostring(name) .. "'", 2) end
    if combo then
        rm.PlayDetached(path, "combo", combo - 1)
    else
        rm.PlayDetached(path)
    end
end

local current = { name = nil, instance = nil }

--- Switches the music to the loop of a screen ("title", "map", "board"; anything else: silence). The loop
--- playing fades out; the same loop again keeps playing.
function sfx.music(screen)
    local path = MUSIC[screen]
    if current.path == path then return end
    if current.instance then
        current.instance:Stop(Audio.StopMode.AllowFadeOut)
        current.instance:Release()
        current.instance = nil
    end
    current.path = path
    if path then
        current.instance = rm.CreateInstance(path)
        current.instance:Start()
    end
end

--- Loads ahead the sounds that a screen will need ("board": its music, the board's effects and the result
--- jingles), so that entering it waits for none of them; streamed music is then decoded into memory a
--- piece per frame.
function sfx.prepare(screen)
    local path = MUSIC[screen]
    if path then rm.Prepare(path) end
    if screen == "board" then
        rm.Prepare("board/")
        rm.Prepare("result/")
    end
end

-- ----- volumes -----

local function apply(music, effects)
    rm.GetBus("music").Volume = music
    rm.GetBus("effects").Volume = effects
    rm.GetBus("interface").Volume = effects
end

--- The saved volumes (0 to 1): music, effects.
function sfx.volumes()
    return prefs:GetFloat(sfx.MUSIC_KEY, 0.7), prefs:GetFloat(sfx.EFFECTS_KEY, 1.0)
end

--- Applies the saved volumes to the mixer; called once at start.
function sfx.init()
    apply(sfx.volumes())
end

--- Sets and saves one volume: kind "music" or "effects", value 0 to 1.
function sfx.setVolume(kind, value)
    value = math.max(0, math.min(1, value))
    prefs:SetFloat(kind == "music" and sfx.MUSIC_KEY or sfx.EFFECTS_KEY, value)
    apply(sfx.volumes())
end

--- The two volume sliders of the settings window, built with the game's kit under `parent`, centred at
--- height y: captions from `labels` ({ music = "...", effects = "..." }); moving a slider saves its volume.
function sfx.volumeSliders(kit, parent, y, labels)
    local UI = Engine.UI
    local music, effects = sfx.volumes()
    local function slider(kind, caption, value, at)
        kit.label(kind .. " Caption", parent, caption, { pos = { -150, at }, size = { 180, 60 }, fontSize = 30, align = "left",
            color = kit.Color(0.36, 0.2, 0.42, 1), shadow = false })
        local root = kit.node(kind .. " Volume", parent, { pos = { 90, at }, size = { 300, 50 } })
        kit.image("Track", root, "Textures/Game/panel_plate", { anchor = { 0, 0.5, 1, 0.5 }, size = { 0, 18 }, color = kit.Color(0.45, 0.3, 0.5, 1) })
        local area = kit.node("Fill Area", root, { anchor = { 0, 0.5, 1, 0.5 }, size = { -30, 18 } })
        local fill = kit.image("Fill", area, "Textures/Game/panel_plate", { anchor = { 0, 0, value, 1 }, size = { 0, 0 },
            color = kit.Color(1, 0.75, 0.3, 1), raycast = false })
        local handleArea = kit.node("Handle Area", root, { anchor = { 0, 0, 1, 1 }, size = { -30, 0 } })
        local handle = kit.image("Handle", handleArea, "Textures/Game/star_filled", { anchor = { value, 0, value, 1 }, size = { 54, 10 } })
        local s = root:AddComponent(UI.Slider)
        s.FillRect = fill.RectTransform
        s.HandleRect = handle.RectTransform
        s.Value = value
        s.OnValueChanged:AddListener(function(v) sfx.setVolume(kind, v) end)
        return s
    end
    return slider("music", labels.music, music, y + 45), slider("effects", labels.effects, effects, y - 45)
end

-- ----- particles -----

local bursts = setmetatable({}, { __mode = "k" })

-- One particle system per layer for every burst on it: particles stay where they were born (world
-- simulation) while the system moves to each new burst, so all of them are drawn in one batch.
local function burstSystem(layer)
    local ps = bursts[layer]
    if ps and not ps.IsDestroyed then return ps end
    local so = Engine.SceneObject.CreateUI("Bursts", layer.Transform)
    local rt = so.RectTransform
    rt.AnchorMin, rt.AnchorMax, rt.Pivot = V2(0.5, 0.5), V2(0.5, 0.5), V2(0.5, 0.5)
    rt.SizeOffset = V2(0, 0)
    ps = so:AddComponent(Particles.ParticleSystem)
    ps.PlayOnStart = false
    ps.Looping = false
    ps.EmissionRate = 0
    ps.MaxParticles = 600
    ps.SimulationSpace = Particles.SimulationSpace.World
    ps.ShapeType = Particles.ShapeType.Circle
    ps.ShapeRadius = 12
    ps.StartLifetime = V2(0.35, 0.6)
    ps.StartSpeed = V2(120, 320)
    ps.StartSize = V2(14, 28)
    ps.StartRotation = V2(0, 360)
    ps.AngularVelocity = V2(-270, 270)
    ps.Gravity = V2(0, -600)
    ps.ColorOverLifetime = Particles.Gradient.Even({ Engine.Color.White, Engine.Color(1, 1, 1, 0) })
    local renderer = so:AddComponent(Particles.UIParticleRenderer)
    renderer.Sprite = resources:Load("Textures/Game/sparkle", Engine.Drawing.Sprite)
    renderer.Material = Engine.Drawing.Material(Engine.Drawing.Shader.Additive)
    bursts[layer] = ps
    return ps
end

--- A burst of `count` particles of `color` at (x, y) in `layer`'s space; `strong` for specials.
function sfx.burst(layer, x, y, color, count, strong)
    local ps = burstSystem(layer)
    ps.SceneObject.RectTransform.AnchoredPosition = V2(x, y)
    ps.StartColor = color
    ps.StartColor2 = color
    ps.StartSpeed = strong and V2(300, 700) or V2(120, 320)
    ps:Emit(count or 8)
end

-- ----- animators -----

--- Puts an animator with a packaged controller ("Animation/win_window") on a scene object and returns it.
function sfx.animate(so, controller)
    local animator = so:AddComponent(Animation.Animator)
    animator.Controller = resources:Load(controller, Animation.AnimatorController)
    return animator
end

return sfx
