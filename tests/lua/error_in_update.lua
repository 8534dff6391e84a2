-- A script error on the third frame ends the run with 1 and the Lua message and traceback.
local frames = 0

local function explode()
  error("gem board exploded on frame " .. frames)
end

function LuaUpdate()
  frames = frames + 1
  if frames == 3 then explode() end
end
