-- Tunes the levels with the balance simulator (game.simulator): for each level, the moves (or, for a level
-- whose only goal is score, the target) with which the greedy player wins at the rate its place on the map
-- asks for, and the star scores. Prints one line per level to copy into content/scripts/data/levels.lua.
-- Plays other seeds than tests/lua/game_balance.lua, which checks the result.
--
--   dotnet run --project src/Game -- --headless --frames 1000000 --lua tools/balance/tune.lua
--
-- TUNE_FROM, TUNE_TO (level numbers) and TUNE_GAMES (games per level, default 80) narrow a run; levels run
-- in separate processes side by side go faster.

local levels = require("data.levels")
local sim = require("game.simulator")

local from = tonumber(os.getenv("TUNE_FROM") or "") or 1
local to = tonumber(os.getenv("TUNE_TO") or "") or #levels
local games = tonumber(os.getenv("TUNE_GAMES") or "") or 80
local FIRST_SEED = 5000

for i = from, math.min(to, #levels) do
    local level = levels[i]
    local rate = sim.wantedRate(i, #levels)
    local target
    if #level.goals == 1 and level.goals[1].type == "score" then
        -- Moves as designed; the target follows.
        target = sim.tuneTarget(level, games, rate, FIRST_SEED)
        level.goals[1].amount, level.target, level.stars[1] = target, target, target
    end
    local r = sim.tune(level, games, rate, FIRST_SEED)
    local moves = target and level.moves or r.moves
    print(string.format("[Tune] level %d: moves = %d, stars = { %d, %d }%s  (greedy needs %d / %d / %d moves at p10 / p50 / p90)",
        i, moves, r.stars[1], r.stars[2], target and (", score target " .. target) or "",
        sim.percentile(r.needed, 0.1), sim.percentile(r.needed, 0.5), sim.percentile(r.needed, 0.9)))
end
os.exit(0)
