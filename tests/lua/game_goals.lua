-- Goals, obstacles, special pairs, the end-of-level bonus and boosters, each rule on a small fixture board
-- through the real host's pattern finder.
-- Run with: dotnet run --project src/Game -- --headless --lua tests/lua/game_goals.lua

local Board = require("game.board_model")
local Session = require("game.session")
local scoring = require("game.scoring")
local levels = require("data.levels")

local function check(cond, what)
    if not cond then error("check failed: " .. what, 2) end
end

-- A board on which no swap makes a match: kind(x, y) = 2 + (x + 2y) mod 4.
local NO_MOVE = {
    "2 3 4 5 2 3 4 5", "4 5 2 3 4 5 2 3", "2 3 4 5 2 3 4 5", "4 5 2 3 4 5 2 3",
    "2 3 4 5 2 3 4 5", "4 5 2 3 4 5 2 3", "2 3 4 5 2 3 4 5", "4 5 2 3 4 5 2 3",
}

local function cell(x, y) return x + 8 * y end

-- An 8 x 8 board of four kinds with obstacles { jelly = { [cell] = layers }, … } and rows over NO_MOVE
-- (rows given by their 0-based row number).
local function fixture(setup)
    local level = { width = 8, height = 8, kinds = 4, holes = {}, jelly = setup.jelly, ice = setup.ice,
        crate = setup.crate, chain = setup.chain, ingredients = setup.ingredients, ingredientsAtOnce = 0 }
    local b = Board(level, setup.seed or 7)
    local rows = {}
    for y = 1, 8 do rows[y] = (setup.rows or {})[y - 1] or NO_MOVE[y] end
    b:setKinds(rows)
    -- Crated cells hold no tile.
    for c in pairs(b.crate) do b.tiles[c] = nil end
    return b
end

local function firstCascade(result)
    for _, s in ipairs(result.steps) do if s.kind == "cascade" then return s end end
end

local function clearedCells(step)
    local set = {}
    for _, e in ipairs(step.cleared) do set[e.cell] = true end
    return set
end

local function hitsOf(step, what)
    local n = 0
    for _, h in ipairs(step.hits) do if h.what == what then n = n + 1 end end
    return n
end

-- The bottom row "2 2 4 2 …": swapping cells (2, 7) and (3, 7) lines up 2 2 2 at x = 0..2.
local LINE_AT_BOTTOM = { [7] = "2 2 4 2 4 5 2 3" }
local SWAP = { cell(2, 7), cell(3, 7) }

-- ----- obstacles, as a table of small boards -----
-- Later rounds of the cascade deal random tiles, so each case looks at the first round only: its hits
-- ({ cell, what, left }) and its cleared cells.
local function hitAt(step, what, c)
    for _, h in ipairs(step.hits) do if h.what == what and h.cell == c then return h.left end end
end

local obstacleCases = {
    { what = "jelly under the matched tiles loses one layer each",
      setup = { rows = LINE_AT_BOTTOM, jelly = { [cell(0, 7)] = 1, [cell(1, 7)] = 2, [cell(5, 7)] = 1 } },
      after = function(s)
          return hitAt(s, "jelly", cell(0, 7)) == 0 and hitAt(s, "jelly", cell(1, 7)) == 1
              and hitAt(s, "jelly", cell(5, 7)) == nil and hitsOf(s, "jelly") == 2
      end },
    { what = "ice over a matched tile cracks and keeps its tile; two layers take two hits",
      setup = { rows = LINE_AT_BOTTOM, ice = { [cell(0, 7)] = 2 } },
      after = function(s)
          local set = clearedCells(s)
          return hitAt(s, "ice", cell(0, 7)) == 1 and not set[cell(0, 7)] and set[cell(1, 7)] and set[cell(2, 7)]
      end },
    { what = "a crate next to a match breaks; a crate further away does not",
      setup = { rows = LINE_AT_BOTTOM, crate = { [cell(1, 6)] = 1, [cell(6, 5)] = 1 } },
      after = function(s) return hitAt(s, "crate", cell(1, 6)) == 0 and hitsOf(s, "crate") == 1 end },
    { what = "a crate of two layers needs two hits",
      setup = { rows = LINE_AT_BOTTOM, crate = { [cell(0, 6)] = 2 } },
      after = function(s)
          for _, m in ipairs(s.moves) do if m.to == cell(0, 6) then return false end end
          return hitAt(s, "crate", cell(0, 6)) == 1
      end },
    { what = "a chained tile in a match breaks its chain and goes",
      setup = { rows = LINE_AT_BOTTOM, chain = { [cell(1, 7)] = 1 } },
      after = function(s) return hitAt(s, "chain", cell(1, 7)) == 0 and clearedCells(s)[cell(1, 7)] end },
    { what = "tiles above ice fall past it, and no tile lands on the frozen cell",
      setup = { rows = LINE_AT_BOTTOM, ice = { [cell(0, 6)] = 1 } },
      after = function(s)
          local fell = false
          for _, m in ipairs(s.moves) do
              if m.to == cell(0, 6) or m.from == cell(0, 6) then return false end
              if m.from == cell(0, 5) and m.to == cell(0, 7) then fell = true end
          end
          return fell
      end },
}

