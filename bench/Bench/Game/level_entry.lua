-- Frame times of a fresh game process around its first screens: the title after start-up, the map, and
-- the first entry into a level (the goal window's Start until the board has settled). Prints the longest
-- frames of each stretch; run with: dotnet run -c Release --project src/Game -- --lua bench/Bench/Game/level_entry.lua
local dir = (debug.getinfo(1, "S").source:match("^@?(.*[/\\])") or "")
local driver = dofile(dir .. "../../../tests/lua/screen_driver.lua")
local frame, frames, waitFor, find, tap = driver.frame, driver.frames, driver.waitFor, driver.find, driver.tap
local Stopwatch = CLR.System.Diagnostics.Stopwatch

require("main")
local app = require("game.app")

local ms = 1000 / Stopwatch.Frequency
local last, stretch = nil, "start-up"
local worst = {}

local function settled() return app.screen and not app.screen.busy and app.topWindow() == nil end

local function report(name)
    local t = worst[name] or { max = 0, over = 0, n = 0 }
    print(string.format("level_entry: %-10s %4d frames, longest %6.2f ms, %d over 16.7 ms", name, t.n, t.max, t.over))
end

-- The longest frame of each stretch, and how many frames went over 16.7 ms.
local function timeFrame()
    local now = Stopwatch.GetTimestamp()
    if last then
        local d = (now - last) * ms
        local t = worst[stretch] or { max = 0, over = 0, n = 0 }
        worst[stretch] = t
        t.n = t.n + 1
        if d > t.max then t.max = d end
        if d > 1000 / 60 then t.over = t.over + 1 end
    end
    last = now
end

driver.run(function()
    waitFor(function() return app.screenName == "title" end, "the title screen", 3000)
    stretch = "title"
    frames(60)
    tap(find(app.screen.root, "Play"))
    stretch = "map"
    waitFor(function() return app.screenName == "map" end, "the map after Play")
    frames(60)
    tap(find(app.screen.root, "Background/Viewport/Content/Level 1"))
    waitFor(function() return app.topWindow() ~= nil end, "the goal window of level 1")
    frames(30)
    stretch = "level"
    tap(find(app.topWindow().panel, "Start"))
    waitFor(function() return app.screenName == "board" and settled() end, "the board of level 1")
    frames(30)
    stretch = "done"
    for _, name in ipairs({ "start-up", "title", "map", "level" }) do report(name) end
    os.exit(0)
end, timeFrame)
