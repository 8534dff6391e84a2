-- One play of a level: the board, the score, the moves left, the goals and the outcome. The board screen
-- drives it with swaps and boosters and animates the steps that come back; the balance simulator drives it
-- the same way without a screen.

local class = require("core.class")
local Board = require("game.board_model")
local scoring = require("game.scoring")

local Session = class.new("Session")

Session.EXTRA_MOVES = 5

--- level: an entry of data.levels; seed: optional, defaults to the level's own.
function Session:ctor(level, seed, finder)
    self.level = level
    self.board = Board(level, seed or level.seed, finder)
    self.score = 0
    self.movesLeft = level.moves
    self.state = "playing" -- "playing", "won" or "lost"
    self.bestCombo = 0
    self.swaps = 0
    self.bonusPlayed = false
end

function Session:stars()
    if self.state ~= "won" then return 0 end
    return math.max(1, scoring.stars(self.score, self.level.stars))
end

--- How far a goal has come: the count so far (capped at the goal's amount) and whether it is met.
function Session:progress(goal)
    local counts = self.board.counts
    local n
    if goal.type == "score" then n = self.score
    elseif goal.type == "collect" then n = counts.kinds[goal.kind] or 0
    else n = counts[goal.type] or 0 end
    return math.min(n, goal.amount), n >= goal.amount
end

function Session:goalsMet()
    for _, goal in ipairs(self.level.goals) do
        local _, done = self:progress(goal)
        if not done then return false end
    end
    return true
end

-- Adds the points of the cascade steps to the score and decides the outcome.
function Session:account(result, spendMove)
    for _, step in ipairs(result.steps) do
        if step.kind == "cascade" then
            self.score = self.score + step.points
            step.scoreAfter = self.score
            self.bestCombo = math.max(self.bestCombo, step.combo)
        end
    end
    if spendMove then
        self.swaps = self.swaps + 1
        self.movesLeft = self.movesLeft - 1
    end
    if self:goalsMet() then self.state = "won"
    elseif self.movesLeft <= 0 then self.state = "lost" end
    result.state = self.state
    return result
end

--- Plays a swap of two cells. Returns the board's answer { valid, steps } with `points` in each cascade
--- step; a valid swap costs a move. The level is won as soon as every goal is met, and lost when the
--- moves are spent before.
function Session:swap(a, b)
    if self.state ~= "playing" then return { valid = false, steps = {} } end
    local result = self.board:trySwap(a, b)
    if not result.valid then return result end
    return self:account(result, true)
end

--- A booster: "hammer" (clears the tile at `cell`), "shuffle" (deals the tiles anew over the same cells) or
--- "moves" (five more moves; also takes a lost level back into play). Returns { valid, steps }.
function Session:booster(kind, cell)
    if kind == "moves" then
        if self.state == "won" then return { valid = false, steps = {} } end
        self.movesLeft = self.movesLeft + Session.EXTRA_MOVES
        self.state = "playing"
        return { valid = true, steps = {}, state = self.state }
    end
    if self.state ~= "playing" then return { valid = false, steps = {} } end
    if kind == "hammer" then
        local result = self.board:hammer(cell)
        if not result.valid then return result end
        return self:account(result, false)
    elseif kind == "shuffle" then
        local step = self.board:reshuffle()
        step.booster = true
        local steps = { step }
        return { valid = true, steps = steps, state = self.state }
    end
    error("unknown booster '" .. tostring(kind) .. "'", 2)
end

--- After a win: the moves left turn into specials that go off, for points. Played once.
function Session:bonus()
    if self.state ~= "won" or self.bonusPlayed then return { steps = {} } end
    self.bonusPlayed = true
    local result = { valid = true, steps = self.board:bonus(self.movesLeft) }
    self.movesLeft = 0
    for _, step in ipairs(result.steps) do
        if step.kind == "cascade" then
            self.score = self.score + step.points
            step.scoreAfter = self.score
        end
    end
    return result
end

--- The hint: a pair of cells whose swap makes a match.
function Session:hint()
    return self.board:findMove()
end

return Session
