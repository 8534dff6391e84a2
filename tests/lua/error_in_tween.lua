-- A script error in a tween's function (one of the game's tweens) on the third frame ends the run with 1
-- and the Lua message and traceback, as an error in the frame callback does.
local tween = require("core.tween")
local frames = 0

local function slip()
  error("the tile slipped on frame " .. frames)
end

tween.run({ duration = 1, update = function() if frames == 3 then slip() end end })

function LuaUpdate()
  frames = frames + 1
end
