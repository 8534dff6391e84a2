-- The match pattern finder written in plain Lua 5.4: the analysis as the host's CSElementPatternHelper
-- defines it, cell by cell (the host's cell-by-cell analysis for wide boards follows the same steps and data
-- layout; for boards of up to 64 columns it works a row at a time instead, with the same results). It exists
-- to measure what the analysis costs in script code.
--
-- Cells are numbered c = x + w * y + 1. Each cell has a state: UNVISITED before the region walk reaches it,
-- DONE once it is finished with outside any pattern, AVAILABLE while it is in the region being worked on, and
-- the tag of its pattern once it belongs to one. The work tables are kept between calls, as the host keeps its
-- buffers.

local M = {}

local EMPTY = 1
local UNVISITED, DONE, AVAILABLE = 0, -1, 1
local INT_MAX = 2147483647

local W, H, N = 0, 0, 0
local values, state = {}, {}
local cellX, cellY = {}, {}
local coordW, coordH = -1, -1
local regionCells, regionUsed = {}, 0
local stack = {}
local regionStart, regionLen, available = 0, 0, 0
local patType, patValue, patSize = {}, {}, {}
local patternCount = 0
-- Where each kind of try resumes its scan of the region: cells only leave the region while patterns are sought,
-- so a cell that failed a try fails it again.
local cursor5, cursorCross, cursor4, cursor3 = 0, 0, 0, 0

local function prepare(w, h, elements)
  if type(w) ~= "number" or type(h) ~= "number" or w < 0 or h < 0 then
    error("board dimensions must be non-negative numbers", 3)
  end
  if type(elements) ~= "table" then
    error("elements must be a table", 3)
  end
  W, H, N = w, h, w * h
  for c = 1, N do state[c] = UNVISITED end
  if coordW ~= w or coordH ~= h then
    local c = 1
    for y = 0, h - 1 do
      for x = 0, w - 1 do
        cellX[c], cellY[c] = x, y
        c = c + 1
      end
    end
    coordW, coordH = w, h
  end
  regionUsed = 0
  patternCount = 0
end

local function getElementMap(elements)
  for c = 1, N do
    local v = elements[c]
    if v == nil then
      error("a " .. W .. " x " .. H .. " board needs " .. N .. " elements, entry " .. c .. " is missing", 3)
    end
    values[c] = v
  end
end

-- Floods the 4-connected cells of the first cell's value, marking them available, and writes them from `start`
-- on in board order: the walk begins at the region's first cell in board order and only this region's cells are
-- available, so reading the span up to its last cell sorts them.
local function findElementRegion(first, start)
  local value = values[first]
  local length, top, last = 0, 1, first
  state[first] = AVAILABLE
  stack[1] = first
  while top > 0 do
    local c = stack[top]
    top = top - 1
    length = length + 1
    regionCells[start + length] = c
    if c > last then last = c end
    local x, y = cellX[c], cellY[c]
    local q
    if y + 1 < H then
      q = c + W
      if state[q] == UNVISITED and values[q] == value then state[q] = AVAILABLE; top = top + 1; stack[top] = q end
    end
    if y > 0 then
      q = c - W
      if state[q] == UNVISITED and values[q] == value then state[q] = AVAILABLE; top = top + 1; stack[top] = q end
    end
    if x + 1 < W then
      q = c + 1
      if state[q] == UNVISITED and values[q] == value then state[q] = AVAILABLE; top = top + 1; stack[top] = q end
    end
    if x > 0 then
      q = c - 1
      if state[q] == UNVISITED and values[q] == value then state[q] = AVAILABLE; top = top + 1; stack[top] = q end
    end
  end
  if length >= 3 then
    local n = start
    for c = first, last do
      if state[c] == AVAILABLE then
        n = n + 1
        regionCells[n] = c
      end
    end
  end
  return length
end

local function runAvailable(first, step, length)
  for i = 0, length - 1 do
    if state[first + i * step] ~= AVAILABLE then return false end
  end
  return true
end

local function beginPattern(kind)
  local p = patternCount + 1
  patType[p] = kind
  patValue[p] = values[regionCells[regionStart + 1]]
  return p + 1
end

local function endPattern(size)
  patternCount = patternCount + 1
  patSize[patternCount] = size
  available = available - size
end

local function addLine(first, step, length)
  local tag = beginPattern(length == 5 and 5 or (length == 4 and 4 or 3))
  for i = 0, length - 1 do state[first + i * step] = tag end
  endPattern(length)
end

-- A line starting at the cell and running down the rows, else along the columns.
local function checkLinePatternOnOnePoint(c, length)
  if cellY[c] + length <= H and runAvailable(c, W, length) then
    addLine(c, W, length)
    return true
  end
  if cellX[c] + length <= W and runAvailable(c, 1, length) then
    addLine(c, 1, length)
    return true
  end
  return false
end

local function checkLinePattern(length)
  local from = length == 5 and cursor5 or (length == 4 and cursor4 or cursor3)
  local last = regionStart + regionLen
  local found = false
  local i = from
  while i < last do
    i = i + 1
    local c = regionCells[i]
    if state[c] == AVAILABLE and checkLinePatternOnOnePoint(c, length) then found = true; break end
  end
  if length == 5 then cursor5 = i elseif length == 4 then cursor4 = i else cursor3 = i end
  return found
end

