-- The game's tweens (core/tween.lua over the engine's tweens), frame by frame through the real engine: a
-- --lua run steps frames of exactly 1/60 s, and this script's update comes before the engine's tween
-- phase in each frame. Delays, eases, start/update/done in their frames, a chain of tweens made in each
-- other's callbacks, back-and-forth loops, killing by tag and by destroying the tagged object, whether
-- the game is still moving, and holding everything still.
-- Run with: dotnet run --project src/Game -- --headless --lua tests/lua/game_tweens.lua

local tween = require("core.tween")
local Clock = CLR.Engine.Clock

local frame = 0
local events = {}
local function mark(name) events[#events + 1] = name .. "@" .. frame end
local function near(a, b) return a ~= nil and math.abs(a - b) < 1e-4 end
local function check(cond, what) if not cond then error("check failed at frame " .. frame .. ": " .. what, 2) end end

-- The last value each tween applied, and the frame it was applied in.
local value, at = {}, {}
local function into(name) return function(k) value[name] = k; at[name] = frame end end

local tagTable = {}
local tagged = CLR.Engine.SceneObject("tween tag")

local checks = {
    [1] = function()
        -- 0.25 s of delay (15 frames), then 0.5 s (30 frames) of out-quad: it starts in frame 15 and ends in 45.
        tween.run({ duration = 0.5, delay = 0.25, ease = "outQuad", update = into("eased"),
            start = function() mark("eased start"); check(value.eased == nil, "start comes before the first value") end,
            done = function() mark("eased done"); check(value.eased == 1, "done comes after the last value") end })
        -- A chain, as the board plays a swap: 0.1 s, then (made in the first one's done) 0.05 s of delay
        -- and 0.1 s more; a tween made in a callback takes its first step in the next frame.
        tween.run({ duration = 0.1, ease = "linear", update = into("first"), done = function()
            mark("first done")
            tween.run({ duration = 0.1, delay = 0.05, ease = "linear", update = into("second"),
                start = function() mark("second start") end, done = function() mark("second done") end })
        end })
        -- Back and forth for ever, 0.25 s (15 frames) each way.
        tween.run({ duration = 0.25, loop = true, yoyo = true, ease = "linear", update = into("loop") })
        tween.delay(0.1, function() mark("delay") end)
        -- No duration: the end value and done in the frame it was made in.
        tween.run({ duration = 0, update = into("instant"), done = function() mark("instant done") end })
        -- Stopped by their tags in frame 10: a table's by killTag, a scene object's by destroying it.
        tween.run({ duration = 1, ease = "linear", tag = tagTable, update = into("by table"), done = function() mark("table done") end })
        tween.delay(0.5, function() mark("table delay") end, tagTable)
        tween.run({ duration = 1, ease = "linear", tag = tagged, update = into("by object"), done = function() mark("object done") end })
        check(value.first == nil, "nothing moves inside the update that made it")
    end,
    [2] = function()
        check(at.instant == 1 and value.instant == 1, "a tween of no duration has its end value in its first frame")
        check(at.first == 1 and near(value.first, 1 / 6), "a tween made in the update moves in the same frame")
        check(near(value.loop, 1 / 15), "one frame of fifteen")
        check(value.eased == nil, "the delay is still running")
        check(tween.anyEnding(), "the game is moving")
    end,
    [8] = function() check(near(value.loop, 7 / 15), "the loop on its way out") end,
    [10] = function()
        check(near(value["by table"], 9 / 60) and near(value["by object"], 9 / 60), "the tagged tweens run")
        tween.killTag(tagTable)
        CLR.Engine.EngineObject.Destroy(tagged)
    end,
    [16] = function()
        check(near(value.loop, 1) and at.loop == 15, "the loop's end in frame 15")
        check(at.eased == 15 and near(value.eased, 0), "the delay ended in frame 15 with the start value")
        check(at["by table"] == 9 and at["by object"] == 10, "killed in frame 10 (before the tween phase), destroyed at the end of frame 10")
        check(near(value.first, 1) and at.first == 6, "the first link ended in frame 6")
    end,
    [17] = function() check(near(value.loop, 1 - 1 / 15), "the loop turned and comes back") end,
    [31] = function()
        check(near(value.eased, 1 - 0.5 ^ 2), "out-quad half way (frame 30): 0.75, got " .. tostring(value.eased))
        check(near(value.loop, 0) and at.loop == 30, "the loop is back at its start after two legs")
        check(near(value.second, 1) and at.second == 15, "the second link: created in 6, delay ends in 9, ends in 15")
    end,
    [46] = function()
        check(value.eased == 1 and at.eased == 45, "ends in frame 45 with the end value")
        check(not tween.anyEnding(), "only the endless loop is left: the game is at rest")
        -- Holding: everything on the game's time stands still from the next frame on.
        tween.hold()
    end,
    [47] = function() check(near(value.loop, 14 / 15) and at.loop == 46, "the loop still moved in the frame the hold was asked in") end,
    [60] = function()
        check(near(value.loop, 14 / 15) and at.loop == 59, "held: the loop is called with the same value")
        Clock.TimeScale = 1
    end,
    [62] = function()
        check(near(value.loop, 13 / 15), "going on after the hold, from the next frame (frame 60 ran held)")
        local want = "instant done@1,first done@6,delay@6,second start@9,eased start@15,second done@15,eased done@45"
        local got = table.concat(events, ",")
        check(got == want, "events: " .. got)
        print("game_tweens: delays, eases, chains, loops, tags and holding hold")
        os.exit(0)
    end,
}

function LuaUpdate()
    frame = frame + 1
    local c = checks[frame]
    if c then c() end
end
