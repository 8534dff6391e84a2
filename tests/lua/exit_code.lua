-- os.exit(code) from a frame callback ends the run with that code.
local frames = 0
function LuaUpdate()
  frames = frames + 1
  if frames == 2 then os.exit(7) end
end
