-- The level map: the levels as stepping stones along a winding path over the meadow, locked, open or
-- completed with their stars. Tapping an open level shows its goal. The path is taller than the screen:
-- it scrolls with the wheel, by dragging, and with the arrow and page keys, and opens at the next level.

local class = require("core.class")
local tween = require("core.tween")
local kit = require("ui.kit")
local i18n = require("game.i18n")
local windows = require("ui.windows")

local Color = kit.Color

local MapScreen = class.new("MapScreen")
MapScreen.depth = 1

local COLUMNS = { 150, 360, 570 }
local ROW0, ROW_STEP = 170, 196

-- The position of level n on the map: three to a row, snaking upwards.
local function nodePosition(n)
    local row = (n - 1) // 3
    local col = (n - 1) % 3
    if row % 2 == 1 then col = 2 - col end
    return COLUMNS[col + 1], ROW0 + row * ROW_STEP
end

MapScreen.KEY_STEP, MapScreen.WHEEL_STEP = 160, 120
-- The height of the header band at the top of the map.
MapScreen.HEADER = 215

function MapScreen:ctor(app, root)
    self.app, self.root = app, root
    local background = kit.image("Background", root, "Textures/Game/bg_map", kit.FILL)

    local count = #app.levels
    local _, top = nodePosition(count)
    self.contentHeight = top + 330
    self.maxScroll = math.max(0, self.contentHeight - kit.HEIGHT)
    -- The levels scroll inside a viewport that ends under the header band, so no level passes behind the
    -- header's plates. The content lies inside the background, so a drag that starts on a level still
    -- scrolls the map.
    local viewport = kit.node("Viewport", background, { anchor = { 0, 0, 1, 1 }, pos = { 0, -MapScreen.HEADER / 2 }, size = { 0, -MapScreen.HEADER } })
    viewport:AddComponent(CLR.Engine.UI.RectMask)
    self.viewport = viewport
    local content = kit.node("Content", viewport, { anchor = { 0.5, 0 }, pivot = { 0.5, 0 }, pos = { 0, 0 }, size = { 720, self.contentHeight } })
    self.content = content
    background:AddComponent(CLR.LuaDragHandler).OnLuaDrag = function(e) self:scrollBy(-e.Delta.Y / app.canvas.ScaleFactor) end
    background:AddComponent(CLR.LuaScrollHandler).OnLuaScroll = function(e) self:scrollBy(e.ScrollDelta.Y * MapScreen.WHEEL_STEP) end
    local path = kit.node("Path", content, kit.FILL)
    for n = 1, count - 1 do
        local x0, y0 = nodePosition(n)
        local x1, y1 = nodePosition(n + 1)
        for d = 1, 3 do
            local f = 0.2 + 0.15 * d
            kit.image("Dot", path, "Textures/Game/map_path_dot", { anchor = { 0, 0 }, pos = { x0 + (x1 - x0) * f, y0 + (y1 - y0) * f },
                size = { 26, 26 }, raycast = false })
        end
    end

    local current = app.save.data.unlocked
    self.nodes = {}
    for n = 1, count do
        self.nodes[n] = self:makeNode(n, n == current)
    end
    -- Open with the next level to play in the middle of the screen.
    local _, y = nodePosition(math.min(current, count))
    self.scroll = 0
    self:scrollTo(y - kit.HEIGHT / 2)

    -- The header: a band over the top of the meadow holding the title and the stars.
    kit.image("Header Band", root, nil, { anchor = { 0, 1, 1, 1 }, pivot = { 0.5, 1 }, pos = { 0, 0 }, size = { 0, MapScreen.HEADER },
        color = Color(0.12, 0.22, 0.14, 0.7) })
    local header = kit.image("Header", root, "Textures/Game/panel_plate", { anchor = { 0.5, 1 }, pos = { 0, -75 }, size = { 380, 96 } })
    kit.label("Title", header, i18n.t("levels"), { anchor = { 0, 0, 1, 1 }, fontSize = 44 })
    local stars = 0
    for n = 1, count do stars = stars + app.levelEntry(n).stars end
    local starPlate = kit.image("Stars", root, "Textures/Game/panel_plate", { anchor = { 0.5, 1 }, pos = { 0, -165 }, size = { 200, 64 } })
    kit.image("Star", starPlate, "Textures/Game/star_filled", { anchor = { 0, 0.5 }, pos = { 40, 2 }, size = { 50, 50 }, raycast = false })
    kit.label("Count", starPlate, stars .. " / " .. count * 3, { anchor = { 0, 0, 1, 1 }, pos = { 24, 0 }, fontSize = 34 })

    kit.button("Back", root, { sprite = "Textures/Game/btn_back", anchor = { 0, 1 }, pos = { 75, -75 }, size = { 96, 96 },
        tag = root, onClick = function() self:back() end })
    kit.button("Settings", root, { sprite = "Textures/Game/btn_settings", anchor = { 1, 1 }, pos = { -75, -75 }, size = { 96, 96 },
        tag = root, onClick = function() windows.settings(app) end })
