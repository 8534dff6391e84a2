-- Points. A cascade round earns from the host's value of the board it cleared (which grows with the
-- sizes of its patterns: 1 for a line of three, 3 for four, 7 for five, 15 for six …), from the extra
-- tiles that special tiles swept away and from the specials it made; the round's combo multiplies it, up
-- to MAX_COMBO, so that a lucky chain of refills cannot decide a level on its own.

local scoring = {}

scoring.PER_VALUE = 60
scoring.PER_EXTRA_TILE = 20
scoring.PER_SPECIAL_MADE = 50
scoring.MAX_COMBO = 5
scoring.PER_INGREDIENT = 1000
scoring.PER_MOVE_LEFT = 250

--- Points of one cascade round.
function scoring.stepPoints(boardValue, extraTiles, specialsMade, combo)
    local base = boardValue * scoring.PER_VALUE + extraTiles * scoring.PER_EXTRA_TILE
        + specialsMade * scoring.PER_SPECIAL_MADE
    return base * scoring.multiplier(combo)
end

--- The multiplier of a cascade round: 1 for the swap's own matches, 2 for the first cascade, and so on.
function scoring.multiplier(combo)
    return math.min(math.max(1, combo), scoring.MAX_COMBO)
end

--- Stars earned for a score against a level's thresholds { one, two, three }.
function scoring.stars(score, thresholds)
    local n = 0
    for k = 1, 3 do
        if score >= thresholds[k] then n = k end
    end
    return n
end

return scoring
