-- The match finder as the board model sees it: the host's pattern finder, with its results turned into
-- plain Lua tables. Every match, cascade and board value of the game comes from here.

local finder = {}

local Helper = CLR.CSElementPatternHelper

--- Every match pattern of a board given as a Lua sequence of W * H cell values (cell (x, y) at index
--- x + W * y + 1; 1 is an empty cell). Returns a list of { type, element, cells } with the cells as
--- 0-based indices x + W * y, in the finder's order.
function finder.find(width, height, elements)
    local list = Helper.FindAllPatternsOnBoardCS(width, height, elements)
    local n = list.Count
    if n == 0 then return {} end
    local result = {}
    for p = 0, n - 1 do
        local info = list[p]
        local xs, ys = info.XList, info.YList
        local cells = {}
        for c = 0, xs.Count - 1 do
            cells[c + 1] = xs[c] + width * ys[c]
        end
        result[p + 1] = { type = info.Type, element = info.Element, cells = cells }
    end
    return result
end

--- The board value the host gives a board.
function finder.value(width, height, elements)
    return Helper.EstimateBoardValueCS(width, height, elements)
end

--- Whether the board holds any pattern (one host call). Every pattern adds at least 1 to the board value,
--- so this asks for the value and makes no result.
function finder.any(width, height, elements)
    return Helper.EstimateBoardValueCS(width, height, elements) > 0
end

finder.LINE3, finder.LINE4, finder.LINE5, finder.CROSS = 3, 4, 5, 6

return finder
