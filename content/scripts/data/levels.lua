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
    { moves = 12, kinds = 4, seed = 101, goals = { { "score", 5600 } }, stars = { 10550, 15200 }, board = {
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo" } },
    { moves = 14, kinds = 4, seed = 202, goals = { { "score", 7000 } }, stars = { 11900, 16450 }, board = {
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo" } },
    { moves = 16, kinds = 4, seed = 303, goals = { { "score", 15400 } }, stars = { 22100, 28850 }, board = {
        "xooooooox",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "xooooooox" } },
    { moves = 12, kinds = 4, seed = 404, goals = { { "collect", 2, 20 } }, stars = { 6400, 9150 }, board = {
        "oooooooo",
        "oooooooo",
        "ooxooxoo",
        "oooooooo",
        "oooooooo",
        "ooxooxoo",
        "oooooooo",
        "oooooooo" } },
    { moves = 14, kinds = 4, seed = 505, goals = { { "jelly" } }, stars = { 12000, 16450 }, board = {
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oojjjjoo",
        "oojjjjoo",
        "oojjjjoo" } },
    { moves = 18, kinds = 4, seed = 606, goals = { { "score", 6000 }, { "collect", 3, 24 } }, stars = { 10950, 15600 }, board = {
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "oooxxxooo",
        "oooxxxooo",
        "oooxxxooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo" } },
    { moves = 20, kinds = 4, seed = 707, goals = { { "ice" } }, stars = { 16750, 24800 }, board = {
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oiiiiiio",
        "oiiiiiio" } },
    { moves = 17, kinds = 4, seed = 808, goals = { { "crate" } }, stars = { 17000, 24500 }, board = {
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "ccoooocc",
        "cccccccc" } },
    { moves = 15, kinds = 4, seed = 909, goals = { { "ingredients", 2 } }, stars = { 17300, 26150 }, board = {
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo" } },
    { moves = 16, kinds = 4, seed = 1010, goals = { { "jelly" } }, stars = { 24300, 42650 }, board = {
        "xooooooox",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooJJJJJoo",
        "ooJJJJJoo",
        "ooJJJJJoo" } },
    { moves = 11, kinds = 4, seed = 1111, goals = { { "chain" }, { "score", 5000 } }, stars = { 13200, 18500 }, board = {
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "ohhoohho",
        "ohhoohho",
        "oooooooo",
        "oooooooo",
        "oooooooo" } },
    { moves = 23, kinds = 4, seed = 1212, goals = { { "ice" } }, stars = { 33800, 51350 }, board = {
        "xooooooox",
        "xooooooox",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooIIIIIoo",
        "ooIIIIIoo" } },
    { moves = 11, kinds = 4, seed = 1313, goals = { { "crate" }, { "collect", 4, 20 } }, stars = { 10100, 15700 }, board = {
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "ooCCCCoo",
        "ooCCCCoo",
        "oooooooo",
        "oooooooo",
        "oooooooo" } },
    { moves = 15, kinds = 4, seed = 1414, goals = { { "ingredients", 2 }, { "jelly" } }, stars = { 26200, 39350 }, board = {
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "jjjjjjjjj" } },
    { moves = 18, kinds = 5, seed = 1515, goals = { { "score", 7000 } }, stars = { 10750, 13500 }, board = {
        "xooooooox",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "xooooooox" } },
    { moves = 32, kinds = 5, seed = 1616, goals = { { "jelly" } }, stars = { 10350, 14250 }, board = {
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooxxooo",
        "oooooooo",
        "oooooooo",
        "jjjjjjjj",
        "jjjjjjjj" } },
    { moves = 28, kinds = 5, seed = 1717, goals = { { "crate" } }, stars = { 13100, 18400 }, board = {
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ccccccccc",
        "ccccccccc" } },
    { moves = 23, kinds = 5, seed = 1818, goals = { { "ice" }, { "collect", 3, 15 } }, stars = { 9100, 11600 }, board = {
        "xoooooox",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "ooiiiioo",
        "ooiiiioo",
        "oooooooo" } },
    { moves = 21, kinds = 5, seed = 1919, goals = { { "chain" } }, stars = { 9950, 14750 }, board = {
        "oooohoooo",
        "oooohoooo",
        "oooohoooo",
        "oooohoooo",
        "oooohoooo",
        "oooohoooo",
        "oooohoooo",
        "oooohoooo",
        "oooohoooo" } },
    { moves = 40, kinds = 5, seed = 2020, goals = { { "jelly" }, { "score", 4000 } }, stars = { 15750, 20550 }, board = {
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "JJJJJJJJ" } },
    { moves = 29, kinds = 5, seed = 2121, goals = { { "ingredients", 2 } }, stars = { 14850, 19100 }, board = {
        "oooxxxooo",
        "oooxxxooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "jjjjjjjjj" } },
    { moves = 14, kinds = 5, seed = 2222, goals = { { "crate" }, { "collect", 5, 15 } }, stars = { 5300, 7100 }, board = {
        "oooooooo",
        "occcccco",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "occcccco",
        "oooooooo" } },
    { moves = 40, kinds = 5, seed = 2323, goals = { { "jelly" }, { "ice" } }, stars = { 21450, 30750 }, board = {
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "jjjjjjjjj",
        "jjjIIIjjj",
        "jjjIIIjjj" } },
    { moves = 43, kinds = 5, seed = 2424, goals = { { "chain" }, { "collect", 2, 18 } }, stars = { 17250, 23000 }, board = {
        "hooooooh",
        "hooooooh",
        "hooooooh",
        "hooooooh",
        "hooooooh",
        "hooooooh",
        "hooooooh",
        "hooooooh" } },
    { moves = 24, kinds = 5, seed = 2525, goals = { { "jelly" } }, stars = { 13350, 19050 }, board = {
        "ooooooooo",
        "ojjjjjjjo",
        "ojjjjjjjo",
        "ojjjjjjjo",
        "ojjjjjjjo",
        "ojjjjjjjo",
        "ojjjjjjjo",
        "ojjjjjjjo",
        "ooooooooo" } },
    { moves = 15, kinds = 5, seed = 2626, goals = { { "crate" } }, stars = { 5150, 8950 }, board = {
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "CCCCCCCC",
        "oooooooo",
        "oooooooo",
        "oooooooo" } },
    { moves = 33, kinds = 5, seed = 2727, goals = { { "ice" } }, stars = { 14000, 17550 }, board = {
        "xooooooox",
        "ooooooooo",
        "ooiiiiioo",
        "ooiiiiioo",
        "ooiiiiioo",
        "ooiiiiioo",
        "ooiiiiioo",
        "ooooooooo",
        "xooooooox" } },
    { moves = 32, kinds = 5, seed = 2828, goals = { { "jelly" } }, stars = { 13850, 17450 }, board = {
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "JJJJJJJJ",
        "JJJJJJJJ" } },
    { moves = 34, kinds = 5, seed = 2929, goals = { { "ingredients", 3 }, { "crate" } }, stars = { 19400, 26700 }, board = {
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ccccccccc" } },
    { moves = 26, kinds = 5, seed = 3030, goals = { { "chain" }, { "score", 6000 } }, stars = { 10250, 13100 }, board = {
        "xoooooox",
        "oooooooo",
        "oohhhhoo",
        "oohhhhoo",
        "oohhhhoo",
        "oohhhhoo",
        "oooooooo",
        "xoooooox" } },
    { moves = 23, kinds = 5, seed = 3131, goals = { { "jelly" }, { "crate" } }, stars = { 11100, 17250 }, board = {
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ccccccccc",
        "jjjjjjjjj",
        "jjjjjjjjj",
        "jjjjjjjjj" } },
    { moves = 56, kinds = 5, seed = 3232, goals = { { "ice" }, { "collect", 4, 20 } }, stars = { 22100, 29200 }, board = {
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "iiiiiiii",
        "IIIIIIII" } },
    { moves = 36, kinds = 5, seed = 3333, goals = { { "chain" } }, stars = { 19550, 24950 }, board = {
        "hoooooooh",
        "ohoooooho",
        "oohooohoo",
        "ooohohooo",
        "oooohoooo",
        "ooohohooo",
        "oohooohoo",
        "ohoooooho",
        "hoooooooh" } },
    { moves = 31, kinds = 5, seed = 3434, goals = { { "jelly" } }, stars = { 9550, 12050 }, board = {
        "oooooooo",
        "oJJJJJJo",
        "oJJJJJJo",
        "oJJxxJJo",
        "oJJxxJJo",
        "oJJJJJJo",
        "oJJJJJJo",
        "oooooooo" } },
    { moves = 47, kinds = 5, seed = 3535, goals = { { "crate" }, { "ingredients", 2 } }, stars = { 23950, 30750 }, board = {
        "ooooxoooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "CCCCCCCCC",
        "CCCCCCCCC" } },
    { moves = 31, kinds = 5, seed = 3636, goals = { { "jelly" }, { "ice" }, { "collect", 3, 15 } }, stars = { 12650, 15350 }, board = {
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "jjjjjjjj",
        "jjiiiijj",
        "jjiiiijj" } },
    { moves = 34, kinds = 5, seed = 3737, goals = { { "jelly" } }, stars = { 17650, 25250 }, board = {
        "xjjjjjjjx",
        "jjjjjjjjj",
        "jjjjjjjjj",
        "jjjjjjjjj",
        "jjjjxjjjj",
        "jjjjjjjjj",
        "jjjjjjjjj",
        "jjjjjjjjj",
        "xjjjjjjjx" } },
    { moves = 32, kinds = 5, seed = 3838, goals = { { "crate" }, { "score", 8000 } }, stars = { 13100, 16750 }, board = {
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "cccccccc",
        "CCCCCCCC" } },
    { moves = 30, kinds = 5, seed = 3939, goals = { { "jelly" }, { "chain" } }, stars = { 18950, 25150 }, board = {
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "JJJhhhJJJ",
        "JJJJJJJJJ",
        "JJJJJJJJJ" } },
    { moves = 35, kinds = 5, seed = 4040, goals = { { "jelly" }, { "crate" }, { "ingredients", 2 } }, stars = { 20450, 28600 }, board = {
        "xooooooox",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "CCCCCCCCC",
        "ooooooooo",
        "JJJJJJJJJ",
        "JJJJJJJJJ" } },
    { moves = 72, kinds = 5, seed = 4141, goals = { { "ice" }, { "chain" }, { "score", 9000 } }, stars = { 34850, 41650 }, board = {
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
