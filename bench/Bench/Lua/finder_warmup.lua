-- The warm-up of a fresh game process: the average of the first 20,000 pattern finder calls from Lua,
-- against the best of the next five windows of 20,000 calls (compiled fully by then). Run it in a new
-- process each time, with the runtime settings to compare:
--
--   dotnet run -c Release --project src/Game -- --lua bench/Bench/Lua/finder_warmup.lua
--   DOTNET_TieredCompilation=0 dotnet src/Game/bin/Release/net10.0/Game.dll --lua bench/Bench/Lua/finder_warmup.lua
--   dotnet publish src/Game -c Release -r linux-x64 -o /tmp/player        (the player's build)
--   /tmp/player/gem-garden --lua bench/Bench/Lua/finder_warmup.lua

local Stopwatch = CLR.System.Diagnostics.Stopwatch
local now = Stopwatch.GetTimestamp
local tick_ns = 1e9 / Stopwatch.Frequency
local find = CLR.CSElementPatternHelper.FindAllPatternsOnBoardCS

-- The boards come from the host's own warm-up script (its board maker, with another seed).
local here = debug.getinfo(1, "S").source:match("^@(.*[/\\])") or "./"
local random_boards = assert(loadfile(here .. "../../../src/Host/runtime/ScriptWarmUp.lua"))("boards")
local boards = random_boards(994, 32)

local function window()
  local t0 = now()
  for i = 1, 20000 do find(9, 9, boards[(i & 31) + 1]) end
  return (now() - t0) * tick_ns / 20000
end

local first = window()
local steady = math.huge
for _ = 1, 5 do steady = math.min(steady, window()) end
io.stdout:write(string.format("first 20,000 calls %.0f ns a call, afterwards %.0f ns a call\n", first, steady))
os.exit(0)
