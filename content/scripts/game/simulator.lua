-- The balance simulator: plays levels headless over the real board model and the host's pattern finder,
-- with two players of our own, and reports win rates and score distributions. The greedy player takes the
-- move whose own match does most for the level's goals (it does not look ahead into cascades); the random
-- player takes any possible move, and stands for a player who does not think. Both are seeded.

local Session = require("game.session")
local Rng = require("core.rng")

local simulator = {}

local SPECIAL_MADE = { [4] = 6, [5] = 14, [6] = 9 }

-- What the goals still want: weights by the goal's type, zero once a goal is met.
local function wants(session)
    local w = { kinds = {} }
    for _, goal in ipairs(session.level.goals) do
        local _, done = session:progress(goal)
        if not done then
            if goal.type == "collect" then w.kinds[goal.kind] = true else w[goal.type] = true end
        end
    end
    return w
end

-- The worth of the match a swap makes at once, judged by the goals.
local function judge(board, found, w, a, b)
    local value = 0
    local seen = {}
    for _, p in ipairs(found) do
        value = value + #p.cells + (SPECIAL_MADE[p.type] or 0)
        if w.kinds[p.element] then value = value + 2 * #p.cells end
        for _, c in ipairs(p.cells) do
            local t = board.tiles[c]
            if t and t.special then value = value + 5 end
            if w.jelly and board.jelly[c] then value = value + 3 end
            if w.ice and board.ice[c] then value = value + 3 end
            if w.chain and board.chain[c] then value = value + 3 end
            local x, y = board:xy(c)
            if w.crate then
                for _, n in pairs({ board:index(x - 1, y), board:index(x + 1, y), board:index(x, y - 1), board:index(x, y + 1) }) do
                    if board.crate[n] and not seen[n] then seen[n] = true; value = value + 3 end
                end
            end
            if w.ingredients then
                for cy = 0, y - 1 do
                    local above = board.tiles[board:index(x, cy)]
                    if above and above.special == "ingredient" then value = value + 2 end
                end
            end
        end
    end
    if w.ingredients then
        -- An ingredient swapped one row down is closer to the way out.
        local ta, tb = board.tiles[a], board.tiles[b]
        if (ta and ta.special == "ingredient" and a > b) or (tb and tb.special == "ingredient" and b > a) then value = value + 6 end
    end
    return value
end

--- The greedy player: the possible move whose own match does most for the goals; ties by the player's rng.
function simulator.greedy(session, rng)
    local board = session.board
    local moves = board:findMoves()
    local w = wants(session)
    local best, bestValue, ties = nil, -1, 0
    for _, m in ipairs(moves) do
        local a, b = m[1], m[2]
        local value
        if board:isSpecialPair(board.tiles[a], board.tiles[b]) then
            value = 40
        else
            board:swapTiles(a, b)
            value = judge(board, board:patterns(), w, a, b)
            board:swapTiles(a, b)
        end
        if value > bestValue then
            best, bestValue, ties = m, value, 1
        elseif value == bestValue then
            ties = ties + 1
            if rng:int(1, ties) == 1 then best = m end
        end
    end
    return best
end

--- The random player: any possible move.
function simulator.random(session, rng)
    local moves = session.board:findMoves()
    return moves[rng:int(1, #moves)]
end

--- Plays one game of `level` with `player`. opts.moves overrides the level's moves (the tuning run plays
--- with plenty to learn how many a win needs); opts.bonus plays the end-of-level bonus after a win.
--- Returns { won, moves (moves used), score, rounds (the longest cascade of a move), seed }.
function simulator.play(level, seed, player, opts)
    opts = opts or {}
    local playLevel = level
    if opts.moves then
        playLevel = setmetatable({ moves = opts.moves }, { __index = level })
    end
    local session = Session(playLevel, seed)
    local rng = Rng(seed * 7919 + 17)
    local longest = 0
    while session.state == "playing" do
        local m = player(session, rng)
        if not m then break end
        local result = session:swap(m[1], m[2])
        assert(result.valid, "the player chose a move that does not play")
        local rounds = 0
        for _, step in ipairs(result.steps) do if step.kind == "cascade" then rounds = rounds + 1 end end
        longest = math.max(longest, rounds)
    end
    local won = session.state == "won"
    local atWin = session.score
    if won and opts.bonus then session:bonus() end
    return { won = won, moves = session.swaps, score = session.score, scoreAtWin = atWin, rounds = longest, seed = seed }
end

local function percentile(sorted, q)
    if #sorted == 0 then return 0 end
    return sorted[math.max(1, math.min(#sorted, math.ceil(q * #sorted)))]
end
simulator.percentile = percentile

--- Plays `games` games of a level with seeds firstSeed, firstSeed + 1, … Returns the summary
--- { games, wins, winRate, scores (sorted final scores), p10, p50, p90, longest (cascade), results }.
function simulator.run(level, games, player, firstSeed, opts)
    local results, scores, wins, longest = {}, {}, 0, 0
    for g = 1, games do
        local r = simulator.play(level, firstSeed + g - 1, player, opts)
        results[g] = r
        scores[g] = r.score
        if r.won then wins = wins + 1 end
        longest = math.max(longest, r.rounds)
    end
    table.sort(scores)
    return { games = games, wins = wins, winRate = wins / games, scores = scores, results = results,
        p10 = percentile(scores, 0.1), p50 = percentile(scores, 0.5), p90 = percentile(scores, 0.9), longest = longest }
end

--- The greedy win rate that level `index` of `count` should have: 95 % on the first, falling evenly to
--- 50 % on the last.
function simulator.wantedRate(index, count)
    if count <= 1 then return 0.95 end
    return 0.95 - 0.45 * (index - 1) / (count - 1)
end

--- Tuning a level whose only goal is score: the target that the greedy player reaches at `rate` within
--- the level's moves, from games played against a target out of reach.
function simulator.tuneTarget(level, games, rate, firstSeed)
    local open = setmetatable({ goals = { { type = "score", amount = math.huge } } }, { __index = level })
    local scores = {}
    for g = 1, games do
        scores[g] = simulator.play(open, firstSeed + g - 1, simulator.greedy).score
    end
    table.sort(scores)
    return math.max(100, percentile(scores, 1 - rate) // 100 * 100)
end

--- Tuning: the moves with which the greedy player wins at `rate`, from games played with plenty of moves
--- (a game needs as many moves as it took to meet the goals), and the star scores from games with those
--- moves (second star at the median final score of the wins, third at the 85th percentile).
function simulator.tune(level, games, rate, firstSeed)
    local needed = {}
    for g = 1, games do
        local r = simulator.play(level, firstSeed + g - 1, simulator.greedy, { moves = 99 })
        needed[g] = r.won and r.moves or 999
    end
    table.sort(needed)
    local moves = math.max(2, math.min(99, percentile(needed, rate)))
    local finals = {}
    for g = 1, games do
        local r = simulator.play(level, firstSeed + g - 1, simulator.greedy, { moves = moves, bonus = true })
        if r.won then finals[#finals + 1] = r.score end
    end
    table.sort(finals)
    local two = percentile(finals, 0.5)
    local three = percentile(finals, 0.85)
    -- Round to fifty points, and keep the three thresholds apart.
    two = math.max(level.target + 50, (two + 25) // 50 * 50)
    three = math.max(two + 50, (three + 25) // 50 * 50)
    return { moves = moves, stars = { two, three }, needed = needed }
end

return simulator
