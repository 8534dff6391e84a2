-- Reads the eight event functions of a script component instance with ordinary indexing, so that
-- functions inherited through the instance's metatable (its class) are found. A value that is neither
-- nil nor a function is an error. Compiled once per Lua state (LuaBehaviourManager.cs).

local keys = { "Update", "LateUpdate", "EditorUpdate", "OnEnable", "OnDisable", "OnDestroy", "OnUIDestroy", "Start" }
local type, error = type, error
return function(instance)
    local found = {}
    for i = 1, #keys do
        local v = instance[keys[i]]
        if v ~= nil and type(v) ~= "function" then
            error("the script component's \"" .. keys[i] .. "\" is a " .. type(v) .. ", not a function", 0)
        end
        found[i] = v
    end
    return found
end
