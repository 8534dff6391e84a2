-- The game's own event statistics: each instrumented operation adds one run with its cost in seconds to
-- the host's event statistics component on the "Diagnostics" object, where the inspector (F10) shows it.
-- Without that object nothing is recorded and the operations run unchanged.

local stats = {}

local helper = false -- false: not looked up yet; nil: there is none

local function eventHelper()
    if helper == false then
        local so = CLR.Engine.SceneObject.Find("Diagnostics")
        helper = so and so:GetComponent(CLR.EventHelper) or nil
    end
    return helper
end

--- Adds one run of `name` that cost `seconds`.
function stats.record(name, seconds)
    local h = eventHelper()
    if h then h:AddLog(name, seconds) end
end

--- Replaces `tbl[method]` by a function that runs it and records the run under `name`.
function stats.wrap(tbl, method, name)
    local original = tbl[method]
    if type(original) ~= "function" then error("stats.wrap: " .. tostring(method) .. " is not a function", 2) end
    tbl[method] = function(...)
        local started = os.clock()
        local results = table.pack(original(...))
        stats.record(name, os.clock() - started)
        return table.unpack(results, 1, results.n)
    end
end

--- Instruments the game's main operations (once).
function stats.instrument(app)
    if stats.instrumented then return end
    stats.instrumented = true
    stats.wrap(app, "show", "screen.show")
    stats.wrap(app, "pushWindow", "window.open")
    stats.wrap(app, "toast", "toast")
    stats.wrap(app, "setLanguage", "language.set")
    local Save = require("game.save")
    stats.wrap(Save, "write", "save.write")
    local Board = require("game.board_model")
    stats.wrap(Board, "deal", "board.deal")
    stats.wrap(Board, "trySwap", "board.swap")
    stats.wrap(Board, "findMoves", "board.findMoves")
    stats.wrap(Board, "reshuffle", "board.reshuffle")
    stats.wrap(Board, "settle", "board.settle")
end

return stats
