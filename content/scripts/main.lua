-- The game's entry module: defines the globals the host calls. The game's own flow comes later; this
-- keeps the host's side of the contract and reports what the host sees.

local frames = 0

print("[main] scripts started: client " .. CLR.GameCoreConfig.GetCoreConfigClientVersion
  .. ", environment " .. CLR.GameCoreConfig.GetEnvironmentName)

function LuaUpdate()
  frames = frames + 1
end

function LuaEditorUpdate()
end

function LuaFixedUpdate()
end

function LuaDestroy()
  print("[main] LuaDestroy after " .. frames .. " frames")
end

function LuaApplicationPause(resumed)
  print(resumed and "[main] resumed" or "[main] paused")
end

-- A script component instance: a table that reads its class's fields and knows its scene object.
function CreateLuaComponent(sceneObject, class)
  return setmetatable({ sceneObject = sceneObject }, { __index = class })
end
