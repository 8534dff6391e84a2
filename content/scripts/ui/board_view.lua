-- The board screen: the HUD (moves left, score, target, star bar), the board with its cells and holes,
-- and the tiles. The board and every tile carry script components; the tiles take drags and clicks
-- through the host's event forwarding components. A swap goes to the session, and the steps that come
-- back (swap, cascade rounds, reshuffle) are animated one after the other with tweens.

local class = require("core.class")
local tween = require("core.tween")
local kit = require("ui.kit")
local i18n = require("game.i18n")
local windows = require("ui.windows")
local Session = require("game.session")
local services = require("game.services")

local Color = kit.Color
local UI = CLR.Engine.UI

local BoardScreen = class.new("BoardScreen")
BoardScreen.depth = 2
BoardScreen.HINT_DELAY = 5

-- ----- script components -----

--- The board's component: its frame step runs the idle timer of the hint.
local BoardBehaviour = class.new("BoardBehaviour")
BoardScreen.BoardBehaviour = BoardBehaviour

function BoardBehaviour:ctor(screen) self.screen = screen end

function BoardBehaviour:Update()
    if not self.screen.leaving then self.screen:tickHint(CLR.Engine.Clock.DeltaTime) end
end

function BoardBehaviour:OnDestroy() self.screen = nil end

--- A tile's component: which tile it shows, and its reaction to touches.
local TileBehaviour = class.new("TileBehaviour")
BoardScreen.TileBehaviour = TileBehaviour

function TileBehaviour:ctor(screen)
    self.screen = screen
    self.id = nil
end

function TileBehaviour:OnDestroy() self.screen = nil end

-- ----- building -----

local GEMS = {}
for k = 2, 5 do GEMS[k] = "Textures/Game/gem_" .. k end
local OVERLAY = { row = "Textures/Game/special_line_h", column = "Textures/Game/special_line_v", area = "Textures/Game/special_area" }
local GEM_COLORS = { [2] = Color(1, 0.35, 0.4, 1), [3] = Color(0.4, 0.6, 1, 1), [4] = Color(0.4, 1, 0.5, 1), [5] = Color(1, 0.9, 0.35, 1), [0] = Color(1, 1, 1, 1) }

function BoardScreen:ctor(app, root, args)
    self.app, self.root, self.tag = app, root, root
    self.level = app.levels[args.level]
    self.session = Session(self.level, args.seed)
    self.objById, self.idAt, self.pool, self.particles = {}, {}, {}, {}
    self.busy, self.idle, self.selected = false, 0, nil

    kit.image("Background", root, "Textures/Game/bg_board", kit.FILL)
    self:buildHud()
    self:buildBoard()
    self:updateHud(true)

    services.track("level_start", { level = self.level.index, moves = self.level.moves, target = self.level.target })
    self.startClock = CLR.Engine.Clock.UnscaledTime
end

function BoardScreen:buildHud()
    local root = self.root
    local hud = kit.image("HUD", root, "Textures/Game/panel_hud", { anchor = { 0.5, 1 }, pivot = { 0.5, 1 }, pos = { 0, 0 }, size = { 720, 190 } })
    local function plate(name, x, caption)
        local p = kit.image(name, hud, "Textures/Game/panel_plate", { anchor = { 0.5, 1 }, pos = { x, -82 }, size = { 170, 116 } })
        kit.label("Caption", p, caption, { anchor = { 0.5, 1 }, pos = { 0, -24 }, size = { 160, 36 }, fontSize = 26, color = Color(1, 0.92, 0.7, 1) })
        local _, value = kit.label("Value", p, "", { anchor = { 0.5, 0 }, pos = { 0, 38 }, size = { 160, 56 }, fontSize = 46 })
        return value
    end
    self.movesLabel = plate("Moves", -240, i18n.t("moves"))
    self.targetLabel = plate("Target", 240, i18n.t("target"))
    kit.label("Level", hud, i18n.t("level", self.level.index), { anchor = { 0.5, 1 }, pos = { 0, -40 }, size = { 280, 44 }, fontSize = 32, color = Color(1, 0.92, 0.7, 1) })
    local _, score = kit.label("Score", hud, "0", { anchor = { 0.5, 1 }, pos = { 0, -92 }, size = { 280, 64 }, fontSize = 58 })
    self.scoreLabel = score
    self.shownScore = 0

    -- The star bar: fills towards the third star, with the three thresholds marked.
    local bar = kit.image("Star Bar", root, "Textures/Preload/progress_bg", { anchor = { 0.5, 1 }, pos = { 0, -232 }, size = { 440, 40 } })
    local _, fill = kit.image("Fill", bar, "Textures/Preload/progress_fill", { anchor = { 0, 0.5 }, pivot = { 0, 0.5 }, pos = { 4, 0 }, size = { 432, 32 } })
    fill.Type = UI.ImageType.Filled
    fill.FillMethod = UI.FillMethod.Horizontal
    fill.FillAmount = 0
    self.barFill, self.barShown = fill, 0
    self.barStars = {}
    local top = self.level.stars[3]
    for s = 1, 3 do
        local x = 4 + 432 * self.level.stars[s] / top - 216
        local star = kit.image("Star " .. s, bar, "Textures/Game/star_empty", { pos = { math.min(x, 196), 4 }, size = { 58, 58 }, raycast = false })
        self.barStars[s] = { so = star, lit = false }
    end

    kit.button("Pause", root, { sprite = "Textures/Game/btn_pause", anchor = { 1, 1 }, pos = { -62, -232 }, size = { 84, 84 },
        tag = root, onClick = function() self:openPause() end })