-- A horizontal and a vertical triple through the cell, the cell taken first as the right (bottom) end, then as
-- the middle, then as the left (top) end.
local function checkCrossPatternOnOnePoint(c)
  local x, y = cellX[c], cellY[c]
  local left
  for i = 0, 2 do
    if x + i - 2 >= 0 and x + i < W and runAvailable(c + i - 2, 1, 3) then
      left = c + i - 2
      break
    end
  end
  if not left then return false end
  local top
  for j = 0, 2 do
    if y + j - 2 >= 0 and y + j < H and runAvailable(c + (j - 2) * W, W, 3) then
      top = c + (j - 2) * W
      break
    end
  end
  if not top then return false end
  local tag = beginPattern(6)
  for i = 0, 2 do
    state[left + i] = tag
    state[top + i * W] = tag
  end
  endPattern(5)
  return true
end

local function checkCrossPattern()
  local last = regionStart + regionLen
  local i = cursorCross
  while i < last do
    i = i + 1
    local c = regionCells[i]
    if state[c] == AVAILABLE and checkCrossPatternOnOnePoint(c) then cursorCross = i; return true end
  end
  cursorCross = i
  return false
end

-- Lines of five and crosses need five available cells, lines of four need four.
local function findOnePattern()
  return (available >= 5 and (checkLinePattern(5) or checkCrossPattern()))
      or (available >= 4 and checkLinePattern(4))
      or checkLinePattern(3)
end

local function inUnion(x, y, tag)
  if x < 0 or x >= W or y < 0 or y >= H then return false end
  local s = state[x + y * W + 1]
  return s == AVAILABLE or s == tag
end

-- Attaches each leftover cell that lies on a straight run of three cells of the pattern or available.
local function tryAttachPositions(p, leftovers, count)
  local tag = p + 1
  local added = 0
  for i = 1, count do
    local c = leftovers[i]
    if state[c] == AVAILABLE then
      local x, y = cellX[c], cellY[c]
      local down1 = inUnion(x, y + 1, tag)
      local up1 = inUnion(x, y - 1, tag)
      local right1 = inUnion(x + 1, y, tag)
      local left1 = inUnion(x - 1, y, tag)
      if (down1 and (up1 or inUnion(x, y + 2, tag)))
          or (up1 and inUnion(x, y - 2, tag))
          or (right1 and (left1 or inUnion(x + 2, y, tag)))
          or (left1 and inUnion(x - 2, y, tag)) then
        state[c] = tag
        added = added + 1
      end
    end
  end
  patSize[p] = patSize[p] + added
  available = available - added
end

local leftovers = {}

local function findAllMatchPatternsInRegion(start, length)
  regionStart, regionLen = start, length
  available = length
  cursor5, cursorCross, cursor4, cursor3 = start, start, start, start
  local first = patternCount + 1
  while available >= 3 and findOnePattern() do end
  local count = 0
  for i = start + 1, start + length do
    local c = regionCells[i]
    if state[c] == AVAILABLE then
      count = count + 1
      leftovers[count] = c
    end
  end
  if patternCount >= first then
    for p = first, patternCount do
      if available == 0 then break end
      tryAttachPositions(p, leftovers, count)
    end
  end
  -- Leftover cells are done with, so that the next region never mistakes them for its own.
  for i = 1, count do
    local c = leftovers[i]
    if state[c] == AVAILABLE then state[c] = DONE end
  end
end

local function analyse(w, h, elements)
  prepare(w, h, elements)
  getElementMap(elements)
  for c = 1, N do
    local value = values[c]
    -- The walk reaches a region at its first cell, so the cells before and above are of other values; when those
    -- after and below are too, the cell stands alone and cannot match.
    if state[c] == UNVISITED and value ~= EMPTY
        and not ((cellX[c] + 1 == W or values[c + 1] ~= value) and (c + W > N or values[c + W] ~= value)) then
      local start = regionUsed
      local length = findElementRegion(c, start)
      if length < 3 then
        for i = start + 1, start + length do state[regionCells[i]] = DONE end
      else
        regionUsed = start + length
        findAllMatchPatternsInRegion(start, length)
      end
    end
  end
end

-- Every pattern: { Type = 3..6, Element = tile value, XList = {...}, YList = {...} }, cells in board order.
function M.FindAllPatternsOnBoard(w, h, elements)
  analyse(w, h, elements)
  local result, counts = {}, {}
  for p = 1, patternCount do
    result[p] = { Type = patType[p], Element = patValue[p], XList = {}, YList = {} }
    counts[p] = 0
  end
  -- One pass over the kept regions, each in board order, hands every pattern its cells in board order.
  for i = 1, regionUsed do
    local c = regionCells[i]
    local p = state[c] - 1
    if p >= 1 then
      local n = counts[p] + 1
      counts[p] = n
      local info = result[p]
      info.XList[n] = cellX[c]
      info.YList[n] = cellY[c]
    end
  end
  return result
end

-- The sum over all patterns of 2^(n - 2) - 1; terms and the sum saturate at the largest 32-bit integer.
function M.EstimateBoardValue(w, h, elements)
  analyse(w, h, elements)
  local sum = 0
  for p = 1, patternCount do
    local e = patSize[p] - 2
    local term = e >= 32 and INT_MAX or math.min((1 << e) - 1, INT_MAX)
    sum = sum + term
    if sum >= INT_MAX then return INT_MAX end
  end
  return sum
end

return M
