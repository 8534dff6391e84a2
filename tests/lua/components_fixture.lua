-- Helpers shared by the component tests: loaded by the components_*.lua scripts here and by the entry
-- script of the C# component tests, so each helper is written once.

Engine, UI = CLR.Engine, CLR.Engine.UI
Vector2 = CLR.System.Numerics.Vector2

-- A class table; instances find its functions (and its base's) through their metatable.
function class(base)
    local c = {}
    c.__index = c
    if base then setmetatable(c, { __index = base }) end
    return c
end

-- The host calls this for every script component it adds; Init, when the class has one, sets it up.
function CreateLuaComponent(sceneObject, cls)
    local instance = setmetatable({ sceneObject = sceneObject }, cls)
    if cls.Init then instance:Init() end
    return instance
end

function check(condition, what)
    if not condition then error("check failed: " .. what, 2) end
end

-- An image element placed in its parent by its lower-left corner and size.
function element(name, parent, x, y, w, h)
    local so = Engine.SceneObject.CreateUI(name, parent.Transform)
    local rt = so.RectTransform
    rt.AnchorMin = Vector2(0, 0)
    rt.AnchorMax = Vector2(0, 0)
    rt.Pivot = Vector2(0, 0)
    rt.SizeOffset = Vector2(w, h)
    rt.AnchoredPosition = Vector2(x, y)
    so:AddComponent(UI.Image)
    return so
end

-- Cells of one size for a recycling list, kept in a pool: 'take' gives a cell's transform (a new one
-- only when the pool is empty, counted in 'made'), 'give' hides a cell and puts it back, 'fill' names a
-- cell after its item (counted in 'filled').
function cellPool(content, w, h)
    local pool = { made = 0, filled = 0, free = {} }
    function pool.take(index)
        local cell = table.remove(pool.free)
        if not cell then
            pool.made = pool.made + 1
            cell = Engine.SceneObject.CreateUI("cell", content.Transform)
            cell.RectTransform.SizeOffset = Vector2(w, h)
        end
        return cell.Transform
    end
    function pool.give(t)
        t.SceneObject:SetActive(false)
        pool.free[#pool.free + 1] = t.SceneObject
    end
    function pool.fill(index, t)
        pool.filled = pool.filled + 1
        t.SceneObject.Name = "item " .. index
    end
    return pool
end
