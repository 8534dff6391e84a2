-- Run once per process on a worker thread, in a script state of its own, while the game boots: the calls
-- the game makes most (the pattern finder, and reading its results) are made on a few boards, so the
-- runtime has compiled them, and built their result copies, before the game's first board needs them.
-- The player's build compiles each method once, fully (no tiers), so a few calls are enough.
--
-- Loaded with the argument "boards" it only returns its board maker (the finder's benchmarks use it).

-- count pseudo-random 9 x 9 boards of the four ordinary tile kinds (2 to 5), the same for the same seed.
local function random_boards(seed, count)
  local boards = {}
  for b = 1, count do
    local board = {}
    for i = 1, 81 do
      seed = (seed * 1103515245 + 12345) % 2147483648
      board[i] = 2 + (seed >> 16) % 4
    end
    boards[b] = board
  end
  return boards
end

if ... == "boards" then return random_boards end

local Helper = CLR.CSElementPatternHelper
local find, value = Helper.FindAllPatternsOnBoardCS, Helper.EstimateBoardValueCS

local boards = random_boards(7, 16)
local cells = 0
for i = 1, 64 do
  local board = boards[(i & 15) + 1]
  local list = find(9, 9, board)
  for p = 0, list.Count - 1 do
    local info = list[p]
    local xs, ys = info.XList, info.YList
    for c = 0, xs.Count - 1 do cells = cells + xs[c] + ys[c] + info.Type + info.Element end
  end
  cells = cells + value(9, 9, board)
end
return cells
