-- The game's rules through the real host: dealing, swaps, the specials made by lines of four and five and
-- by crosses, special tiles going off, colour bombs, gravity over holes with the seeded refill, the
-- possible-move search, the reshuffle, scoring and the levels. Every pattern comes from the host's finder.
-- Run with: dotnet run --project src/Game -- --headless --lua tests/lua/game_rules.lua

local Board = require("game.board_model")
local Session = require("game.session")
local scoring = require("game.scoring")
local finder = require("game.finder")
local levels = require("data.levels")

local function check(cond, what)
    if not cond then error("check failed: " .. what, 2) end
end

local function plainLevel(size, kinds, holes)
    local h = {}
    for _, c in ipairs(holes or {}) do h[c] = true end
    return { width = size, height = size, kinds = kinds or 4, holes = h }
end

-- A board on which no swap makes a match: kind(x, y) = 2 + (x + 2y) mod 4.
local NO_MOVE = {
    "2 3 4 5 2 3 4 5", "4 5 2 3 4 5 2 3", "2 3 4 5 2 3 4 5", "4 5 2 3 4 5 2 3",
    "2 3 4 5 2 3 4 5", "4 5 2 3 4 5 2 3", "2 3 4 5 2 3 4 5", "4 5 2 3 4 5 2 3",
}

local function boardWith(rows)
    local b = Board(plainLevel(8, 4), 7)
    local all = {}
    for y = 1, 8 do all[y] = rows[y] or NO_MOVE[y] end
    b:setKinds(all)
    return b
end

local function firstCascade(result)
    for _, s in ipairs(result.steps) do if s.kind == "cascade" then return s end end
end

local function countCleared(step) return #step.cleared end

