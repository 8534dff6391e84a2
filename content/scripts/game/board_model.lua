-- The board model: tiles on a W x H grid with holes, swaps, clearing of the patterns that the host's
-- finder reports, special tiles, gravity with a seeded refill, the search for a possible move and the
-- reshuffle. It knows nothing of the screen: every change comes back as a list of steps that the board
-- view animates.
--
-- Cells are 0-based indices i = x + W * y; row y = 0 is the top row, and tiles fall towards larger y.
-- A tile is { id, kind, special }: kind 2..5 (the elements of the finder), special nil, "row", "column",
-- "area" or "color" (a colour bomb has no kind of its own, kind 0).

local class = require("core.class")
local Rng = require("core.rng")
local defaultFinder = require("game.finder")
local scoring = require("game.scoring")

local Board = class.new("Board")

Board.EMPTY = 1
-- Colour bombs must never match anything, so each is shown to the finder as a value of its own.
local COLOR_BASE = 100

--- level: { width, height, kinds, holes = { [cell] = true } }; seed: integer; finder: optional (tests).
function Board:ctor(level, seed, finder)
    self.width, self.height = level.width, level.height
    self.size = self.width * self.height
    self.kinds = level.kinds
    self.holes = level.holes or {}
    self.finder = finder or defaultFinder
    self.rng = Rng(seed or 1)
    self.tiles = {}
    self.nextId = 1
    self.elements = {}
    self:deal()
end

-- ----- cells and tiles -----

function Board:xy(i) return i % self.width, i // self.width end

function Board:index(x, y)
    if x < 0 or y < 0 or x >= self.width or y >= self.height then return nil end
    return x + self.width * y
end

function Board:isHole(i) return self.holes[i] == true end

function Board:tileAt(i) return self.tiles[i] end

function Board:newTile(kind, special)
    local tile = { id = self.nextId, kind = kind, special = special }
    self.nextId = self.nextId + 1
    return tile
end

function Board:randomKind()
    return self.rng:int(2, 1 + self.kinds)
end

--- The board as the finder reads it: a sequence of W * H values, holes (and empty cells) 1.
function Board:toElements()
    local e = self.elements
    for i = 0, self.size - 1 do
        local t = self.tiles[i]
        if not t then e[i + 1] = Board.EMPTY
        elseif t.special == "color" then e[i + 1] = COLOR_BASE + i
        else e[i + 1] = t.kind end
    end
    return e
end

function Board:patterns()
    return self.finder.find(self.width, self.height, self:toElements())
end

