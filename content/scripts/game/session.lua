-- One play of a level: the board, the score, the moves left and the outcome. The board screen drives it
-- with swaps and animates the steps it returns.

local class = require("core.class")
local Board = require("game.board_model")
local scoring = require("game.scoring")

local Session = class.new("Session")

--- level: an entry of data.levels; seed: optional, defaults to the level's own.
function Session:ctor(level, seed, finder)
    self.level = level
    self.board = Board(level, seed or level.seed, finder)
    self.score = 0
    self.movesLeft = level.moves
    self.state = "playing" -- "playing", "won" or "lost"
    self.bestCombo = 0
    self.swaps = 0
end

function Session:stars()
    return scoring.stars(self.score, self.level.stars)
end

--- Plays a swap of two cells. Returns the board's answer { valid, steps } with `points` added to each
--- cascade step; a valid swap costs a move. When the last move is spent the session ends: won when the
--- score reached the target, lost otherwise.
function Session:swap(a, b)
    if self.state ~= "playing" then return { valid = false, steps = {} } end
    local result = self.board:trySwap(a, b)
    if not result.valid then return result end
    self.swaps = self.swaps + 1
    self.movesLeft = self.movesLeft - 1
    for _, step in ipairs(result.steps) do
        if step.kind == "cascade" then
            self.score = self.score + step.points
            step.scoreAfter = self.score
            self.bestCombo = math.max(self.bestCombo, step.combo)
        end
    end
    if self.movesLeft <= 0 then
        self.state = self.score >= self.level.target and "won" or "lost"
    end
    result.state = self.state
    return result
end

--- The hint: a pair of cells whose swap makes a match.
function Session:hint()
    return self.board:findMove()
end

return Session
