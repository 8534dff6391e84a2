-- Drives the real game, headless, to the board of level 1 and keeps it playing for the game-frame
-- benchmark: after `bench.swap()` the next hinted move is dragged and the cascade plays out. The host
-- steps frames; `bench.state` says where the driver is ("starting", "ready", "moving").
local dir = (debug.getinfo(1, "S").source:match("^@?(.*[/\\])") or "")
local driver = dofile(dir .. "../../../tests/lua/screen_driver.lua")
local frame, frames, waitFor, find, tap, drag = driver.frame, driver.frames, driver.waitFor, driver.find, driver.tap, driver.drag

require("main")
local app = require("game.app")

bench = { state = "starting", swaps = 0 }
local wanted = 0

local function settled() return app.screen and not app.screen.busy and app.topWindow() == nil end

local function dragSwap(board, a, b)
    local tile = board:tileAtCell(a)
    local ax, ay = board:cellPos(a)
    local bx, by = board:cellPos(b)
    local scale = app.canvas.ScaleFactor
    drag(tile.sceneObject, (bx - ax) * scale, (by - ay) * scale)
end

function bench.swap() wanted = wanted + 1 end
function bench.settled() return settled() and true or false end

local steps = coroutine.wrap(function()
    waitFor(function() return app.screenName == "title" end, "the title screen", 3000)
    frames(40)
    tap(find(app.screen.root, "Play"))
    waitFor(function() return app.screenName == "map" end, "the map after Play")
    frames(40)
    tap(find(app.screen.root, "Background/Viewport/Content/Level 1"))
    waitFor(function() return app.topWindow() ~= nil end, "the goal window of level 1")
    frames(30)
    tap(find(app.topWindow().panel, "Start"))
    waitFor(function() return app.screenName == "board" and settled() end, "the board of level 1")
    frames(30)
    bench.state = "ready"
    while true do
        if wanted > bench.swaps then
            bench.state = "moving"
            local board = app.screen
            local session = board.session
            -- The level never ends: moves and goals out of reach.
            session.movesLeft = 99
            for _, goal in ipairs(session.level.goals) do goal.amount = math.huge end
            local move = session:hint()
            if move then dragSwap(board, move[1], move[2]) end
            bench.swaps = bench.swaps + 1
            bench.state = "ready"
        end
        frame()
    end
end)

local gameUpdate = LuaUpdate
function LuaUpdate()
    steps()
    gameUpdate()
end
