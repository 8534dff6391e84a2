-- The board model: tiles on a W x H grid with holes, swaps, clearing of the patterns that the host's
-- finder reports, special tiles, gravity with a seeded refill, the search for a possible move and the
-- reshuffle. It knows nothing of the screen: every change comes back as a list of steps that the board
-- view animates.
--
-- Cells are 0-based indices i = x + W * y; row y = 0 is the top row, and tiles fall towards larger y.
-- A tile is { id, kind, special }: kind 2..6 (the elements of the finder), special nil, "row", "column",
-- "area", "color" (a colour bomb has no kind of its own, kind 0) or "ingredient" (kind 0, never matches,
-- collected when it reaches the bottom of its column).
--
-- Obstacles live beside the tiles, one table per kind, by cell: `jelly[i]` layers under the tile (cleared
-- one per tile cleared there), `ice[i]` layers over a tile (the tile matches but stays, frozen, until the
-- ice is gone), `crate[i]` layers of a crate that fills a cell without a tile (broken by a match next to it
-- or a blast), `chain[i]` a chained tile (it matches, but cannot be swapped). Frozen, chained and crated
-- cells do not take part in gravity: falling tiles pass over them as over holes.

local class = require("core.class")
local Rng = require("core.rng")
local defaultFinder = require("game.finder")
local scoring = require("game.scoring")

local Board = class.new("Board")

Board.EMPTY = 1
-- Colour bombs must never match anything, so each is shown to the finder as a value of its own.
local COLOR_BASE = 100

local function copyCells(t)
    local c = {}
    for k, v in pairs(t or {}) do c[k] = v end
    return c
end

--- level: { width, height, kinds, holes = { [cell] = true }, jelly, ice, crate, chain = { [cell] = layers },
--- ingredients = N, ingredientsAtOnce = n }; seed: integer; finder: optional (tests).
function Board:ctor(level, seed, finder)
    self.width, self.height = level.width, level.height
    self.size = self.width * self.height
    self.kinds = level.kinds
    self.holes = level.holes or {}
    self.jelly = copyCells(level.jelly)
    self.ice = copyCells(level.ice)
    self.crate = copyCells(level.crate)
    self.chain = copyCells(level.chain)
    self.ingredientsLeft = level.ingredients or 0
    self.ingredientsAtOnce = level.ingredientsAtOnce or 2
    self.finder = finder or defaultFinder
    self.rng = Rng(seed or 1)
    self.tiles = {}
    self.nextId = 1
    self.elements = {}
    -- What the goals count: tiles cleared per kind, obstacle layers broken, ingredients brought down.
    self.counts = { kinds = {}, jelly = 0, ice = 0, crate = 0, chain = 0, ingredients = 0 }
    self:deal()
end

--- Layers of an obstacle left on the board ("jelly", "ice", "crate", "chain").
function Board:remaining(what)
    local n = 0
    for _, layers in pairs(self[what]) do n = n + layers end
    return n
end

function Board:ingredientsOnBoard()
    local n = 0
    for i = 0, self.size - 1 do
        local t = self.tiles[i]
        if t and t.special == "ingredient" then n = n + 1 end
    end
    return n
end

-- ----- cells and tiles -----

function Board:xy(i) return i % self.width, i // self.width end

function Board:index(x, y)
    if x < 0 or y < 0 or x >= self.width or y >= self.height then return nil end
    return x + self.width * y
end

function Board:isHole(i) return self.holes[i] == true end

--- Whether gravity passes over the cell: holes, crates, and tiles held by ice or a chain.
function Board:isFixed(i)
    return self.holes[i] == true or self.crate[i] ~= nil or self.ice[i] ~= nil or self.chain[i] ~= nil
end

--- Whether the tile at i may be swapped.
function Board:movable(i)
    return self.tiles[i] ~= nil and self.ice[i] == nil and self.chain[i] == nil
