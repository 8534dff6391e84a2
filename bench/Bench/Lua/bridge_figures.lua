-- Bridge figures measured with a stopwatch inside the real game process:
--
--   dotnet run -c Release --project src/Game -- --lua bench/Bench/Lua/bridge_figures.lua
--
-- Every row is the best of several timed runs of a loop, in nanoseconds per operation, with the cost of an
-- empty loop of the same length taken off. The first block is what the bridge goals compare: a host field
-- and a host array element read against a Lua-to-C call of the standard library (and, for comparison,
-- reads of a finder result, which crosses as a copy); the second the pattern finder called from Lua (with
-- and without reading every field and cell of its result) against the plain Lua port of the same
-- analysis, on the same boards. The first line is the warm-up: the first 20,000
-- finder calls of the process, before the runtime has compiled the bridge's paths fully.

local Stopwatch = CLR.System.Diagnostics.Stopwatch
local now = Stopwatch.GetTimestamp
local tick_ns = 1e9 / Stopwatch.Frequency

local function here()
  local source = debug.getinfo(1, "S").source
  local dir = source:match("^@?(.*)[/\\][^/\\]*$")
  return dir or "."
end

local port = dofile(here() .. "/../Board/board_patterns.lua")
local Finder = CLR.CSElementPatternHelper
local find = Finder.FindAllPatternsOnBoardCS

-- The boards of the board benchmarks' two sets: random boards of four kinds and boards of one kind each.
local function make_boards(uniform)
  local seed, boards = 994, {}
  local function random4()
    seed = (seed * 1103515245 + 12345) % 2147483648
    return 2 + (seed >> 16) % 4
  end
  for b = 1, 32 do
    local board = {}
    for i = 1, 81 do board[i] = uniform and 2 + (b - 1) % 4 or random4() end
    boards[b] = board
  end
  return boards
end

local function best(runs, fn, n)
  local result = math.huge
  for _ = 1, runs do
    local t0 = now()
    fn(n)
    local t = (now() - t0) * tick_ns / n
    if t < result then result = t end
  end
  return result
end

local function empty_loop(n) for _ = 1, n do end end

local rows = {}
local function row(name, ns) rows[#rows + 1] = { name, ns } end

-- ----- warm-up of a fresh process -----
local random_boards = make_boards(false)
local warm_n = 20000
do
  local t0 = now()
  for i = 1, warm_n do find(9, 9, random_boards[(i & 31) + 1]) end
  row("finder: first 20,000 calls, per call", (now() - t0) * tick_ns / warm_n)
  t0 = now()
  for i = 1, warm_n do find(9, 9, random_boards[(i & 31) + 1]) end
  row("finder: next 20,000 calls, per call", (now() - t0) * tick_ns / warm_n)
end

-- ----- reads of host results against a Lua-to-C call -----
local N = 2000000
local base = best(5, empty_loop, N)
local patterns = find(9, 9, random_boards[1])
local p = patterns[0]
local xs = p.XList
local response = CLR.Verdo.Net.LuaResponse()
-- A host int[4] (scripts name no System.Array; a list hands one out).
local ints = CLR.System.Collections.Generic.List(CLR.System.Int32)()
for _ = 1, 4 do ints:Add(0) end
local array = ints:ToArray()
local sink = 0

local c_call = best(5, function(n) local s = "x" for _ = 1, n do sink = s:byte(1) end end, N) - base
local field = best(5, function(n) local o = response for _ = 1, n do sink = o.statusCode end end, N) - base
local element = best(5, function(n) local a = array for _ = 1, n do sink = a[0] end end, N) - base
local length = best(5, function(n) local a = array for _ = 1, n do sink = a.Length end end, N) - base
local copy_field = best(5, function(n) local o = p for _ = 1, n do sink = o.Type end end, N) - base
local copy_element = best(5, function(n) local l = xs for _ = 1, n do sink = l[0] end end, N) - base
-- An instance method looked up on the object every call, against the same function fetched once: what the
-- look-up itself costs once the object has its method cache.
local buffer = CLR.Engine.Lua.ByteBuffer(1)
local method = best(5, function(n) local b = buffer for _ = 1, n do b:Fill(7) end end, N) - base
local fill = buffer.Fill
local fetched = best(5, function(n) local b, f = buffer, fill for _ = 1, n do f(b, 7) end end, N) - base
row("Lua-to-C call (\"x\"):byte(1)", c_call)
row("instance call b:Fill(7) (looked up every call)", method)
row("the same function fetched once, f(b, 7)", fetched)
row("host object field read (prepared) response.statusCode", field)
row("host array element read array[0]", element)
row("host array Length read (reflective)", length)
row("finder result: record field read p.Type", copy_field)
row("finder result: cell read p.XList[0]", copy_element)

-- ----- the pattern finder against the plain Lua port -----
local function read_all(list)
  local sum = 0
  for k = 0, list.Count - 1 do
    local q = list[k]
    local qx, qy = q.XList, q.YList
    sum = sum + q.Type + q.Element
    for c = 0, qx.Count - 1 do sum = sum + qx[c] + qy[c] end
  end
  return sum
end

local summary = {}
for _, set in ipairs({ { "random", random_boards }, { "one kind", make_boards(true) } }) do
  local name, boards = set[1], set[2]
  local nb = #boards
  local found, cells = 0, 0
  for b = 1, nb do
    local r = find(9, 9, boards[b])
    found = found + r.Count
    for k = 0, r.Count - 1 do cells = cells + r[k].XList.Count end
  end
  local reps = 200
  local function per_board(fn) return best(5, function(n) for i = 1, n do fn(boards[(i - 1) % nb + 1]) end end, reps * nb) end
  local lua_port = per_board(function(b) port.FindAllPatternsOnBoard(9, 9, b) end)
  local host_call = per_board(function(b) return find(9, 9, b).Count end)
  local host_read_all = per_board(function(b) return read_all(find(9, 9, b)) end)
  row("finder (" .. name .. "): plain Lua port, per board", lua_port)
  row("finder (" .. name .. "): host call, per board", host_call)
  row("finder (" .. name .. "): host call + read all, per board", host_read_all)
  summary[#summary + 1] = string.format("%s boards: %.1f patterns and %.1f cells a board; port / call %.1f×, port / (call + read all) %.1f×",
    name, found / nb, cells / nb, lua_port / host_call, lua_port / host_read_all)
end

local lines = {}
for _, r in ipairs(rows) do lines[#lines + 1] = string.format("%-58s %10.1f ns", r[1], r[2]) end
lines[#lines + 1] = string.format("host field read / C call %.2f×, host element read / C call %.2f×, reflective Length / C call %.2f×",
  field / c_call, element / c_call, length / c_call)
lines[#lines + 1] = string.format("instance call with its look-up / the same call without %.2f×", method / fetched)
for _, s in ipairs(summary) do lines[#lines + 1] = s end
io.stdout:write(table.concat(lines, "\n"), "\n")
os.exit(0)
