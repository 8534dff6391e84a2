-- Helpers shared by the game's screen scripts (game_play, game_screens, game_platform) and the game's
-- frame benchmarks (bench/Bench/Game): the script run as a coroutine stepped once a frame before the
-- game's update, frames stepped from it, waits with a bound, look-ups by path and synthetic touches and
-- drags through the engine's input module. Loaded with dofile beside the script, like components_fixture.lua.

local input = CLR.Engine.Input.Input.State
local V2 = CLR.System.Numerics.Vector2
local driver = {}

function driver.check(cond, what)
    if not cond then error("check failed: " .. what, 2) end
end

function driver.frame() coroutine.yield() end

--- Runs `script` as a coroutine that goes on one step each frame, before the game's own update (which
--- reads this frame's input), with `before` (optional) ahead of it. Call it once the game's entry
--- script (main) is loaded: it wraps the game's LuaUpdate.
function driver.run(script, before)
    local steps = coroutine.wrap(script)
    local gameUpdate = LuaUpdate
    function LuaUpdate()
        if before then before() end
        steps()
        gameUpdate()
    end
end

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

--- On the board screen: drags the tile of cell a onto its neighbour b, as a finger would.
function driver.dragSwap(app, board, a, b)
    local tile = board:tileAtCell(a)
    local ax, ay = board:cellPos(a)
    local bx, by = board:cellPos(b)
    local scale = app.canvas.ScaleFactor
    driver.drag(tile.sceneObject, (bx - ax) * scale, (by - ay) * scale)
end

return driver