end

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
        elseif t.kind == 0 then e[i + 1] = COLOR_BASE + i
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
            r[#r + 1] = not t and "#" or t.special == "color" and "*" or t.special == "ingredient" and "@"
                or tostring(t.kind)
        end
        rows[#rows + 1] = table.concat(r, " ")
    end
    return table.concat(rows, " / ")
end

--- Sets the tiles from rows of kinds (tests and scripted runs): "2 3 2 …", "#" an empty cell (a hole or a
--- crate), "*" a colour bomb, "@" an ingredient, "3r"/"3c"/"3a" a row, column or area tile of kind 3.
function Board:setKinds(rows)
    for y, row in ipairs(rows) do
        local x = 0
        for v in row:gmatch("%S+") do
            local i = x + self.width * (y - 1)
            if v == "#" then self.tiles[i] = nil
            elseif v == "*" then self.tiles[i] = self:newTile(0, "color")
            elseif v == "@" then self.tiles[i] = self:newTile(0, "ingredient")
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
        self.tiles[i] = (not self:isHole(i) and not self.crate[i]) and self:newTile(self:randomKind()) or nil
    end
    self:breakPatterns()
    -- Ingredients start on the top free cells of spread columns.
    local n = math.min(self.ingredientsLeft, self.ingredientsAtOnce)
    for k = 1, n do
        local x = (k * self.width) // (n + 1)
        for y = 0, self.height - 1 do
            local i = self:index(x, y)
            if self.tiles[i] and not self:isFixed(i) then
                self.tiles[i] = self:newTile(0, "ingredient")
                self.ingredientsLeft = self.ingredientsLeft - 1
                break
            end
        end
    end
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

-- Whether a tile of `kind` at (x, y) would lie in a straight run of three with its neighbours as they
-- are: a cheap test on the kinds alone, used to spare the finder swaps that cannot match and to keep the
-- refill from feeding cascades.
function Board:wouldRun(x, y, kind)
    local function k(cx, cy)
        local i = self:index(cx, cy)
        local t = i and self.tiles[i]
        return t and t.kind ~= 0 and t.kind or nil
    end
    local l1, l2, r1, r2 = k(x - 1, y), k(x - 2, y), k(x + 1, y), k(x + 2, y)
    local u1, u2, d1, d2 = k(x, y - 1), k(x, y - 2), k(x, y + 1), k(x, y + 2)
    return (l1 == kind and (l2 == kind or r1 == kind)) or (r1 == kind and r2 == kind)
        or (u1 == kind and (u2 == kind or d1 == kind)) or (d1 == kind and d2 == kind)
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
        local t = self:movable(i) and self.tiles[i]
        if t then
            local x, y = self:xy(i)
            -- Both neighbours, right and below; either may be off the board (nil), so no ipairs here.
            for _, j in pairs({ self:index(x + 1, y), self:index(x, y + 1) }) do
                local u = self:movable(j) and self.tiles[j]
                if u then
                    local hit = self:isSpecialPair(t, u)
                    if not hit and t.kind ~= u.kind then
                        self:swapTiles(i, j)
                        local jx, jy = self:xy(j)
                        if self:wouldRun(x, y, u.kind) or self:wouldRun(jx, jy, t.kind) then
                            hit = self.finder.any(self.width, self.height, self:toElements())
                        end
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

local LINE = { row = true, column = true }
local SWEEPS = { row = true, column = true, area = true, color = true }

--- Whether swapping these two tiles plays on its own: a colour bomb with a gem or a special, or two
--- specials together.
function Board:isSpecialPair(t, u)
    if t.special == "ingredient" or u.special == "ingredient" then return false end
    if t.special == "color" or u.special == "color" then return true end
    return SWEEPS[t.special] ~= nil and SWEEPS[u.special] ~= nil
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
        if self:movable(i) then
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
                for k = (#p.cells + 1) // 2, #p.cells do
                    local c = p.cells[k]
                    if self:movable(c) then self:swapTiles(c, cells[self.rng:int(1, #cells)]); break end
                end
            end
        end
        if #self:patterns() == 0 and self:findMove() then settled = true; break end
    end
    if not settled then
        -- These kinds allow no such arrangement: deal fresh kinds to the plain tiles.
        for _, i in ipairs(cells) do
            local t = self.tiles[i]
            if not t.special then t.kind = self:randomKind() end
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

local function newStep(combo)
    return { kind = "cascade", combo = combo, patterns = {}, boardValue = 0, cleared = {}, blasts = {},
        created = {}, moves = {}, spawns = {}, hits = {}, collected = {} }
end

-- Cells within `r` of (x, y) in both directions (a square), added to out.
function Board:squareCells(x, y, r, out)
    for dy = -r, r do
        for dx = -r, r do
            local c = self:index(x + dx, y + dy)
            if c then out[#out + 1] = c end
        end
    end
end

-- The cells of rows y - r .. y + r and columns x - r .. x + r, added to out.
function Board:crossCells(x, y, r, out)
    for d = -r, r do
        for cx = 0, self.width - 1 do
            local c = self:index(cx, y + d)
            if c then out[#out + 1] = c end
        end
        for cy = 0, self.height - 1 do
            local c = self:index(x + d, cy)
            if c then out[#out + 1] = c end
        end
    end
end

-- The cells a special tile at cell i clears when it goes off.
function Board:blastCells(i, special, out, colorKind)
    local x, y = self:xy(i)
    if special == "row" then
        for cx = 0, self.width - 1 do out[#out + 1] = self:index(cx, y) end
    elseif special == "column" then
        for cy = 0, self.height - 1 do out[#out + 1] = self:index(x, cy) end
    elseif special == "area" then
        self:squareCells(x, y, 1, out)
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

-- One hit on the obstacle `what` at cell c: a layer goes, and the goals count it.
function Board:hit(what, c, step)
    local layers = self[what][c]
    if not layers then return false end
    layers = layers - 1
    self[what][c] = layers > 0 and layers or nil
    self.counts[what] = self.counts[what] + 1
    step.hits[#step.hits + 1] = { cell = c, what = what, left = layers }
    return true
end

-- Clears the marked cells, setting off every special tile among them (which may mark more). A cell under
-- ice loses a layer of ice and keeps its tile; a crate loses a layer; a chain breaks and its tile goes;
-- jelly under a cleared tile loses a layer; ingredients are not cleared. Fills step.cleared, step.blasts and
-- step.hits; returns the number of cells cleared beyond the patterns' own.
function Board:clearMarked(marked, order, step, keep)
    local queue, head = {}, 1
    for _, c in ipairs(order) do queue[#queue + 1] = c end
    local extra = 0
    local seen = {}
    while head <= #queue do
        local c = queue[head]
        head = head + 1
        if not seen[c] and not keep[c] then
            seen[c] = true
            local t = self.tiles[c]
            if self.crate[c] then
                self:hit("crate", c, step)
            elseif t and self.ice[c] then
                self:hit("ice", c, step)
            elseif t and t.special ~= "ingredient" then
                if self.chain[c] then self:hit("chain", c, step) end
                self:hit("jelly", c, step)
                step.cleared[#step.cleared + 1] = { cell = c, id = t.id, kind = t.kind, special = t.special }
                if t.kind ~= 0 then self.counts.kinds[t.kind] = (self.counts.kinds[t.kind] or 0) + 1 end
                if not marked[c] then extra = extra + 1 end
                if SWEEPS[t.special] then
                    local more = {}
                    self:blastCells(c, t.special, more, t.colorKind)
                    step.blasts[#step.blasts + 1] = { cell = c, special = t.special, kind = t.kind }
                    for _, m in ipairs(more) do queue[#queue + 1] = m end
                end
            end
        end
    end
    for _, e in ipairs(step.cleared) do self.tiles[e.cell] = nil end
    return extra
end

-- Crates next to the cells of a match take a hit (each crate once per round).
function Board:hitNeighbours(cells, step)
    local done = {}
    for _, c in ipairs(cells) do
        local x, y = self:xy(c)
        for _, n in pairs({ self:index(x - 1, y), self:index(x + 1, y), self:index(x, y - 1), self:index(x, y + 1) }) do
            if self.crate[n] and not done[n] then
                done[n] = true
                self:hit("crate", n, step)
            end
        end
    end
end

-- The cells of column x that gravity fills, lowest first.
function Board:slots(x)
    local slots = {}
    for y = self.height - 1, 0, -1 do
        local i = x + self.width * y
        if not self:isFixed(i) then slots[#slots + 1] = i end
    end
    return slots
end

-- A kind for a new tile at (x, y): one re-roll when the first choice would complete a run of three with the
-- tiles already there, so that refills seldom feed cascades on their own.
function Board:refillKind(x, y)
    local kind = self:randomKind()
    if self:wouldRun(x, y, kind) then kind = self:randomKind() end
    return kind
end

-- Lets the tiles fall into the empty cells of each column (past holes and fixed tiles) and deals new ones
-- from above; an ingredient still to come is dealt first when fewer than its share lie on the board.
function Board:fall(step)
    local ingredientWanted = self.ingredientsLeft > 0 and self:ingredientsOnBoard() < self.ingredientsAtOnce
    for x = 0, self.width - 1 do
        local slots = self:slots(x)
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
            local t
            if ingredientWanted and k == #slots then
                t = self:newTile(0, "ingredient")
                self.ingredientsLeft = self.ingredientsLeft - 1
                ingredientWanted = false
            else
                local cx, cy = self:xy(slots[k])
                t = self:newTile(self:refillKind(cx, cy))
            end
            self.tiles[slots[k]] = t
            step.spawns[#step.spawns + 1] = { id = t.id, kind = t.kind, special = t.special, to = slots[k], startRow = -fresh }
        end
    end
end

-- Ingredients on the lowest cell of their column leave the board. Returns a step (with the fall that
-- follows), or nil when none is down.
function Board:collectIngredients(combo)
    local step
    for x = 0, self.width - 1 do
        local bottom = self:slots(x)[1]
        local t = bottom and self.tiles[bottom]
        if t and t.special == "ingredient" then
            step = step or newStep(combo)
            step.collected[#step.collected + 1] = { cell = bottom, id = t.id }
            step.cleared[#step.cleared + 1] = { cell = bottom, id = t.id, kind = 0, special = "ingredient" }
            self.tiles[bottom] = nil
            self.counts.ingredients = self.counts.ingredients + 1
        end
    end
    if step then
        step.points = #step.collected * scoring.PER_INGREDIENT
        self:fall(step)
    end
    return step
end

-- One round of the cascade: the finder's patterns on the board are cleared (with the specials they make
-- and set off), tiles fall and refill. Returns the step, or nil when the board holds no pattern.
function Board:resolveOnce(combo, swapped)
    local elements = self:toElements()
    local found = self.finder.find(self.width, self.height, elements)
    if #found == 0 then return nil end
    local value = self.finder.value(self.width, self.height, elements)
    local step = newStep(combo)
    step.patterns, step.boardValue = found, value

    local marked, order, keep = {}, {}, {}
    for _, p in ipairs(found) do
        for _, c in ipairs(p.cells) do
            if not marked[c] then marked[c] = true; order[#order + 1] = c end
        end
        local made = specialOf[p.type]
        if made then
            -- The new special goes where the swapped tile landed, else in the middle; never under ice.
            local at
            for _, c in ipairs(p.cells) do
                if swapped and (c == swapped[1] or c == swapped[2]) and not keep[c] and not self.ice[c] then at = c end
            end
            if not at then
                for k = (#p.cells + 1) // 2, #p.cells + (#p.cells + 1) // 2 - 1 do
                    local c = p.cells[(k - 1) % #p.cells + 1]
                    if not keep[c] and not self.ice[c] then at = c; break end
                end
            end
            if at then
                if made == "line" then made = orientation(self, p.cells) end
                keep[at] = { special = made, kind = made == "color" and 0 or p.element }
            end
        end
        self:hitNeighbours(p.cells, step)
    end

    -- A special already on a cell that becomes a new special goes off first.
    local displaced = {}
    for c in pairs(keep) do
        local t = self.tiles[c]
        if t and t.special then displaced[#displaced + 1] = c end
    end
    table.sort(displaced)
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
        if self.chain[c] then self:hit("chain", c, step) end
        if old and old.kind ~= 0 then self.counts.kinds[old.kind] = (self.counts.kinds[old.kind] or 0) + 1 end
        self:hit("jelly", c, step)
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

-- Resolves cascades (and brings ingredients out) until the board is still; then reshuffles when no move
-- is left.
function Board:settle(steps, swapped, firstCombo)
    local combo = firstCombo or 1
    while true do
        local step = self:resolveOnce(combo, swapped) or self:collectIngredients(combo)
        if not step then break end
        steps[#steps + 1] = step
        swapped = nil
        combo = combo + 1
    end
    if not self:findMove() then steps[#steps + 1] = self:reshuffle() end
    return steps
end

-- Sets off the given cells as one round (specials among them go off too), lets the tiles fall and settles.
function Board:sweep(steps, cells, step, blastCell, effect)
    local order = {}
    for _, c in ipairs(cells) do order[#order + 1] = c end
    if effect then step.blasts[#step.blasts + 1] = { cell = blastCell, special = effect, kind = 0 } end
    local extra = self:clearMarked({}, order, step, {})
    step.points = scoring.stepPoints(0, extra, 0, step.combo)
    self:fall(step)
    steps[#steps + 1] = step
    return self:settle(steps, nil, step.combo + 1)
end

-- Turns every plain tile of `kind` not under ice into the special `make` ("line" picks row or column at
-- random) and returns their cells, with a step that shows the change.
function Board:convertKind(kind, make, steps)
    local convert = { kind = "convert", created = {} }
    local cells = {}
    for c = 0, self.size - 1 do
        local t = self.tiles[c]
        if t and t.kind == kind and not t.special and not self.ice[c] then
            t.special = make == "line" and (self.rng:int(0, 1) == 0 and "row" or "column") or make
            convert.created[#convert.created + 1] = { cell = c, id = t.id, oldId = t.id, kind = t.kind, special = t.special }
            cells[#cells + 1] = c
        end
    end
    steps[#steps + 1] = convert
    return cells
end

-- Two specials swapped together (the swap is made: ta is now at b, tb at a). Each pair has its own
-- effect, centred on b: two lines a cross, a line and an area a three-wide cross, two areas a 5 x 5 blast,
-- a colour bomb and a line (or area) turns every gem of the other's kind into lines (areas) that go off,
-- two colour bombs the whole board, a colour bomb and a gem every gem of that kind.
function Board:pairSwap(a, b, steps)
    local ta, tb = self.tiles[b], self.tiles[a]
    local sa, sb = ta.special, tb.special
    local bx, by = self:xy(b)
    local cells = { a, b }
    local effect
    if sa == "color" and sb == "color" then
        for c = 0, self.size - 1 do cells[#cells + 1] = c end
        effect = "board"
    elseif sa == "color" or sb == "color" then
        local other = sa == "color" and tb or ta
        if other.special then
            local make = LINE[other.special] and "line" or "area"
            -- The converted tiles go off where they are; the pair itself is spent.
            for _, c in ipairs(self:convertKind(other.kind, make, steps)) do cells[#cells + 1] = c end
            effect = "color"
        else
            local bomb = sa == "color" and b or a
            self.tiles[bomb].colorKind = other.kind
            cells = { bomb }
        end
    elseif LINE[sa] and LINE[sb] then
        self:crossCells(bx, by, 0, cells)
        effect = "cross"
    elseif sa == "area" and sb == "area" then
        self:squareCells(bx, by, 2, cells)
        effect = "bigarea"
    else
        self:crossCells(bx, by, 1, cells)
        effect = "widecross"
    end
    if effect then ta.special, tb.special = nil, nil end
    return self:sweep(steps, cells, newStep(1), b, effect)
end

--- Tries the swap of cells a and b. Returns { valid, steps }: an invalid swap (not neighbours, a hole, a
--- held tile, or no match) leaves the board as it was; a valid one has been played out to a still board.
function Board:trySwap(a, b)
    if not (a and b) or a == b or not self:adjacent(a, b) or not self:movable(a) or not self:movable(b) then
        return { valid = false, steps = {} }
    end
    local ta, tb = self.tiles[a], self.tiles[b]
    self:swapTiles(a, b)
    if self:isSpecialPair(ta, tb) then
        return { valid = true, steps = self:pairSwap(a, b, { { kind = "swap", a = a, b = b } }) }
    end
    if not self.finder.any(self.width, self.height, self:toElements()) then
        self:swapTiles(a, b)
        return { valid = false, steps = { { kind = "swap", a = a, b = b, back = true } } }
    end
    local steps = { { kind = "swap", a = a, b = b } }
    return { valid = true, steps = self:settle(steps, { a, b }) }
end

--- The hammer: clears the tile (or breaks a layer of the obstacle) at cell i, and settles.
function Board:hammer(i)
    if not i or i < 0 or i >= self.size or self:isHole(i) or not (self.tiles[i] or self.crate[i]) then
        return { valid = false, steps = {} }
    end
    if self.tiles[i] and self.tiles[i].special == "ingredient" then return { valid = false, steps = {} } end
    local steps = {}
    self:sweep(steps, { i }, newStep(1), i, "hammer")
    return { valid = true, steps = steps }
end

--- The end-of-level bonus: each move left turns a random plain gem into a line tile, and they all go off;
--- then every special still on the board goes off. Returns the steps.
function Board:bonus(movesLeft)
    local steps = {}
    local plain = {}
    for c = 0, self.size - 1 do
        local t = self.tiles[c]
        if t and not t.special and t.kind ~= 0 and not self.ice[c] then plain[#plain + 1] = c end
    end
    self.rng:shuffle(plain)
    local convert = { kind = "convert", created = {} }
    local cells = {}
    for k = 1, math.min(movesLeft, #plain) do
        local c = plain[k]
        local t = self.tiles[c]
        t.special = self.rng:int(0, 1) == 0 and "row" or "column"
        convert.created[#convert.created + 1] = { cell = c, id = t.id, oldId = t.id, kind = t.kind, special = t.special }
        cells[#cells + 1] = c
    end
    -- The converted tiles and every special left on the board go off together.
    cells = {}
    for c = 0, self.size - 1 do
        local t = self.tiles[c]
        if t and SWEEPS[t.special] then cells[#cells + 1] = c end
    end
    if #cells == 0 then return steps end
    if #convert.created > 0 then steps[#steps + 1] = convert end
    local step = newStep(1)
    self:sweep(steps, cells, step)
    -- Every move left is worth points of its own.
    step.points = step.points + movesLeft * scoring.PER_MOVE_LEFT
    return steps
end

return Board