for _, case in ipairs(obstacleCases) do
    local b = fixture(case.setup)
    check(#b:patterns() == 0, case.what .. ": the fixture starts still")
    local r = b:trySwap(SWAP[1], SWAP[2])
    check(r.valid, case.what .. ": the swap plays")
    check(case.after(firstCascade(r)), case.what)
end

do
    local b = fixture({ rows = LINE_AT_BOTTOM })
    b:trySwap(SWAP[1], SWAP[2])
    check((b.counts.kinds[2] or 0) >= 3, "the matched gems count for a collect goal by kind")
end

-- Held tiles do not swap; the finder never sees a crate.
do
    local b = fixture({ rows = LINE_AT_BOTTOM, ice = { [SWAP[1]] = 1 } })
    check(not b:trySwap(SWAP[1], SWAP[2]).valid, "an iced tile cannot be swapped")
    b = fixture({ rows = LINE_AT_BOTTOM, chain = { [SWAP[2]] = 1 } })
    check(not b:trySwap(SWAP[1], SWAP[2]).valid, "a chained tile cannot be swapped")
    for _, m in ipairs(b:findMoves()) do
        check(m[1] ~= SWAP[2] and m[2] ~= SWAP[2], "no move is offered through a chained tile")
    end
    b = fixture({ rows = { [7] = "2 2 4 2 4 5 2 3" }, crate = { [cell(2, 7)] = 1 } })
    check(b:toElements()[cell(2, 7) + 1] == Board.EMPTY, "a crate is an empty cell to the finder")
end

-- Ingredients: never matched or blasted, collected at the bottom of their column.
do
    local b = fixture({ rows = { [6] = "2 3 4 5 2 3 4 5", [7] = "@ 2 4 2 4 5 2 3" } })
    local step = b:collectIngredients(1)
    check(step and #step.collected == 1 and b.counts.ingredients == 1, "an ingredient on the bottom row is collected")
    check(b.tiles[cell(0, 7)] and b.tiles[cell(0, 7)].special ~= "ingredient", "the column falls in after it")

    b = fixture({ rows = { [6] = "@ 3 4 5 2 3 4 5", [7] = "2r 2 4 2 4 5 2 3" } })
    local r = b:trySwap(SWAP[1], SWAP[2])
    local s = firstCascade(r)
    check(not clearedCells(s)[cell(0, 6)], "a row blast does not clear an ingredient")
    check(b.counts.ingredients == 1, "the ingredient falls to the bottom and is collected in the same move")
end

-- ----- each pair of specials swapped together -----
local function pairBoard(a, b)
    -- Two specials side by side in the middle of the board: (3, 4) and (4, 4).
    local rows = { [4] = "2 3 4 " .. a .. " " .. b .. " 3 4 5" }
    return fixture({ rows = rows })
end

local pairCases = {
    { "2r", "3c", "two lines clear a cross", function(set)
        local n = 0
        for c in pairs(set) do local x, y = c % 8, c // 8; if x == 3 or y == 4 then n = n + 1 end end
        return n == 15 end },
    { "2r", "3a", "a line and an area clear a three-wide cross", function(set)
        local n = 0
        for c in pairs(set) do local x, y = c % 8, c // 8; if (x >= 2 and x <= 4) or (y >= 3 and y <= 5) then n = n + 1 end end
        return n == 8 * 3 + 8 * 3 - 9 end },
    { "2a", "3a", "two areas clear a 5 x 5 blast", function(set)
        local n = 0
        for c in pairs(set) do local x, y = c % 8, c // 8; if math.abs(x - 3) <= 2 and math.abs(y - 4) <= 2 then n = n + 1 end end
        return n == 25 end },
    { "*", "*", "two colour bombs clear the board", function(set)
        local n = 0
        for _ in pairs(set) do n = n + 1 end
        return n == 64 end },
}
for _, case in ipairs(pairCases) do
    local b = pairBoard(case[1], case[2])
    local r = b:trySwap(cell(4, 4), cell(3, 4))
    check(r.valid, case[3] .. ": the pair swaps")
    check(case[4](clearedCells(firstCascade(r))), case[3])
end

-- A colour bomb with a line (or an area) turns every gem of the other's kind into lines (areas) that go off.
for _, case in ipairs({ { "3c", "line", { row = true, column = true } }, { "3a", "area", { area = true } } }) do
    local b = pairBoard("*", case[1])
    local threes = 0
    for i = 0, 63 do local t = b.tiles[i]; if t.kind == 3 and not t.special then threes = threes + 1 end end
    local r = b:trySwap(cell(4, 4), cell(3, 4))
    local convert = r.steps[2]
    check(convert.kind == "convert" and #convert.created == threes, "bomb + " .. case[2] .. ": every gem of the kind is converted")
    for _, c in ipairs(convert.created) do check(case[3][c.special], "bomb + " .. case[2] .. ": converted into " .. case[2] .. "s") end
    local s = firstCascade(r)
    local blasts = 0
    for _, bl in ipairs(s.blasts) do if case[3][bl.special] then blasts = blasts + 1 end end
    check(blasts >= threes, "bomb + " .. case[2] .. ": the converted tiles all go off")
end

-- A special with a plain gem needs a match, as any swap.
do
    local b = pairBoard("2r", "4")
    check(not b:trySwap(cell(4, 4), cell(3, 4)).valid, "a line tile with a plain gem and no match goes back")
end

-- ----- goals and the session -----
local function withBottom(row)
    local rows = table.move(NO_MOVE, 1, 8, 1, {})
    rows[8] = row
    return rows
end

local function levelWith(fields)
    local level = {
        moves = fields.moves or 10, kinds = 4, seed = 5, goals = fields.goals, board = fields.board or {
            "oooooooo", "oooooooo", "oooooooo", "oooooooo", "oooooooo", "oooooooo", "oooooooo", "oooooooo" } }
    levels.prepare(99, level)
    return level
end

do
    local level = levelWith({ goals = { { "jelly" }, { "score", 500 } }, board = {
        "oooooooo", "oooooooo", "oooooooo", "oooooooo", "oooooooo", "oooooooo", "oooooooo", "Jjoooooo" } })
    check(level.goals[1].amount == 3 and level.goals[2].amount == 500, "goal amounts: jelly layers on the board, score as given")
    local s = Session(level)
    s.board:setKinds(withBottom("2 2 4 2 4 5 2 3"))
    local r = s:swap(SWAP[1], SWAP[2])
    check(r.valid and s.movesLeft == 9, "a move is spent")
    local jellyDone, jellyMet = s:progress(level.goals[1])
    check(jellyDone == 2 and not jellyMet, "jelly goal progress counts layers: " .. jellyDone)
    check(s.state == "playing", "the level goes on while a goal is open")
    s.board.counts.jelly, s.score = 3, 500
    check(s:goalsMet(), "both goals met")
end

-- Bad level data is refused with the level's number and the reason.
for _, bad in ipairs({
    { { goals = { { "jelly" } } }, "no jelly" },
    { { goals = { { "collect", 7, 10 } } }, "no such gem kind" },
    { { goals = { { "teleport" } } }, "unknown goal" },
    { { goals = { { "score", 100 } }, board = { "ooo" } }, "8 x 8" },
    { { goals = { { "score", 100 } }, moves = 0 }, "moves" },
}) do
    local ok, err = pcall(levelWith, bad[1])
    check(not ok and tostring(err):find("level 99: ", 1, true) and tostring(err):find(bad[2], 1, true),
        "bad level refused: " .. bad[2] .. " (" .. tostring(err) .. ")")
end

-- The level ends at once when the goals are met; the bonus turns the moves left into line tiles.
do
    local level = levelWith({ goals = { { "collect", 2, 3 } }, moves = 8 })
    local s = Session(level)
    s.board:setKinds(withBottom("2 2 4 2 4 5 2 3"))
    s:swap(SWAP[1], SWAP[2])
    check(s.state == "won" and s.movesLeft == 7, "won as soon as the goal is met, with moves left")
    check(s:swap(0, 1).valid == false, "a won level takes no more swaps")
    local before = s.score
    local r = s:bonus()
    check(r.steps[1].kind == "convert" and #r.steps[1].created == 7, "seven moves left make seven line tiles")
    for _, c in ipairs(r.steps[1].created) do check(c.special == "row" or c.special == "column", "bonus tiles are lines") end
    check(s.score >= before + 7 * scoring.PER_MOVE_LEFT and s.movesLeft == 0, "the bonus adds points and spends the moves")
    check(#s:bonus().steps == 0, "the bonus is played once")
    check(s:stars() >= 1, "a win earns at least one star")
end

-- Boosters in the session: the hammer, the shuffle and five more moves after a loss.
do
    local level = levelWith({ goals = { { "score", 999999 } }, moves = 1, board = {
        "oooooooo", "oooooooo", "oooooooo", "oooooooo", "oooooooo", "oooooooo", "occooooo", "oooooooo" } })
    local s = Session(level)
    local r = s:booster("hammer", cell(1, 6))
    check(r.valid and s.board.crate[cell(1, 6)] == nil and s.movesLeft == 1, "the hammer breaks a crate and costs no move")
    check(not s:booster("hammer", -1).valid, "the hammer needs a cell on the board")
    r = s:booster("shuffle")
    check(r.valid and r.steps[1].kind == "shuffle" and s.board.crate[cell(2, 6)] == 1, "the shuffle leaves obstacles in place")
    local m = s:hint()
    s:swap(m[1], m[2])
    check(s.state == "lost", "the last move spent without the goal loses")
    r = s:booster("moves")
    check(r.valid and s.state == "playing" and s.movesLeft == 5, "five more moves take the level back into play")
end

print("game_goals: all checks passed")
os.exit(0)
