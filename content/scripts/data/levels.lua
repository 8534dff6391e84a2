-- The levels of the map. Each board is written row by row, row 0 (the top row) first: "o" is a cell,
-- "x" a hole where no tile ever lies. `kinds` is how many of the four gem kinds (values 2 to 5) are dealt,
-- `moves` the move limit, `target` the score for one star; two and three stars need `stars[2]` and
-- `stars[3]` (by default 1.8 and 3 times the target). `seed` fixes the tiles dealt, so a level always
-- starts the same way.

local levels = {
    { moves = 20, target = 3000, kinds = 4, seed = 101, board = {
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo" } },
    { moves = 20, target = 4000, kinds = 4, seed = 202, board = {
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo" } },
    { moves = 22, target = 4000, kinds = 4, seed = 303, board = {
        "xooooooox",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "xooooooox" } },
    { moves = 20, target = 3500, kinds = 4, seed = 404, board = {
        "oooooooo",
        "oooooooo",
        "ooxooxoo",
        "oooooooo",
        "oooooooo",
        "ooxooxoo",
        "oooooooo",
        "oooooooo" } },
    { moves = 24, target = 5000, kinds = 4, seed = 505, board = {
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "oooxxxooo",
        "oooxxxooo",
        "oooxxxooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo" } },
    { moves = 18, target = 10000, kinds = 3, seed = 606, board = {
        "xxoooooxx",
        "xooooooox",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "xooooooox",
        "xxoooooxx" } },
    { moves = 22, target = 5000, kinds = 4, seed = 707, board = {
        "oooxxooo",
        "oooxxooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooxxooo",
        "oooxxooo" } },
    { moves = 20, target = 5500, kinds = 4, seed = 808, board = {
        "ooooxoooo",
        "ooooxoooo",
        "ooooooooo",
        "ooooooooo",
        "xxoooooxx",
        "ooooooooo",
        "ooooooooo",
        "ooooxoooo",
        "ooooxoooo" } },
    { moves = 25, target = 6000, kinds = 4, seed = 909, board = {
        "oooooooo",
        "oxooooxo",
        "oooooooo",
        "ooooxooo",
        "oooxoooo",
        "oooooooo",
        "oxooooxo",
        "oooooooo" } },
    { moves = 22, target = 6500, kinds = 4, seed = 1010, board = {
        "xooooooox",
        "ooooooooo",
        "ooxoooxoo",
        "ooooooooo",
        "ooooxoooo",
        "ooooooooo",
        "ooxoooxoo",
        "ooooooooo",
        "xooooooox" } },
    { moves = 20, target = 7000, kinds = 4, seed = 1111, board = {
        "xxooooxx",
        "xoooooox",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "oooooooo",
        "xoooooox",
        "xxooooxx" } },
    { moves = 26, target = 7500, kinds = 4, seed = 1212, board = {
        "ooooooooo",
        "oxoooooxo",
        "ooooooooo",
        "oooxoxooo",
        "ooooooooo",
        "oooxoxooo",
        "ooooooooo",
        "oxoooooxo",
        "ooooooooo" } },
    { moves = 24, target = 8000, kinds = 4, seed = 1313, board = {
        "xooooooox",
        "oxoooooxo",
        "ooxoooxoo",
        "ooooooooo",
        "ooooooooo",
        "ooooooooo",
        "ooxoooxoo",
        "oxoooooxo",
        "xooooooox" } },
    { moves = 22, target = 8500, kinds = 4, seed = 1414, board = {
        "oooooooo",
        "oooooooo",
        "xxooooxx",
        "oooooooo",
        "oooooooo",
        "xxooooxx",
        "oooooooo",
        "oooooooo" } },
    { moves = 28, target = 9000, kinds = 4, seed = 1515, board = {
        "ooooxoooo",
        "oooxxxooo",
        "ooooxoooo",
        "ooooooooo",
        "xooooooox",
        "ooooooooo",
        "ooooxoooo",
        "oooxxxooo",
        "ooooxoooo" } },
}

-- Derived fields and a check of every board, so that a typing slip shows at start, not in play.
for index, level in ipairs(levels) do
    level.index = index
    level.height = #level.board
    level.width = #level.board[1]
    level.stars = level.stars or { level.target, math.floor(level.target * 1.8), level.target * 3 }
    assert(level.width == 8 and level.height == 8 or level.width == 9 and level.height == 9,
        "level " .. index .. ": the board must be 8 x 8 or 9 x 9")
    level.holes = {}
    for y, row in ipairs(level.board) do
        assert(#row == level.width and row:match("^[ox]+$"), "level " .. index .. ": bad board row " .. y .. " '" .. row .. "'")
        for x = 1, #row do
            if row:sub(x, x) == "x" then level.holes[(x - 1) + level.width * (y - 1)] = true end
        end
    end
    assert(level.kinds >= 3 and level.kinds <= 4, "level " .. index .. ": 3 or 4 kinds")
end

return levels
