-- The match-pattern finder as scripts call it: a board as a flat table of tile values (cell (x, y) at
-- x + width * y + 1), every pattern with its cells in board order, the board value, and the errors.
-- Run with: dotnet run --project src/Game -- --headless --lua tests/lua/board_patterns.lua

local Finder = CLR.CSElementPatternHelper

local function board(rows)
  local cells = {}
  for _, row in ipairs(rows) do
    for v in row:gmatch("%d") do cells[#cells + 1] = tonumber(v) end
  end
  return #rows[1]:gsub("%s", ""), #rows, cells
end

local function describe(patterns)
  local parts = {}
  for k = 0, patterns.Count - 1 do
    local p = patterns[k]
    local cells = {}
    for i = 0, p.XList.Count - 1 do cells[#cells + 1] = p.XList[i] .. "," .. p.YList[i] end
    parts[#parts + 1] = p.Type .. "/" .. p.Element .. " " .. table.concat(cells, " ")
  end
  return table.concat(parts, " | ")
end

local cases = {
  -- a line of three, with an empty cell (1) in the way of a longer run
  { { "2221", "3434", "4343" }, "3/2 0,0 1,0 2,0", 1 },
  -- a line of five wins over the cross and the shorter lines it contains
  { { "22222", "34343" }, "5/2 0,0 1,0 2,0 3,0 4,0", 7 },
  -- a cross: a row and a column of three sharing a cell
  { { "353", "555", "353" }, "6/5 1,0 0,1 1,1 2,1 1,2", 7 },
  -- two regions in board order of their first cell; a line of four attaches nothing
  { { "3333", "2545", "2454", "2343" }, "4/3 0,0 1,0 2,0 3,0 | 3/2 0,1 0,2 0,3", 4 },
  -- nothing to match
  { { "23", "32" }, "", 0 },
}

for n, case in ipairs(cases) do
  local w, h, cells = board(case[1])
  local got = describe(Finder.FindAllPatternsOnBoardCS(w, h, cells))
  assert(got == case[2], "board " .. n .. ": " .. got)
  local value = Finder.EstimateBoardValueCS(w, h, cells)
  assert(value == case[3], "board " .. n .. " value " .. value)
end

-- Extra entries past width x height are ignored; a board of width 0 has nothing.
assert(describe(Finder.FindAllPatternsOnBoardCS(3, 1, { 4, 4, 4, 4, 4 })) == "3/4 0,0 1,0 2,0")
assert(Finder.FindAllPatternsOnBoardCS(0, 5, {}).Count == 0)

-- Wrong arguments are errors the script can catch, naming what is wrong.
local function fails(expected, ...)
  local ok, message = pcall(Finder.FindAllPatternsOnBoardCS, ...)
  assert(not ok and tostring(message):find(expected, 1, true), tostring(message))
end
fails("needs 9 elements, but 3 were given", 3, 3, { 2, 2, 2 })
fails("elements", 3, 3, nil)
fails("horizontalTiles", -1, 3, {})
fails("element #2", 2, 1, { 2, "x" })

print("board_patterns: all checks passed")
