-- The game's entry module. It defines the functions the host calls (every frame, every fixed step, on
-- pause and at shutdown, and to create script components) and starts the game on the first frame, once
-- the host has bound them.

local class = require("core.class")

print("[main] scripts started: client " .. CLR.GameCoreConfig.GetCoreConfigClientVersion
    .. ", environment " .. CLR.GameCoreConfig.GetEnvironmentName)

local app = nil
local started = false
local frames = 0

function LuaUpdate()
    frames = frames + 1
    if not started then
        started = true
        app = require("game.app")
        app.start()
    end
    app.update()
end

function LuaEditorUpdate()
end

function LuaFixedUpdate()
end

function LuaDestroy()
    print("[main] LuaDestroy after " .. frames .. " frames")
    if app and app.save then pcall(app.save.write, app.save) end
    if app then pcall(require("game.platform").scheduleComeBack) end
end

function LuaApplicationPause(resumed)
    if app then app.pause(not resumed) end
end

function CreateLuaComponent(sceneObject, cls)
    return class.createComponent(sceneObject, cls)
end
