-- The levels of the map. Each board is written row by row, row 0 (the top row) first:
--   o  a cell                      x  a hole where no tile ever lies
--   j  jelly under the tile        J  jelly of two layers
--   i  ice over the tile           I  ice of two layers
--   c  a crate (no tile)           C  a crate of two layers
--   h  a chained tile
-- `kinds` is how many gem kinds (values 2 to 6) are dealt, `moves` the move limit and `goals` what must be
-- done, any of: { "score", points }, { "collect", kind, count }, { "jelly" }, { "ice" }, { "crate" },
-- { "chain" } (clear all of them on the board), { "ingredients", count } (bring them to the bottom).
-- `stars` are the scores for the second and third star (one star for a win). `seed` fixes the tiles dealt,
-- so a level always starts the same way.
--
-- The moves and the star scores come from the balance simulator (tests/lua/game_balance.lua): each level
-- gets the moves with which the greedy player wins it at the rate its place on the map asks for.

local levels = {
    { moves = 12, kinds = 4, seed = 101, goals = { { "score", 2500 } }, board = {
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo" } },
    { moves = 14, kinds = 4, seed = 202, goals = { { "score", 4000 } }, board = {
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo" } },
    { moves = 16, kinds = 4, seed = 303, goals = { { "score", 5000 } }, board = {
        "xooooooox",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "xooooooox" } },
    { moves = 30, kinds = 4, seed = 404, goals = { { "collect", 2, 20 } }, board = {
        "oooooooo",
        "oooooooo",
        "ooxooxoo",
        "oooooooo",
        "oooooooo",
        "ooxooxoo",
        "oooooooo",
        "oooooooo" } },
    { moves = 30, kinds = 4, seed = 505, goals = { { "jelly" } }, board = {
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oojjjjoo",
        "oojjjjoo",
        "oojjjjoo" } },
    { moves = 30, kinds = 4, seed = 606, goals = { { "score", 6000 }, { "collect", 3, 24 } }, board = {
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "oooxxxooo",
        "oooxxxooo",
        "oooxxxooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo" } },
    { moves = 30, kinds = 4, seed = 707, goals = { { "ice" } }, board = {
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oiiiiiio",
        "oiiiiiio" } },
    { moves = 30, kinds = 4, seed = 808, goals = { { "crate" } }, board = {
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "ccoooocc",
        "cccccccc" } },
    { moves = 30, kinds = 4, seed = 909, goals = { { "ingredients", 2 } }, board = {
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo" } },
    { moves = 30, kinds = 4, seed = 1010, goals = { { "jelly" } }, board = {
        "xooooooox",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooJJJJJoo",
        "ooJJJJJoo",
        "ooJJJJJoo" } },
    { moves = 30, kinds = 4, seed = 1111, goals = { { "chain" }, { "score", 5000 } }, board = {
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "ohhoohho",
        "ohhoohho",
        "oooooooo",
        "oooooooo",
        "oooooooo" } },
    { moves = 30, kinds = 4, seed = 1212, goals = { { "ice" } }, board = {
        "xooooooox",
        "xooooooox",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooIIIIIoo",
        "ooIIIIIoo" } },
    { moves = 30, kinds = 4, seed = 1313, goals = { { "crate" }, { "collect", 4, 20 } }, board = {
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "ooCCCCoo",
        "ooCCCCoo",
        "oooooooo",
        "oooooooo",
        "oooooooo" } },
    { moves = 30, kinds = 4, seed = 1414, goals = { { "ingredients", 2 }, { "jelly" } }, board = {
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "jjjjjjjjj" } },
    { moves = 18, kinds = 5, seed = 1515, goals = { { "score", 6000 } }, board = {
        "xooooooox",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "xooooooox" } },
    { moves = 30, kinds = 5, seed = 1616, goals = { { "jelly" } }, board = {
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooxxooo",
        "oooooooo",
        "oooooooo",
        "jjjjjjjj",
        "jjjjjjjj" } },
    { moves = 30, kinds = 5, seed = 1717, goals = { { "crate" } }, board = {
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ccccccccc",
        "ccccccccc" } },
    { moves = 30, kinds = 5, seed = 1818, goals = { { "ice" }, { "collect", 3, 15 } }, board = {
        "xoooooox",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "ooiiiioo",
        "ooiiiioo",
        "oooooooo" } },
    { moves = 30, kinds = 5, seed = 1919, goals = { { "chain" } }, board = {
        "oooohoooo",
        "oooohoooo",
        "oooohoooo",
        "oooohoooo",
        "oooohoooo",
        "oooohoooo",
        "oooohoooo",
        "oooohoooo",
        "oooohoooo" } },
    { moves = 30, kinds = 5, seed = 2020, goals = { { "jelly" }, { "score", 4000 } }, board = {
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "JJJJJJJJ" } },
    { moves = 30, kinds = 5, seed = 2121, goals = { { "ingredients", 2 } }, board = {
        "oooxxxooo",
        "oooxxxooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "jjjjjjjjj" } },
    { moves = 30, kinds = 5, seed = 2222, goals = { { "crate" }, { "collect", 5, 15 } }, board = {
        "oooooooo",
        "occcccco",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "occcccco",
        "oooooooo" } },
    { moves = 30, kinds = 5, seed = 2323, goals = { { "jelly" }, { "ice" } }, board = {
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "jjjjjjjjj",
        "jjjIIIjjj",
        "jjjIIIjjj" } },
    { moves = 30, kinds = 5, seed = 2424, goals = { { "chain" }, { "collect", 2, 18 } }, board = {
        "hooooooh",
        "hooooooh",
        "hooooooh",
        "hooooooh",
        "hooooooh",
        "hooooooh",
        "hooooooh",
        "hooooooh" } },
    { moves = 30, kinds = 5, seed = 2525, goals = { { "jelly" } }, board = {
        "ooooooooo",
        "ojjjjjjjo",
        "ojjjjjjjo",
        "ojjjjjjjo",
        "ojjjjjjjo",
        "ojjjjjjjo",
        "ojjjjjjjo",
        "ojjjjjjjo",
        "ooooooooo" } },
    { moves = 30, kinds = 5, seed = 2626, goals = { { "crate" } }, board = {
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "CCCCCCCC",
        "oooooooo",
        "oooooooo",
        "oooooooo" } },
    { moves = 30, kinds = 5, seed = 2727, goals = { { "ice" } }, board = {
        "xooooooox",
        "ooooooooo",
        "ooiiiiioo",
        "ooiiiiioo",
        "ooiiiiioo",
        "ooiiiiioo",
        "ooiiiiioo",
        "ooooooooo",
        "xooooooox" } },
    { moves = 30, kinds = 5, seed = 2828, goals = { { "jelly" } }, board = {
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "JJJJJJJJ",
        "JJJJJJJJ" } },
    { moves = 30, kinds = 5, seed = 2929, goals = { { "ingredients", 3 }, { "crate" } }, board = {
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ccccccccc" } },
    { moves = 30, kinds = 5, seed = 3030, goals = { { "chain" }, { "score", 6000 } }, board = {
        "xoooooox",
        "oooooooo",
        "oohhhhoo",
        "oohhhhoo",
        "oohhhhoo",
        "oohhhhoo",
        "oooooooo",
        "xoooooox" } },
    { moves = 30, kinds = 5, seed = 3131, goals = { { "jelly" }, { "crate" } }, board = {
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ccccccccc",
        "jjjjjjjjj",
        "jjjjjjjjj",
        "jjjjjjjjj" } },
    { moves = 30, kinds = 5, seed = 3232, goals = { { "ice" }, { "collect", 4, 20 } }, board = {
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "iiiiiiii",
        "IIIIIIII" } },
    { moves = 30, kinds = 5, seed = 3333, goals = { { "chain" } }, board = {
        "hoooooooh",
        "ohoooooho",
        "oohooohoo",
        "ooohohooo",
        "oooohoooo",
        "ooohohooo",
        "oohooohoo",
        "ohoooooho",
        "hoooooooh" } },
    { moves = 30, kinds = 5, seed = 3434, goals = { { "jelly" } }, board = {
        "oooooooo",
        "oJJJJJJo",
        "oJJJJJJo",
        "oJJxxJJo",
        "oJJxxJJo",
        "oJJJJJJo",
        "oJJJJJJo",
        "oooooooo" } },
    { moves = 30, kinds = 5, seed = 3535, goals = { { "crate" }, { "ingredients", 2 } }, board = {
        "ooooxoooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "CCCCCCCCC",
        "CCCCCCCCC" } },
    { moves = 30, kinds = 5, seed = 3636, goals = { { "jelly" }, { "ice" }, { "collect", 3, 15 } }, board = {
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "jjjjjjjj",
        "jjiiiijj",
        "jjiiiijj" } },
    { moves = 30, kinds = 5, seed = 3737, goals = { { "jelly" } }, board = {
        "xjjjjjjjx",
        "jjjjjjjjj",
        "jjjjjjjjj",
        "jjjjjjjjj",
        "jjjjxjjjj",
        "jjjjjjjjj",
        "jjjjjjjjj",
        "jjjjjjjjj",
        "xjjjjjjjx" } },
    { moves = 30, kinds = 5, seed = 3838, goals = { { "crate" }, { "score", 8000 } }, board = {
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "cccccccc",
        "CCCCCCCC" } },
    { moves = 30, kinds = 5, seed = 3939, goals = { { "jelly" }, { "chain" } }, board = {
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "JJJhhhJJJ",
        "JJJJJJJJJ",
        "JJJJJJJJJ" } },
    { moves = 30, kinds = 5, seed = 4040, goals = { { "jelly" }, { "crate" }, { "ingredients", 2 } }, board = {
        "xooooooox",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "CCCCCCCCC",
        "ooooooooo",
        "JJJJJJJJJ",
        "JJJJJJJJJ" } },
    { moves = 30, kinds = 5, seed = 4141, goals = { { "ice" }, { "chain" }, { "score", 9000 } }, board = {
        "ooooooooo",
        "ooooooooo",
        "oohhhhhoo",
        "oohhhhhoo",
        "ooooooooo",
        "ooooooooo",
        "IIIIIIIII",
        "IIIIIIIII",
        "IIIIIIIII" } },
}

local OBSTACLE = { j = { "jelly", 1 }, J = { "jelly", 2 }, i = { "ice", 1 }, I = { "ice", 2 },
    c = { "crate", 1 }, C = { "crate", 2 }, h = { "chain", 1 } }
local COUNTED = { jelly = true, ice = true, crate = true, chain = true }

-- Derived fields and a check of every level, so that a typing slip shows at start, not in play.
local function prepare(index, level)
    local function check(cond, what)
        if not cond then error("level " .. index .. ": " .. what, 0) end
    end
    check(type(level.board) == "table" and #level.board > 0, "no board")
    level.index = index
    level.height = #level.board
    level.width = #level.board[1]
    check(level.width == 8 and level.height == 8 or level.width == 9 and level.height == 9,
        "the board must be 8 x 8 or 9 x 9")
    check(math.type(level.kinds) == "integer" and level.kinds >= 4 and level.kinds <= 5, "4 or 5 kinds")
    check(math.type(level.moves) == "integer" and level.moves > 0 and level.moves <= 99, "moves must be 1 to 99")
    level.holes, level.jelly, level.ice, level.crate, level.chain = {}, {}, {}, {}, {}
    local layers = { jelly = 0, ice = 0, crate = 0, chain = 0 }
    for y, row in ipairs(level.board) do
        check(#row == level.width and row:match("^[oxjJiIcCh]+$"), "bad board row " .. y .. " '" .. tostring(row) .. "'")
        for x = 1, #row do
            local ch, cell = row:sub(x, x), (x - 1) + level.width * (y - 1)
            if ch == "x" then level.holes[cell] = true end
            local o = OBSTACLE[ch]
            if o then
                level[o[1]][cell] = o[2]
                layers[o[1]] = layers[o[1]] + o[2]
            end
        end
    end
    check(type(level.goals) == "table" and #level.goals > 0, "no goals")
    local goals, target = {}, 0
    for k, g in ipairs(level.goals) do
        local kind = type(g) == "table" and g[1]
        local goal
        if kind == "score" then
            check(math.type(g[2]) == "integer" and g[2] > 0, "goal " .. k .. ": score needs points")
            goal = { type = "score", amount = g[2] }
            target = g[2]
        elseif kind == "collect" then
            check(math.type(g[2]) == "integer" and g[2] >= 2 and g[2] <= 1 + level.kinds, "goal " .. k .. ": no such gem kind")
            check(math.type(g[3]) == "integer" and g[3] > 0, "goal " .. k .. ": collect needs a count")
            goal = { type = "collect", kind = g[2], amount = g[3] }
        elseif kind == "ingredients" then
            check(math.type(g[2]) == "integer" and g[2] > 0 and g[2] <= 9, "goal " .. k .. ": 1 to 9 ingredients")
            goal = { type = "ingredients", amount = g[2] }
            level.ingredients = g[2]
        elseif COUNTED[kind] then
            check(layers[kind] > 0, "goal " .. k .. ": no " .. kind .. " on the board")
            goal = { type = kind, amount = layers[kind] }
        else
            check(false, "goal " .. k .. ": unknown goal '" .. tostring(kind) .. "'")
        end
        goals[k] = goal
    end
    level.goals = goals
    level.target = target
    local stars = level.stars or { math.max(target, 1000) * 2, math.max(target, 1000) * 3 }
    check(#stars == 2 and stars[1] < stars[2], "two rising star scores")
    level.stars = { target, math.max(stars[1], target + 1), math.max(stars[2], target + 2) }
end

for index, level in ipairs(levels) do prepare(index, level) end
levels.prepare = prepare

return levels