end

function BoardScreen:buildBoard()
    local level, session = self.level, self.session
    local W, H = level.width, level.height
    local c = W == 8 and 80 or 72
    self.cell, self.W, self.H = c, W, H
    local bw, bh = W * c, H * c
    local frame = kit.image("Board Frame", self.root, "Textures/Game/board_frame", { pos = { 0, -118 }, size = { bw + 56, bh + 56 } })
    local board = kit.node("Board", frame, { size = { bw, bh } })
    class.addComponent(board, BoardBehaviour, self)

    local cells = kit.node("Cells", board, kit.FILL)
    for i = 0, W * H - 1 do
        local x, y = self:cellPos(i)
        local path
        if session.board:isHole(i) then path = "Textures/Game/cell_hole"
        else path = ((i % W + i // W) % 2 == 0) and "Textures/Game/cell_light" or "Textures/Game/cell_dark" end
        kit.image("Cell", cells, path, { pos = { x, y }, size = { c, c }, raycast = false })
    end
    self.hintLayer = kit.node("Hints", board, kit.FILL)
    self.tileLayer = kit.node("Tiles", board, kit.FILL)
    self.tileLayer:AddComponent(UI.RectMask)
    self.effectLayer = kit.node("Effects", board, kit.FILL)

    self.selectFrame = kit.image("Selection", board, "Textures/Game/select_frame", { size = { c * 1.08, c * 1.08 }, raycast = false })
    self.selectFrame:SetActive(false)

    for i = 0, W * H - 1 do
        local t = session.board:tileAt(i)
        if t then
            local x, y = self:cellPos(i)
            self:placeTile(t.id, t.kind, t.special, i, x, y)
        end
    end
end

--- The centre of cell i in the board's space (row 0 at the top).
function BoardScreen:cellPos(i)
    local c = self.cell
    local x, y = i % self.W, i // self.W
    return (x + 0.5) * c - self.W * c / 2, self.H * c / 2 - (y + 0.5) * c
end

function BoardScreen:rowY(row)
    return self.H * self.cell / 2 - (row + 0.5) * self.cell
end

-- ----- tiles -----

function BoardScreen:newTileObject()
    local c = self.cell
    local so, img = kit.image("Tile", self.tileLayer, GEMS[2], { size = { c * 0.96, c * 0.96 } })
    local overlay, overlayImg = kit.image("Special", so, OVERLAY.row, { anchor = { 0, 0, 1, 1 }, raycast = false })
    overlay:SetActive(false)
    local behaviour = class.addComponent(so, TileBehaviour, self)
    behaviour.image, behaviour.overlay, behaviour.overlayImage = img, overlay, overlayImg

    so:AddComponent(CLR.LuaPointerDownHandler).OnLuaPointerDown = function(e) self:onTileDown(behaviour, e) end
    so:AddComponent(CLR.LuaBeginDragHandler).OnLuaBeginDrag = function(e) self:onTileBeginDrag(behaviour, e) end
    so:AddComponent(CLR.LuaDragHandler).OnLuaDrag = function(e) self:onTileDrag(behaviour, e) end
    so:AddComponent(CLR.LuaEndDragHandler).OnLuaEndDrag = function(e) self:onTileEndDrag(behaviour, e) end
    so:AddComponent(CLR.LuaPointerClickHandler).OnLuaPointerClick = function(e) self:onTileClick(behaviour, e) end
    return behaviour
end

function BoardScreen:setLook(tile, kind, special)
    tile.kind, tile.special = kind, special
    tile.image.Sprite = kit.sprite(special == "color" and "Textures/Game/special_color_bomb" or GEMS[kind])
    local overlay = OVERLAY[special]
    if overlay then
        tile.overlayImage.Sprite = kit.sprite(overlay)
        tile.overlay:SetActive(true)
    else
        tile.overlay:SetActive(false)
    end
end

function BoardScreen:placeTile(id, kind, special, cell, x, y)
    local tile = table.remove(self.pool)
    if tile then tile.sceneObject:SetActive(true) else tile = self:newTileObject() end
    tile.id = id
    self:setLook(tile, kind, special)
    kit.setPos(tile.sceneObject, x, y)
    kit.setScale(tile.sceneObject, 1)
    tile.sceneObject.Transform.LocalRotation = 0
    tile.image.Color = Color(1, 1, 1, 1)
    self.objById[id] = tile
    if cell then self.idAt[cell] = id end
    return tile
end

function BoardScreen:recycle(tile)
    tile.sceneObject:SetActive(false)
    tile.id = nil
    self.pool[#self.pool + 1] = tile
end

function BoardScreen:tileAtCell(cell)
    local id = self.idAt[cell]
    return id and self.objById[id]
end

function BoardScreen:cellOfTile(tile)
    if not tile.id then return nil end
    for cell, id in pairs(self.idAt) do
        if id == tile.id then return cell end
    end
    return nil
end

-- ----- input -----

function BoardScreen:acceptsInput()
    return not self.busy and not self.leaving and self.session.state == "playing" and self.app.topWindow() == nil
end

function BoardScreen:onTileDown(tile, e)
    self:resetIdle()
    tile.dragged = false
end

function BoardScreen:onTileBeginDrag(tile, e)
    tile.dragged = false
end

function BoardScreen:onTileDrag(tile, e)
    if tile.dragged or not self:acceptsInput() then return end
    local scale = self.app.canvas.ScaleFactor
    local dx = (e.Position.X - e.PressPosition.X) / scale
    local dy = (e.Position.Y - e.PressPosition.Y) / scale
    local threshold = self.cell * 0.35
    if math.abs(dx) < threshold and math.abs(dy) < threshold then return end
    local from = self:cellOfTile(tile)
    if not from then return end
    local x, y = from % self.W, from // self.W
    if math.abs(dx) > math.abs(dy) then x = x + (dx > 0 and 1 or -1) else y = y + (dy > 0 and -1 or 1) end
    tile.dragged = true
    if x < 0 or y < 0 or x >= self.W or y >= self.H then return end
    self:deselect()
    self:attemptSwap(from, x + self.W * y)
end

function BoardScreen:onTileEndDrag(tile, e) end

function BoardScreen:onTileClick(tile, e)
    if tile.dragged then tile.dragged = false; return end
    if not self:acceptsInput() then return end
    local cell = self:cellOfTile(tile)
    if not cell then return end
    local sel = self.selected
    if sel == nil then
        self:select(cell)
    elseif sel == cell then
        self:deselect()
    elseif self.session.board:adjacent(sel, cell) then
        self:deselect()
        self:attemptSwap(sel, cell)
    else
        self:select(cell)
    end
end

function BoardScreen:select(cell)
    self.selected = cell
    local x, y = self:cellPos(cell)
    local f = self.selectFrame
    f:SetActive(true)
    f.Transform:SetAsLastSibling()
    kit.setPos(f, x, y)
    tween.killTag(f)
    tween.run({ duration = 0.5, loop = true, yoyo = true, ease = "inOutSine", tag = f,
        update = function(k) kit.setScale(f, 1 + 0.06 * k) end })
end

function BoardScreen:deselect()
    self.selected = nil
    tween.killTag(self.selectFrame)
    self.selectFrame:SetActive(false)
end

-- ----- hint -----

function BoardScreen:resetIdle()
    self.idle = 0
    if self.hintObjects then
        for _, so in ipairs(self.hintObjects) do tween.killTag(so); kit.destroy(so) end
        self.hintObjects = nil
        tween.killTag(self.hintTag)
        for _, t in ipairs(self.hintTiles or {}) do
            if t.id then
                local cell = self:cellOfTile(t)
                if cell then kit.setPos(t.sceneObject, self:cellPos(cell)) end
                t.sceneObject.Transform.LocalRotation = 0
            end
        end
        self.hintTiles = nil
    end
end

function BoardScreen:tickHint(dt)
    if not self:acceptsInput() then return end
    self.idle = self.idle + dt
    if self.idle >= BoardScreen.HINT_DELAY and not self.hintObjects then self:showHint() end
end

function BoardScreen:showHint()
    local move = self.session:hint()
    if not move then return end
    self.hintObjects, self.hintTiles, self.hintTag = {}, {}, {}
    local c = self.cell
    for _, cell in ipairs(move) do
        local x, y = self:cellPos(cell)
        local glow, img = kit.image("Hint", self.hintLayer, "Textures/Game/hint_glow", { pos = { x, y }, size = { c * 1.4, c * 1.4 }, raycast = false })
        self.hintObjects[#self.hintObjects + 1] = glow
        tween.run({ duration = 0.6, loop = true, yoyo = true, ease = "inOutSine", tag = glow,
            update = function(k) img.Color = Color(1, 1, 1, 0.35 + 0.65 * k); kit.setScale(glow, 0.9 + 0.15 * k) end })
        local tile = self:tileAtCell(cell)
        if tile then
            self.hintTiles[#self.hintTiles + 1] = tile
            tween.run({ duration = 0.35, loop = true, yoyo = true, ease = "inOutSine", tag = self.hintTag,
                update = function(k) tile.sceneObject.Transform.LocalRotation = (k - 0.5) * 14 end })
        end
    end
end

-- ----- playing a swap -----

function BoardScreen:attemptSwap(a, b)
    if not self:acceptsInput() then return end
    self:resetIdle()
    self.busy = true
    local result = self.session:swap(a, b)
    self:play(result.steps, 1, function()
        self.busy = false
        self:resetIdle()
        self:updateHud(false)
        if self.session.state ~= "playing" then self:finish() end
        if self.onIdle then self.onIdle(self) end
    end)
    self:updateMoves()
end

function BoardScreen:play(steps, i, finish)
    local step = steps[i]
    if not step or self.leaving then
        if not self.leaving then finish() end
        return
    end
    local continue = function() self:play(steps, i + 1, finish) end
    if step.kind == "swap" then self:animateSwap(step, continue)
    elseif step.kind == "cascade" then self:animateCascade(step, continue)
    elseif step.kind == "shuffle" then self:animateShuffle(step, continue)
    else continue() end
end

function BoardScreen:moveTile(tile, x, y, duration, ease, done, delay)
    local so = tile.sceneObject
    local x0, y0
    return tween.run({ duration = duration, delay = delay, ease = ease, tag = self.tag,
        start = function() x0, y0 = kit.getPos(so) end,
        update = function(k) kit.setPos(so, x0 + (x - x0) * k, y0 + (y - y0) * k) end,
        done = done })
end

function BoardScreen:animateSwap(step, continue)
    local ta, tb = self:tileAtCell(step.a), self:tileAtCell(step.b)
    local ax, ay = self:cellPos(step.a)
    local bx, by = self:cellPos(step.b)
    ta.sceneObject.Transform:SetAsLastSibling()
    self:moveTile(ta, bx, by, 0.17, "inOutQuad")
    self:moveTile(tb, ax, ay, 0.17, "inOutQuad", function()
        if step.back then
            self:moveTile(ta, ax, ay, 0.17, "inOutQuad", nil, 0.05)
            self:moveTile(tb, bx, by, 0.17, "inOutQuad", continue, 0.05)
        else
            self.idAt[step.a], self.idAt[step.b] = tb.id, ta.id
            continue()
        end
    end)
end

local function praise(combo)
    if combo >= 5 then return i18n.t("amazing") elseif combo >= 4 then return i18n.t("great") elseif combo >= 3 then return i18n.t("sweet") end
end

function BoardScreen:animateCascade(step, continue)
    self.falling = false
    if step.combo >= 2 then self:popText(i18n.t("combo", step.combo), step.combo) end
    local p = praise(step.combo)
    if p then tween.delay(0.25, function() self:popText(p, step.combo, -120) end, self.tag) end
    self:animateScore(step.scoreAfter or self.session.score)
    for _, b in ipairs(step.blasts) do self:blastEffect(b) end

    for _, e in ipairs(step.cleared) do
        local tile = self.objById[e.id]
        if tile then
            self.objById[e.id] = nil
            if self.idAt[e.cell] == e.id then self.idAt[e.cell] = nil end
            local so = tile.sceneObject
            self:sparkle(e.cell, e.kind)
            tween.run({ duration = 0.2, ease = "inQuad", tag = self.tag,
                update = function(k) kit.setScale(so, 1 + 0.25 * k - 1.25 * k * k); tile.image.Color = Color(1, 1, 1, 1 - k) end,
                done = function() self:recycle(tile) end })
        end
    end
    for _, c in ipairs(step.created) do
        local tile = c.oldId and self.objById[c.oldId]
        if tile then
            self.objById[c.oldId] = nil
        else
            local x, y = self:cellPos(c.cell)
            tile = self:placeTile(c.id, c.kind, c.special, nil, x, y)
        end
        self.objById[c.id] = tile
        tile.id = c.id
        self.idAt[c.cell] = c.id
        self:setLook(tile, c.kind, c.special)
        local so = tile.sceneObject
        tween.run({ duration = 0.3, ease = "outBack", tag = self.tag, update = function(k) kit.setScale(so, 1.5 - 0.5 * k) end })
    end

    tween.delay(0.22, function()
        self.falling = true
        local last = 0
        for _, m in ipairs(step.moves) do
            if self.idAt[m.from] == m.id then self.idAt[m.from] = nil end
        end
        for _, m in ipairs(step.moves) do
            local tile = self.objById[m.id]
            self.idAt[m.to] = m.id
            local x, y = self:cellPos(m.to)
            local rows = (m.to - m.from) // self.W
            local d = 0.16 + 0.05 * rows
            last = math.max(last, d)
            if tile then self:moveTile(tile, x, y, d, "outBounce") end
        end
        for _, s in ipairs(step.spawns) do
            local x, y = self:cellPos(s.to)
            local tile = self:placeTile(s.id, s.kind, nil, s.to, x, self:rowY(s.startRow))
            local rows = s.to // self.W - s.startRow
            local d = 0.16 + 0.05 * rows
            last = math.max(last, d)
            self:moveTile(tile, x, y, d, "outBounce")
        end
        tween.delay(last + 0.03, function()
            self.falling = false
            continue()
        end, self.tag)
        if self.onFall then self.onFall(self) end
    end, self.tag)
end

function BoardScreen:animateShuffle(step, continue)
    self.app.toast(i18n.t("reshuffle"))
    local byId = {}
    for _, m in ipairs(step.moves) do byId[m.id] = m end
    self.idAt = {}
    for _, m in ipairs(step.moves) do
        self.idAt[m.to] = m.id
        local tile = self.objById[m.id]
        local x, y = self:cellPos(m.to)
        if tile then self:moveTile(tile, x, y, 0.5, "inOutQuad", nil, 0.5) end
    end
    tween.delay(1.05, continue, self.tag)
end

-- ----- effects -----

function BoardScreen:particle()
    local p = table.remove(self.particles)
    if p then p.so:SetActive(true); return p end
    local so, img = kit.image("Sparkle", self.effectLayer, "Textures/Game/sparkle", { size = { 30, 30 }, raycast = false })
    return { so = so, img = img }
end

function BoardScreen:sparkle(cell, kind)
    local x, y = self:cellPos(cell)
    local color = GEM_COLORS[kind] or GEM_COLORS[0]
    for n = 1, 2 do
        local p = self:particle()
        local angle = (cell * 2.399 + n * 3.1) % (2 * math.pi)
        local dx, dy = math.cos(angle) * self.cell * 0.8, math.sin(angle) * self.cell * 0.8
        p.img.Color = color
        tween.run({ duration = 0.4, ease = "outQuad", tag = self.tag,
            update = function(k)
                kit.setPos(p.so, x + dx * k, y + dy * k)
                kit.setScale(p.so, 1.2 - k)
            end,
            done = function() p.so:SetActive(false); self.particles[#self.particles + 1] = p end })
    end
end

function BoardScreen:blastEffect(b)
    local x, y = self:cellPos(b.cell)
    local c = self.cell
    local path, size, scaleFrom
    if b.special == "row" then
        path, size = "Textures/Game/special_line_h", { self.W * c, c }
        x = 0
    elseif b.special == "column" then
        path, size = "Textures/Game/special_line_v", { c, self.H * c }
        y = 0
    elseif b.special == "area" then
        path, size, scaleFrom = "Textures/Game/hint_glow", { c * 3, c * 3 }, 0.4
    else
        path, size, scaleFrom = "Textures/Game/hint_glow", { self.W * c, self.H * c }, 0.2
    end
    local so, img = kit.image("Blast", self.effectLayer, path, { pos = { x, y }, size = size, raycast = false })
    tween.run({ duration = 0.45, ease = "outQuad", tag = self.tag,
        update = function(k)
            img.Color = Color(1, 1, 1, 1 - k)
            if scaleFrom then kit.setScale(so, scaleFrom + (1.2 - scaleFrom) * k)
            elseif b.special == "row" then kit.setScale(so, 1, 1 + k)
            else kit.setScale(so, 1 + k, 1) end
        end,
        done = function() kit.destroy(so) end })
end

function BoardScreen:popText(text, combo, offset)
    local size = 52 + math.min(combo, 5) * 4
    local width = math.min(640, 120 + utf8.len(text) * size * 0.62)
    local so = kit.image("Pop", self.root, "Textures/Game/panel_plate", { pos = { 0, -90 + (offset or 0) }, size = { width, size + 44 }, raycast = false })
    kit.label("Text", so, text, { anchor = { 0, 0, 1, 1 }, pos = { 0, 3 }, fontSize = size,
        color = Color(1, 0.88, 0.35, 1), shadowColor = Color(0.25, 0.05, 0.3, 0.95), shadowOffset = 4 })
    local group = kit.group(so, 1)
    group.BlocksRaycasts = false
    local y0 = -90 + (offset or 0)
    tween.run({ duration = 0.9, ease = "outCubic", tag = self.tag,
        update = function(k)
            kit.setScale(so, k < 0.25 and (0.5 + 2.4 * k) or 1.1)
            kit.setPos(so, 0, y0 + 60 * k)
            group.Alpha = k < 0.6 and 1 or (1 - (k - 0.6) / 0.4)
        end,
        done = function() kit.destroy(so) end })
end

-- ----- HUD -----

function BoardScreen:updateMoves()
    kit.setText(self.movesLabel, tostring(self.session.movesLeft))
end

function BoardScreen:animateScore(to)
    local from = self.shownScore
    self.shownScore = to
    tween.run({ duration = 0.4, ease = "outQuad", tag = self.tag,
        update = function(k) kit.setText(self.scoreLabel, tostring(math.floor(from + (to - from) * k + 0.5))) end })
    local top = self.level.stars[3]
    local f0, f1 = self.barShown, math.min(1, to / top)
    self.barShown = f1
    tween.run({ duration = 0.5, ease = "outQuad", tag = self.tag,
        update = function(k) self.barFill.FillAmount = f0 + (f1 - f0) * k end })
    for s = 1, 3 do
        local star = self.barStars[s]
        if not star.lit and to >= self.level.stars[s] then
            star.lit = true
            star.so:GetComponent(UI.Image).Sprite = kit.sprite("Textures/Game/star_filled")
            tween.run({ duration = 0.4, ease = "outBack", tag = self.tag, update = function(k) kit.setScale(star.so, 1.6 - 0.6 * k) end })
        end
    end
end

function BoardScreen:updateHud(first)
    self:updateMoves()
    kit.setText(self.targetLabel, tostring(self.level.target))
    if first then kit.setText(self.scoreLabel, "0") end
end

-- ----- the end of a level -----

function BoardScreen:finish()
    if self.finished then return end
    self.finished = true
    local s, index = self.session, self.level.index
    local won = s.state == "won"
    local stars = won and s:stars() or 0
    self.app.save:recordResult(index, s.score, stars, won, #self.app.levels)
    require("game.platform").afterResult(self.app)
    self:report(won and "win" or "lose", stars)
    tween.delay(0.6, function()
        if won then windows.win(self.app, index, s.score, stars) else windows.lose(self.app, index, s.score) end
    end, self.tag)
end

function BoardScreen:report(result, stars)
    local s = self.session
    services.track("level_end", { level = self.level.index, result = result, score = s.score, stars = stars,
        moves_used = s.swaps, moves_left = s.movesLeft, best_combo = s.bestCombo,
        seconds = math.floor(CLR.Engine.Clock.UnscaledTime - self.startClock) })
end

--- Leaving the level from the pause window ("retry" or "quit").
function BoardScreen:quit(result)
    if self.finished then return end
    self.finished = true
    self:report(result, 0)
end

function BoardScreen:openPause()
    if self.app.topWindow() or self.finished then return end
    self:resetIdle()
    windows.pause(self.app, self)
end

function BoardScreen:resume()
    self:resetIdle()
end

function BoardScreen:back()
    self:openPause()
end

function BoardScreen:onApplicationPause()
    if not self.finished then self:openPause() end
end

function BoardScreen:leave()
    self:deselect()
end

return BoardScreen
