-- Points. A cascade round earns from the host's value of the board it cleared (which grows with the
-- sizes of its patterns: 1 for a line of three, 3 for four, 7 for five, 15 for six …), from the extra
-- tiles that special tiles swept away and from the specials it made; the round's combo multiplies it.

local scoring = {}

scoring.PER_VALUE = 60
scoring.PER_EXTRA_TILE = 20
scoring.PER_SPECIAL_MADE = 50

--- Points of one cascade round.
function scoring.stepPoints(boardValue, extraTiles, specialsMade, combo)
    local base = boardValue * scoring.PER_VALUE + extraTiles * scoring.PER_EXTRA_TILE
        + specialsMade * scoring.PER_SPECIAL_MADE
    return base * math.max(1, combo)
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
