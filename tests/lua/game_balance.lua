-- The balance of the map, played by the simulator's bots over the real board model and the host's finder:
-- each level's greedy win rate lies in a band that falls along the map, a player who picks moves at random
-- loses the later levels more often than not, level 1 cannot be passed on its first move, and no move
-- cascades on and on. Prints the table of win rates and scores (docs/game.md carries it).
-- The games use other seeds than the tuning that set the moves, so this checks the tuning, not restates it.
-- Run with: dotnet run --project src/Game -- --headless --lua tests/lua/game_balance.lua

local levels = require("data.levels")
local sim = require("game.simulator")
local Session = require("game.session")

local function check(cond, what)
    if not cond then error("check failed: " .. what, 2) end
end

local GAMES, RANDOM_GAMES, FIRST_SEED = 40, 20, 20000
local BAND = 0.2          -- the sampling spread of 40 games is about 0.08 at a rate of one half
local LONGEST_CASCADE = 20

local function goalText(level)
    local parts = {}
    for _, g in ipairs(level.goals) do
        if g.type == "collect" then parts[#parts + 1] = "collect " .. g.amount .. " of " .. g.kind
        else parts[#parts + 1] = g.type .. " " .. g.amount end
    end
    return table.concat(parts, ", ")
end

print("| Level | Goals | Kinds | Moves | Wanted | Greedy wins | Greedy score p10 / p50 / p90 | Random wins | Longest cascade |")
print("|---:|---|---:|---:|---:|---:|---|---:|---:|")
local greedyRates, randomRates = {}, {}
local longest = 0
for i, level in ipairs(levels) do
    local g = sim.run(level, GAMES, sim.greedy, FIRST_SEED, { bonus = true })
    local r = sim.run(level, RANDOM_GAMES, sim.random, FIRST_SEED, { bonus = true })
    greedyRates[i], randomRates[i] = g.winRate, r.winRate
    longest = math.max(longest, g.longest, r.longest)
    local wanted = sim.wantedRate(i, #levels)
    print(string.format("| %d | %s | %d | %d | %d %% | %d %% | %d / %d / %d | %d %% | %d |", i, goalText(level), level.kinds,
        level.moves, math.floor(wanted * 100 + 0.5), math.floor(g.winRate * 100 + 0.5), g.p10, g.p50, g.p90,
        math.floor(r.winRate * 100 + 0.5), math.max(g.longest, r.longest)))
    check(math.abs(g.winRate - wanted) <= BAND, string.format("level %d: greedy wins %.2f, wanted %.2f", i, g.winRate, wanted))
end

local function mean(list, from, to)
    local s = 0
    for i = from, to do s = s + list[i] end
    return s / (to - from + 1)
end
local n = #levels
check(mean(greedyRates, 1, 5) - mean(greedyRates, n - 4, n) >= 0.25, "the map grows harder: the first five levels are won clearly more often than the last five")
check(mean(randomRates, n // 2, n) <= mean(greedyRates, n // 2, n) - 0.2, "playing badly loses the later levels more often")
local randomLosses = 0
for i = n // 2, n do randomLosses = randomLosses + (1 - randomRates[i]) * RANDOM_GAMES end
check(randomLosses > 0, "a bad player can lose")
check(longest <= LONGEST_CASCADE, "no move cascades more than " .. LONGEST_CASCADE .. " rounds (longest " .. longest .. ")")

-- Level 1 is not passed by its first move, whichever move that is.
do
    local level = levels[1]
    local probe = Session(level)
    for _, m in ipairs(probe.board:findMoves()) do
        local s = Session(level)
        s:swap(m[1], m[2])
        check(s.state == "playing", "level 1 goes on after the first move " .. m[1] .. "-" .. m[2] .. " (score " .. s.score .. ")")
    end
end

print("game_balance: all checks passed")
os.exit(0)
