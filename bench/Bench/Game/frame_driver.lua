-- Drives the real game, headless, to the board of level 1 and keeps it playing for the game-frame
-- benchmark: after `bench.swap()` the next hinted move is dragged and the cascade plays out. The host
-- steps frames; `bench.state` says where the driver is ("starting", "ready", "moving").
local dir = (debug.getinfo(1, "S").source:match("^@?(.*[/\\])") or "")
local driver = dofile(dir .. "../../../tests/lua/screen_driver.lua")
local frame, frames, waitFor, find, tap = driver.frame, driver.frames, driver.waitFor, driver.find, driver.tap

require("main")
local app = require("game.app")

bench = { state = "starting", swaps = 0 }
local wanted = 0

local function settled() return app.screen and not app.screen.busy and app.topWindow() == nil end

function bench.swap() wanted = wanted + 1 end
function bench.settled() return settled() and true or false end

driver.run(function()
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
            if move then driver.dragSwap(app, board, move[1], move[2]) end
            bench.swaps = bench.swaps + 1
            bench.state = "ready"
        end
        frame()
    end
end)