-- Invariants after any played swap: every cell but the holes holds a tile, no pattern is left, tiles
-- only fall straight down and never onto holes.
local function checkStill(board, result, what)
    for i = 0, board.size - 1 do
        check((board:tileAt(i) == nil) == board:isHole(i), what .. ": cell " .. i .. " filled exactly when not a hole")
    end
    check(#board:patterns() == 0, what .. ": no pattern left on a still board")
    for _, s in ipairs(result.steps) do
        if s.kind == "cascade" then
            for _, m in ipairs(s.moves) do
                local fx, fy = board:xy(m.from)
                local tx, ty = board:xy(m.to)
                check(fx == tx and ty > fy, what .. ": tiles fall straight down")
                check(not board:isHole(m.to), what .. ": nothing falls onto a hole")
            end
            for _, sp in ipairs(s.spawns) do check(not board:isHole(sp.to), what .. ": no tile is dealt onto a hole") end
        end
    end
end

-- ----- dealing -----
do
    local holes = { 0, 7, 27, 28, 35, 36 }
    local a = Board(plainLevel(8, 4, holes), 42)
    local b = Board(plainLevel(8, 4, holes), 42)
    local c = Board(plainLevel(8, 4, holes), 43)
    check(a:describe() == b:describe(), "the same seed deals the same board")
    check(a:describe() ~= c:describe(), "another seed deals another board")
    check(#a:patterns() == 0, "a dealt board holds no pattern")
    check(a:findMove() ~= nil, "a dealt board has a move")
    for _, h in ipairs(holes) do check(a:tileAt(h) == nil, "holes stay empty") end
    local kinds = {}
    for i = 0, a.size - 1 do local t = a:tileAt(i); if t then kinds[t.kind] = true end end
    check(kinds[2] and kinds[5] and not kinds[1] and not kinds[6], "four kinds are dealt: 2 to 5")
    local three = Board(plainLevel(9, 3), 5)
    for i = 0, three.size - 1 do check(three:tileAt(i).kind <= 4, "three kinds are 2 to 4") end
end

-- ----- swaps that do not play -----
do
    local b = boardWith({})
    local before = b:describe()
    check(b:findMove() == nil, "the fixture board has no move")
    check(not b:trySwap(0, 2).valid, "cells that are not neighbours do not swap")
    check(not b:trySwap(0, 9).valid, "diagonal cells do not swap")
    local r = b:trySwap(0, 1)
    check(not r.valid and r.steps[1].back, "a swap without a match goes back")
    check(b:describe() == before, "a swap that goes back leaves the board as it was")
    local holey = Board(plainLevel(8, 4, { 1 }), 3)
    check(not holey:trySwap(0, 1).valid, "a hole does not swap")
end

-- ----- a line of three, scored from the host's board value -----
do
    local b = boardWith({ "2 2 4 5 2 3 4 5" })
    local r = b:trySwap(2, 10)
    check(r.valid, "a swap that makes a line plays")
    local s = firstCascade(r)
    check(#s.patterns == 1 and s.patterns[1].type == finder.LINE3, "one line of three")
    check(countCleared(s) == 3 and #s.created == 0, "three tiles go, no special")
    check(s.boardValue == 1 and s.points == scoring.stepPoints(1, 0, 0, 1), "points from the host's value 1")
    check(#s.spawns == 3, "three new tiles are dealt")
    for _, sp in ipairs(s.spawns) do check(sp.startRow == -1, "each column gets one tile from just above") end
    checkStill(b, r, "line of three")
end

-- ----- specials: line of four, line of five, cross -----
do
    local b = boardWith({ "2 2 4 2 5 3 4 5" })
    local s = firstCascade(b:trySwap(2, 10))
    check(s.patterns[1].type == finder.LINE4, "a line of four")
    check(#s.created == 1 and s.created[1].cell == 2 and s.created[1].special == "row" and s.created[1].kind == 2,
        "a line of four makes a row-clearing tile where the swapped tile landed")
    check(countCleared(s) == 3, "the other three tiles go")

    b = boardWith({ "2 2 4 2 2 3 4 5" })
    s = firstCascade(b:trySwap(2, 10))
    check(s.patterns[1].type == finder.LINE5, "a line of five")
    check(s.created[1].special == "color" and s.created[1].cell == 2, "a line of five makes a colour bomb")
    check(countCleared(s) == 4, "the other four tiles go")

    b = boardWith({ "2 2 4 5 2 3 4 5", "4 5 2 2 4 5 2 3", "2 2 4 5 2 3 4 5", "4 2 2 3 4 5 2 3" })
    check(#b:patterns() == 0, "the cross fixture starts without a pattern")
    s = firstCascade(b:trySwap(1, 9))
    check(s.patterns[1].type == finder.CROSS, "a cross")
    check(s.created[1].special == "area" and s.created[1].cell == 9, "a cross makes an area tile at the crossing")
    check(countCleared(s) == 4, "the other four tiles of the cross go")
end

-- ----- special tiles going off -----
do
    local b = boardWith({ "2r 2 4 5 2 3 4 5" })
    local s = firstCascade(b:trySwap(2, 10))
    check(countCleared(s) == 8, "a row tile in a match clears its whole row, cleared " .. countCleared(s))
    check(#s.blasts == 1 and s.blasts[1].special == "row", "one blast of a row tile")
    check(s.points == scoring.stepPoints(1, 5, 0, 1), "the five extra tiles earn points")

    b = boardWith({ "2 2 4 5 2 3 4 5", "4 5 2c 3 4 5 2 3" })
    s = firstCascade(b:trySwap(2, 10))
    local cols = {}
    for _, e in ipairs(s.cleared) do cols[e.cell % 8] = (cols[e.cell % 8] or 0) + 1 end
    check(cols[2] == 8, "a column tile clears its column")

    b = boardWith({ "2 2 4 5 2 3 4 5", "4 5 2a 3 4 5 2 3" })
    s = firstCascade(b:trySwap(2, 10))
    check(countCleared(s) == 7, "an area tile swapped onto the top edge clears its 3 x 2 neighbourhood with the line, got " .. countCleared(s))

    b = boardWith({ "* 3 4 5 2 3 4 5" })
    local r = b:trySwap(0, 1)
    s = firstCascade(r)
    check(r.valid, "a colour bomb swaps with any neighbour")
    local threes = 0
    for _, e in ipairs(s.cleared) do
        if e.kind == 3 then threes = threes + 1 end
    end
    check(threes == 16 and countCleared(s) == 17, "the bomb clears all sixteen tiles of the kind it met, and itself: " .. threes .. " of " .. countCleared(s))
    checkStill(b, r, "colour bomb")
end

-- ----- no move left: reshuffle -----
do
    local b = boardWith({})
    check(b:findMove() == nil, "no move on the fixture")
    local step = b:reshuffle()
    check(step.kind == "shuffle" and #step.moves == 64, "the reshuffle moves every tile")
    check(#b:patterns() == 0 and b:findMove() ~= nil, "after the reshuffle there is a move and no pattern")
end

-- ----- cascades, combos and a whole level played by moves picked at random among the possible ones -----
do
    local level = levels[10] -- 9 x 9 with holes
    local session = Session(level)
    local sawCombo, sawFallOverHole = false, false
    local pick = require("core.rng")(99)
    while session.state == "playing" do
        check(session:hint() ~= nil, "a still board always has a move (hint)")
        local moves = session.board:findMoves()
        local move = moves[pick:int(1, #moves)]
        local before = session.score
        local r = session:swap(move[1], move[2])
        check(r.valid, "the hinted swap plays")
        checkStill(session.board, r, "level 10 move " .. session.swaps)
        local sum = 0
        for _, s in ipairs(r.steps) do
            if s.kind == "cascade" then
                sum = sum + s.points
                if s.combo >= 2 then
                    sawCombo = true
                    check(s.points == scoring.stepPoints(s.boardValue, 0, #s.created, s.combo)
                        or #s.blasts > 0, "a cascade round's points carry its combo")
                end
                for _, m in ipairs(s.moves) do
                    local _, fy = session.board:xy(m.from)
                    local _, ty = session.board:xy(m.to)
                    for y = fy + 1, ty - 1 do
                        if session.board:isHole(m.from % 9 + 9 * y) then sawFallOverHole = true end
                    end
                end
                for _, sp in ipairs(s.spawns) do
                    local _, ty = session.board:xy(sp.to)
                    for y = 0, ty - 1 do
                        if session.board:isHole(sp.to % 9 + 9 * y) then sawFallOverHole = true end
                    end
                end
            end
        end
        check(session.score == before + sum, "the score grows by the points of the move's rounds")
    end
    check(session.movesLeft == 0 or session.state == "won", "the level ends when the moves are spent or the goals met")
    check(sawCombo, "cascades raise the combo")
    check(sawFallOverHole, "tiles fall past holes")
    check((session.state == "won") == session:goalsMet(), "won exactly when the goals are met")
    check(session:swap(0, 1).valid == false, "a finished level takes no more swaps")
end

-- ----- scoring and the levels -----
check(scoring.stepPoints(7, 2, 1, 3) == (7 * 60 + 2 * 20 + 50) * 3, "step points")
check(scoring.stars(0, { 10, 20, 30 }) == 0 and scoring.stars(20, { 10, 20, 30 }) == 2 and scoring.stars(99, { 10, 20, 30 }) == 3, "stars")
check(#levels >= 40, "at least forty levels")
local holey = 0
for i, level in ipairs(levels) do
    check(level.moves > 0 and level.target >= 0 and #level.goals > 0 and level.stars[1] < level.stars[2] and level.stars[2] < level.stars[3], "level " .. i .. " numbers")
    if next(level.holes) then holey = holey + 1 end
    local b = Board(level, level.seed)
    check(#b:patterns() == 0 and b:findMove(), "level " .. i .. " deals a playable board")
end
check(holey >= 6, "several levels have holes")

print("game_rules: all checks passed")
os.exit(0)
