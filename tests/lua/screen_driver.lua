-- Helpers shared by the game's screen scripts (game_play, game_screens, game_platform): frames stepped
-- from the script's coroutine, waits with a bound, look-ups by path and synthetic touches through the
-- engine's input module. Loaded with dofile beside the script, like components_fixture.lua.

local input = CLR.Engine.Input.Input.State
local V2 = CLR.System.Numerics.Vector2
local driver = {}

function driver.check(cond, what)
    if not cond then error("check failed: " .. what, 2) end
end

function driver.frame() coroutine.yield() end

function driver.frames(n) for _ = 1, n do driver.frame() end end

--- Steps frames until cond() gives a true value (returned), at most limit frames (600).
function driver.waitFor(cond, what, limit)
    for _ = 1, limit or 600 do
        local v = cond()
        if v then return v end
        driver.frame()
    end
    error("timed out waiting for " .. what, 2)
end

--- The scene object at a path below root; a check failure when there is none.
function driver.find(root, path)
    local t = root.Transform:Find(path)
    if t == nil then error("check failed: an object named '" .. path .. "' under " .. root.Name, 2) end
    return t.SceneObject
end

function driver.center(so) return so.RectTransform.WorldBounds.Center end

--- A press and release on the middle of so, a frame apart.
function driver.tap(so)
    input:BeginTouch(0, driver.center(so))
    driver.frame()
    input:EndTouch(0)
    driver.frame()
end

--- A drag from the middle of so by (dx, dy) in four moves.
function driver.drag(so, dx, dy)
    local from = driver.center(so)
    input:BeginTouch(0, from)
    driver.frame()
    for i = 1, 4 do
        input:MoveTouch(0, V2(from.X + dx * i / 4, from.Y + dy * i / 4))
        driver.frame()
    end
    input:EndTouch(0)
    driver.frame()
end

return driver