end

function MapScreen:makeNode(n, isCurrent)
    local app = self.app
    local entry = app.levelEntry(n)
    local unlocked = app.isUnlocked(n)
    local sprite = not unlocked and "map_node_locked" or entry.stars > 0 and "map_node_completed" or "map_node_unlocked"
    local x, y = nodePosition(n)
    local node = kit.button("Level " .. n, self.content, { sprite = "Textures/Game/" .. sprite, anchor = { 0, 0 }, pos = { x, y },
        size = { 124, 124 }, tag = self.root, onClick = function()
            if unlocked then windows.levelStart(app, n) else app.toast(i18n.t("locked")) end
        end })
    if unlocked then
        local done = entry.stars > 0
        kit.label("Number", node, tostring(n), { anchor = { 0, 0, 1, 1 }, pos = { 0, 6 }, fontSize = 50,
            color = done and Color(0.55, 0.28, 0.05, 1) or Color(1, 1, 1, 1),
            shadowColor = done and Color(1, 0.95, 0.7, 0.8) or nil, shadowOffset = done and 2 or nil })
    end
    if entry.stars > 0 then
        for s = 1, 3 do
            kit.image("Star", node, s <= entry.stars and "Textures/Game/star_filled" or "Textures/Game/star_empty",
                { anchor = { 0.5, 0 }, pos = { (s - 2) * 38, -8 + (s == 2 and -6 or 0) }, size = { 40, 40 }, raycast = false })
        end
    end
    if isCurrent then
        tween.run({ duration = 0.7, loop = true, yoyo = true, ease = "inOutSine", tag = self.root,
            update = function(k) kit.setPos(node, x, y + 12 * k) end })
    end
    return node
end

function MapScreen:scrollTo(y)
    self.scroll = math.max(0, math.min(self.maxScroll, y))
    kit.setPos(self.content, 0, -self.scroll)
end

function MapScreen:scrollBy(dy)
    self:scrollTo(self.scroll + dy)
end

local KeyCode = CLR.Engine.Input.KeyCode
local input = CLR.Engine.Input.Input.State

function MapScreen:update(dt)
    if self.leaving or self.app.topWindow() then return end
    local step = MapScreen.KEY_STEP
    if input:KeyHeld(KeyCode.Up) then self:scrollBy(step * 6 * dt) end
    if input:KeyHeld(KeyCode.Down) then self:scrollBy(-step * 6 * dt) end
    if input:KeyPressed(KeyCode.PageUp) then self:scrollBy(kit.HEIGHT * 0.75) end
    if input:KeyPressed(KeyCode.PageDown) then self:scrollBy(-kit.HEIGHT * 0.75) end
    if input:KeyPressed(KeyCode.Home) then self:scrollTo(0) end
    if input:KeyPressed(KeyCode.End) then self:scrollTo(self.maxScroll) end
end

function MapScreen:back()
    self.app.show("title")
end

return MapScreen
