-- A small class system. A class is a table that serves as the metatable of its instances; `extend`
-- makes a subclass that falls back to its base. Script components are classes too: the host hands the
-- class to "CreateLuaComponent", which builds the instance through `class.instantiate`.

local class = {}

local function construct(cls, ...)
    local instance = setmetatable({}, cls)
    if instance.ctor then instance:ctor(...) end
    return instance
end

--- A new class, optionally derived from `base`. Calling the class makes an instance (runs `ctor`).
function class.new(name, base)
    local cls = { __name = name, super = base }
    cls.__index = cls
    setmetatable(cls, { __index = base, __call = construct })
    return cls
end

--- Whether `object` is an instance of `cls` or of one of its subclasses.
function class.isinstance(object, cls)
    if type(object) ~= "table" then return false end
    local c = getmetatable(object)
    while c do
        if c == cls then return true end
        c = c.super
    end
    return false
end

-- Arguments for the component being added: the host calls "CreateLuaComponent" from inside
-- AddLuaComponent, so they are handed over through this slot for the duration of that one call.
local pendingArgs = nil

--- Adds a script component of class `cls` to the scene object and returns its instance; `...` reaches
--- the instance's `ctor` after `sceneObject` is set.
function class.addComponent(sceneObject, cls, ...)
    pendingArgs = table.pack(...)
    local ok, result = pcall(sceneObject.AddLuaComponent, sceneObject, cls)
    pendingArgs = nil
    if not ok then error(result, 2) end
    return result
end

--- Builds a component instance for the host (the body of the global "CreateLuaComponent").
function class.createComponent(sceneObject, cls)
    local instance = setmetatable({ sceneObject = sceneObject }, cls)
    local args = pendingArgs
    pendingArgs = nil
    if instance.ctor then
        if args then instance:ctor(table.unpack(args, 1, args.n)) else instance:ctor() end
    end
    return instance
end

return class