--- Rows of kinds for logs and tests: "2 3 4 / …", holes as "#", colour bombs as "*".
function Board:describe()
    local rows = {}
    for y = 0, self.height - 1 do
        local r = {}
        for x = 0, self.width - 1 do
            local t = self.tiles[x + self.width * y]
            r[#r + 1] = not t and "#" or t.special == "color" and "*" or tostring(t.kind)
        end
        rows[#rows + 1] = table.concat(r, " ")
    end
    return table.concat(rows, " / ")
end

--- Sets the tiles from rows of kinds (tests and scripted runs): "2 3 2 …", "#" keeps a hole.
function Board:setKinds(rows)
    for y, row in ipairs(rows) do
        local x = 0
        for v in row:gmatch("%S+") do
            local i = x + self.width * (y - 1)
            if v == "#" then self.tiles[i] = nil
            elseif v == "*" then self.tiles[i] = self:newTile(0, "color")
            else
                local kind, special = v:match("^(%d)(%a*)$")
                special = ({ r = "row", c = "column", a = "area" })[special]
                self.tiles[i] = self:newTile(tonumber(kind), special)
            end
            x = x + 1
        end
    end
end

-- ----- dealing -----

--- Fills every cell with random kinds, re-rolling cells until the finder sees no pattern and a move exists.
function Board:deal()
    for i = 0, self.size - 1 do
        self.tiles[i] = (not self:isHole(i)) and self:newTile(self:randomKind()) or nil
    end
    self:breakPatterns()
    if not self:findMove() then self:reshuffle() end
end

function Board:breakPatterns()
    for _ = 1, 500 do
        local found = self:patterns()
        if #found == 0 then return true end
        for _, p in ipairs(found) do
            local c = p.cells[(#p.cells + 1) // 2]
            self.tiles[c].kind = self:randomKind()
        end
    end
    return false
end

-- ----- moves -----

function Board:adjacent(a, b)
    local ax, ay = self:xy(a)
    local bx, by = self:xy(b)
    return math.abs(ax - bx) + math.abs(ay - by) == 1
end

function Board:swapTiles(a, b)
    self.tiles[a], self.tiles[b] = self.tiles[b], self.tiles[a]
end

--- Pairs of neighbours whose swap makes a match, in board order, at most `limit` of them: each candidate
--- swap is tried on the board and shown to the finder.
function Board:findMoves(limit)
    local moves = {}
    limit = limit or math.huge
    for i = 0, self.size - 1 do
        local t = self.tiles[i]
        if t then
            local x, y = self:xy(i)
            for _, j in ipairs({ self:index(x + 1, y), self:index(x, y + 1) }) do
                local u = self.tiles[j]
                if u then
                    local hit = t.special == "color" or u.special == "color"
                    if not hit and t.kind ~= u.kind then
                        self:swapTiles(i, j)
                        hit = self.finder.any(self.width, self.height, self:toElements())
                        self:swapTiles(i, j)
                    end
                    if hit then
                        moves[#moves + 1] = { i, j }
                        if #moves >= limit then return moves end
                    end
                end
            end
        end
    end
    return moves
end

--- The first possible move in board order, or nil.
function Board:findMove()
    return self:findMoves(1)[1]
end

--- Moves the tiles to new cells at random until no pattern lies on the board and a move exists. Returns
--- the step { kind = "shuffle", moves = { {id, from, to} } }.
function Board:reshuffle()
    local cells, tiles = {}, {}
    for i = 0, self.size - 1 do
        if self.tiles[i] then
            cells[#cells + 1] = i
            tiles[#tiles + 1] = self.tiles[i]
        end
    end
    local from = {}
    for k, i in ipairs(cells) do from[tiles[k].id] = i end
    local settled = false
    for _ = 1, 60 do
        self.rng:shuffle(tiles)
        for k, i in ipairs(cells) do self.tiles[i] = tiles[k] end
        -- Break up the patterns the shuffle made by trading their tiles with others, keeping the kinds.
        for _ = 1, 40 do
            local found = self:patterns()
            if #found == 0 then break end
            for _, p in ipairs(found) do
                local c = p.cells[(#p.cells + 1) // 2]
                self:swapTiles(c, cells[self.rng:int(1, #cells)])
            end
        end
        if #self:patterns() == 0 and self:findMove() then settled = true; break end
    end
    if not settled then
        -- These kinds allow no such arrangement: deal fresh kinds to the plain tiles.
        for i = 0, self.size - 1 do
            local t = self.tiles[i]
            if t and not t.special then t.kind = self:randomKind() end
        end
        self:breakPatterns()
    end
    for k, i in ipairs(cells) do tiles[k] = self.tiles[i] end
    local moves = {}
    for k, i in ipairs(cells) do
        moves[#moves + 1] = { id = tiles[k].id, from = from[tiles[k].id], to = i, kind = tiles[k].kind }
    end
    return { kind = "shuffle", moves = moves }
end

-- ----- clearing -----

local function orientation(board, cells)
    local rows, cols = {}, {}
    local bestRow, bestCol = 0, 0
    for _, c in ipairs(cells) do
        local x, y = board:xy(c)
        rows[y] = (rows[y] or 0) + 1
        cols[x] = (cols[x] or 0) + 1
        bestRow = math.max(bestRow, rows[y])
        bestCol = math.max(bestCol, cols[x])
    end
    return bestRow >= bestCol and "row" or "column"
end

local specialOf = { [4] = "line", [5] = "color", [6] = "area" }

-- The cells a special tile at cell i clears when it goes off.
function Board:blastCells(i, special, out, colorKind)
    local x, y = self:xy(i)
    if special == "row" then
        for cx = 0, self.width - 1 do out[#out + 1] = self:index(cx, y) end
    elseif special == "column" then
        for cy = 0, self.height - 1 do out[#out + 1] = self:index(x, cy) end
    elseif special == "area" then
        for dy = -1, 1 do
            for dx = -1, 1 do
                local c = self:index(x + dx, y + dy)
                if c then out[#out + 1] = c end
            end
        end
    elseif special == "color" then
        local kind = colorKind or self:mostCommonKind()
        for c = 0, self.size - 1 do
            local t = self.tiles[c]
            if t and (t.kind == kind or c == i) then out[#out + 1] = c end
        end
    end
end

function Board:mostCommonKind()
    local count, best, bestKind = {}, -1, 2
    for i = 0, self.size - 1 do
        local t = self.tiles[i]
        if t and not t.special then
            count[t.kind] = (count[t.kind] or 0) + 1
            if count[t.kind] > best then best, bestKind = count[t.kind], t.kind end
        end
    end
    return bestKind
end

-- Clears the marked cells, setting off every special tile among them (which may mark more). Fills
-- step.cleared and step.blasts; returns the number of cells cleared beyond the patterns' own.
function Board:clearMarked(marked, order, step, keep)
    local queue, head = {}, 1
    for _, c in ipairs(order) do queue[#queue + 1] = c end
    local extra = 0
    local seen = {}
    while head <= #queue do
        local c = queue[head]
        head = head + 1
        local t = self.tiles[c]
        if t and not seen[c] and not keep[c] then
            seen[c] = true
            step.cleared[#step.cleared + 1] = { cell = c, id = t.id, kind = t.kind, special = t.special }
            if not marked[c] then extra = extra + 1 end
            if t.special then
                local more = {}
                self:blastCells(c, t.special, more, t.colorKind)
                step.blasts[#step.blasts + 1] = { cell = c, special = t.special, kind = t.kind }
                for _, m in ipairs(more) do queue[#queue + 1] = m end
            end
        end
    end
    for _, e in ipairs(step.cleared) do self.tiles[e.cell] = nil end
    return extra
end

-- Lets the tiles fall into the empty cells of each column (over holes) and deals new ones from above.
function Board:fall(step)
    for x = 0, self.width - 1 do
        local slots = {}
        for y = self.height - 1, 0, -1 do
            local i = x + self.width * y
            if not self:isHole(i) then slots[#slots + 1] = i end
        end
        local write = 1
        for read = 1, #slots do
            local t = self.tiles[slots[read]]
            if t then
                if read ~= write then
                    self.tiles[slots[write]] = t
                    self.tiles[slots[read]] = nil
                    step.moves[#step.moves + 1] = { id = t.id, from = slots[read], to = slots[write] }
                end
                write = write + 1
            end
        end
        local fresh = 0
        for k = write, #slots do
            fresh = fresh + 1
            local t = self:newTile(self:randomKind())
            self.tiles[slots[k]] = t
            step.spawns[#step.spawns + 1] = { id = t.id, kind = t.kind, to = slots[k], startRow = -fresh }
        end
    end
end

-- One round of the cascade: the finder's patterns on the board are cleared (with the specials they make
-- and set off), tiles fall and refill. Returns the step, or nil when the board holds no pattern.
function Board:resolveOnce(combo, swapped)
    local elements = self:toElements()
    local found = self.finder.find(self.width, self.height, elements)
    if #found == 0 then return nil end
    local value = self.finder.value(self.width, self.height, elements)
    local step = { kind = "cascade", combo = combo, patterns = found, boardValue = value,
        cleared = {}, blasts = {}, created = {}, moves = {}, spawns = {} }

    local marked, order, keep = {}, {}, {}
    for _, p in ipairs(found) do
        for _, c in ipairs(p.cells) do
            if not marked[c] then marked[c] = true; order[#order + 1] = c end
        end
        local made = specialOf[p.type]
        if made then
            local at
            for _, c in ipairs(p.cells) do
                if swapped and (c == swapped[1] or c == swapped[2]) and not keep[c] then at = c end
            end
            at = at or p.cells[(#p.cells + 1) // 2]
            if made == "line" then made = orientation(self, p.cells) end
            keep[at] = { special = made, kind = made == "color" and 0 or p.element }
        end
    end

    -- A special already on a cell that becomes a new special goes off first.
    local displaced = {}
    for c, k in pairs(keep) do
        local t = self.tiles[c]
        if t and t.special then displaced[#displaced + 1] = c end
    end
    for _, c in ipairs(displaced) do
        local t = self.tiles[c]
        local more = {}
        self:blastCells(c, t.special, more, t.colorKind)
        step.blasts[#step.blasts + 1] = { cell = c, special = t.special, kind = t.kind }
        for _, m in ipairs(more) do if not keep[m] then order[#order + 1] = m end end
    end

    local extra = self:clearMarked(marked, order, step, keep)
    for c, k in pairs(keep) do
        local old = self.tiles[c]
        local t = self:newTile(k.kind, k.special)
        self.tiles[c] = t
        step.created[#step.created + 1] = { cell = c, id = t.id, oldId = old and old.id, kind = t.kind, special = t.special }
    end
    table.sort(step.created, function(a, b) return a.cell < b.cell end)

    local sizes = {}
    for k, p in ipairs(found) do sizes[k] = #p.cells end
    step.points = scoring.stepPoints(value, extra, #step.created, combo)
    step.sizes = sizes
    self:fall(step)
    return step
end

-- Resolves cascades until the board is still; then reshuffles when no move is left.
function Board:settle(steps, swapped, firstCombo)
    local combo = firstCombo or 1
    while true do
        local step = self:resolveOnce(combo, swapped)
        if not step then break end
        steps[#steps + 1] = step
        swapped = nil
        combo = combo + 1
    end
    if not self:findMove() then steps[#steps + 1] = self:reshuffle() end
    return steps
end

-- A colour bomb swapped with a tile: every tile of that kind goes (two bombs clear the whole board).
function Board:colorSwap(a, b, steps)
    local ta, tb = self.tiles[a], self.tiles[b]
    local step = { kind = "cascade", combo = 1, patterns = {}, boardValue = 0,
        cleared = {}, blasts = {}, created = {}, moves = {}, spawns = {} }
    local order, marked = {}, {}
    if ta.special == "color" and tb.special == "color" then
        for c = 0, self.size - 1 do if self.tiles[c] then order[#order + 1] = c end end
        ta.special, tb.special = nil, nil
        step.blasts[1] = { cell = b, special = "color", kind = 0 }
    else
        -- The swap is made already: `ta` and `tb` are the tiles now at a and b.
        local bomb, other = ta.special == "color" and a or b, ta.special == "color" and b or a
        self.tiles[bomb].colorKind = self.tiles[other].kind
        order[1] = bomb
    end
    for _, c in ipairs(order) do marked[c] = true end
    local extra = self:clearMarked({}, order, step, {})
    step.points = scoring.stepPoints(0, extra, 0, 1)
    self:fall(step)
    steps[#steps + 1] = step
    return self:settle(steps, nil, 2)
end

--- Tries the swap of cells a and b. Returns { valid, steps }: an invalid swap (not neighbours, a hole, or
--- no match) leaves the board as it was; a valid one has been played out to a still board.
function Board:trySwap(a, b)
    if not (a and b) or a == b or not self:adjacent(a, b) or not self.tiles[a] or not self.tiles[b] then
        return { valid = false, steps = {} }
    end
    local ta, tb = self.tiles[a], self.tiles[b]
    self:swapTiles(a, b)
    if ta.special == "color" or tb.special == "color" then
        return { valid = true, steps = self:colorSwap(a, b, { { kind = "swap", a = a, b = b } }) }
    end
    if not self.finder.any(self.width, self.height, self:toElements()) then
        self:swapTiles(a, b)
        return { valid = false, steps = { { kind = "swap", a = a, b = b, back = true } } }
    end
    local steps = { { kind = "swap", a = a, b = b } }
    return { valid = true, steps = self:settle(steps, { a, b }) }
end

return Board
