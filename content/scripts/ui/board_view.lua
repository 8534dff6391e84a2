-- The board screen: the HUD (moves left, score, target, star bar), the board with its cells and holes,
-- and the tiles. The board and every tile carry script components; the tiles take drags and clicks
-- through the host's event forwarding components. A swap goes to the session, and the steps that come
-- back (swap, cascade rounds, reshuffle) are animated one after the other with tweens.

local class = require("core.class")
local tween = require("core.tween")
local kit = require("ui.kit")
local i18n = require("game.i18n")
local windows = require("ui.windows")
local sfx = require("core.sfx")
local Session = require("game.session")
local services = require("game.services")

local Color = kit.Color
local UI = CLR.Engine.UI
local V2 = CLR.System.Numerics.Vector2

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
for k = 2, 6 do GEMS[k] = "Textures/Game/gem_" .. k end
local INGREDIENT = "Textures/Game/ingredient"
local OVERLAY = { row = "Textures/Game/special_line_h", column = "Textures/Game/special_line_v", area = "Textures/Game/special_area" }
-- Obstacles: jelly under the tile, ice and chains over it, crates in place of a tile; a second layer is the
-- same piece drawn deeper.
local OBSTACLE_LOOK = {
    jelly = { path = "Textures/Game/obstacle_jelly", under = true, colors = { Color(1, 1, 1, 0.75), Color(0.85, 0.45, 0.75, 1) } },
    ice = { path = "Textures/Game/obstacle_ice", colors = { Color(1, 1, 1, 0.7), Color(0.75, 0.9, 1, 0.95) } },
    crate = { path = "Textures/Game/obstacle_crate", colors = { Color(1, 1, 1, 1), Color(0.72, 0.6, 0.5, 1) } },
    chain = { path = "Textures/Game/obstacle_chain", colors = { Color(1, 1, 1, 1) } },
}
local GEM_COLORS = { [2] = Color(1, 0.35, 0.4, 1), [3] = Color(0.4, 0.6, 1, 1), [4] = Color(0.4, 1, 0.5, 1), [5] = Color(1, 0.9, 0.35, 1), [6] = Color(0.8, 0.45, 1, 1), [0] = Color(1, 1, 1, 1) }
BoardScreen.GEMS = GEMS

function BoardScreen:ctor(app, root, args)
    self.app, self.root, self.tag = app, root, root
    self.level = app.levels[args.level]
    self.session = Session(self.level, args.seed)
    -- live: every tile object in use, also those fading out after a clear (no longer in objById).
    self.objById, self.idAt, self.pool, self.particles, self.live = {}, {}, {}, {}, {}
    self.busy, self.idle, self.selected = false, 0, nil

    self.fx = require("ui.effects")(self)
    kit.image("Background", root, "Textures/Game/bg_board", kit.FILL)
    self:buildHud()
    self:buildBoard()
    self:buildBoosters()
    self:updateHud(true)

    services.track("level_start", { level = self.level.index, moves = self.level.moves, target = self.level.target })
    tween.delay(0.6, function() self:initialTutorials() end, self.tag)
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
    self:buildGoals(hud)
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

    -- At the HUD's right edge (the HUD is 720 wide, centred), not the screen's: a wide window leaves it beside the star bar.
    kit.button("Pause", root, { sprite = "Textures/Game/btn_pause", anchor = { 0.5, 1 }, pos = { 720 / 2 - 62, -232 }, size = { 84, 84 },
        tag = root, onClick = function() self:openPause() end })
end

-- The goals plate: one icon and count per goal, ticked when met.

function BoardScreen:buildGoals(hud)
    local p = kit.image("Goals", hud, "Textures/Game/panel_plate", { anchor = { 0.5, 1 }, pos = { 240, -82 }, size = { 200, 116 } })
    kit.label("Caption", p, i18n.t("goals"), { anchor = { 0.5, 1 }, pos = { 0, -20 }, size = { 190, 30 }, fontSize = 24, color = Color(1, 0.92, 0.7, 1) })
    self.goalViews = {}
    local goals = self.level.goals
    local n = #goals
    for k, goal in ipairs(goals) do
        local x = (k - (n + 1) / 2) * (n > 2 and 62 or 88)
        local iconPath, tint = windows.goalIcon(goal)
        local icon, img = kit.image("Goal " .. k, p, iconPath, { anchor = { 0.5, 0 }, pos = { x, 62 }, size = { 40, 40 }, raycast = false })
        if tint then img.Color = tint end
        local _, count = kit.label("Count", icon, "", { anchor = { 0.5, 0 }, pos = { 0, -26 }, size = { 80, 30 }, fontSize = 24 })
        self.goalViews[k] = { goal = goal, label = count, icon = icon }
    end
end

function BoardScreen:updateGoals()
    for _, v in ipairs(self.goalViews) do
        local n, done = self.session:progress(v.goal)
        local text
        if v.goal.type == "score" then text = done and "✓" or tostring(v.goal.amount)
        else text = done and "✓" or tostring(v.goal.amount - n) end
        kit.setText(v.label, text)
    end
end

function BoardScreen:buildBoard()
    local level, session = self.level, self.session
    local W, H = level.width, level.height
    local c = W == 8 and 80 or 72
    self.cell, self.W, self.H = c, W, H
    local bw, bh = W * c, H * c
    local frame = kit.image("Board Frame", self.root, "Textures/Game/board_frame", { pos = { 0, -118 }, size = { bw + 56, bh + 56 } })
    self.boardFrame = frame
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
    self.underLayer = kit.node("Jelly", board, kit.FILL)
    self.hintLayer = kit.node("Hints", board, kit.FILL)
    self.tileLayer = kit.node("Tiles", board, kit.FILL)
    self.tileLayer:AddComponent(UI.RectMask)
    self.overLayer = kit.node("Obstacles", board, kit.FILL)
    self.effectLayer = kit.node("Effects", board, kit.FILL)
    self.obstacles = {}

    self.selectFrame = kit.image("Selection", board, "Textures/Game/select_frame", { size = { c * 1.08, c * 1.08 }, raycast = false })
    self.selectFrame:SetActive(false)
    self:showModel()
end

--- Lays out the tiles and obstacles straight from the model: at the start, and after a skipped animation.
function BoardScreen:showModel()
    for tile in pairs(self.live) do self:recycle(tile) end
    self.objById, self.idAt = {}, {}
    local board = self.session.board
    for i = 0, board.size - 1 do
        local t = board:tileAt(i)
        if t then
            local x, y = self:cellPos(i)
            self:placeTile(t.id, t.kind, t.special, i, x, y)
        end
    end
    for key, so in pairs(self.obstacles) do kit.destroy(so); self.obstacles[key] = nil end
    for what in pairs(OBSTACLE_LOOK) do
        for cell in pairs(board[what]) do self:drawObstacle(what, cell) end
    end
end

-- ----- obstacles -----

function BoardScreen:drawObstacle(what, cell)
    local key = what .. cell
    local old = self.obstacles[key]
    if old then kit.destroy(old); self.obstacles[key] = nil end
    local layers = self.session.board[what][cell]
    if not layers then return end
    local look = OBSTACLE_LOOK[what]
    local x, y = self:cellPos(cell)
    local c = self.cell
    local size = what == "jelly" and c or c * 0.98
    -- A crate fills its cell without a tile, so it takes the taps itself: the armed hammer can strike it.
    local crate = what == "crate"
    local so, img = kit.image(what, look.under and self.underLayer or self.overLayer, look.path,
        { pos = { x, y }, size = { size, size }, raycast = crate })
    img.Color = look.colors[math.min(layers, #look.colors)]
    if crate then
        so:AddComponent(CLR.LuaPointerClickHandler).OnLuaPointerClick = function()
            if self.hammerArmed and self:acceptsInput() then self:deselect(); self:playBooster("hammer", cell) end
        end
    end
    self.obstacles[key] = so
end

-- The obstacles hit in a round: a puff where a layer went, the look of what is left.
function BoardScreen:showHits(step)
    for _, h in ipairs(step.hits or {}) do
        self:drawObstacle(h.what, h.cell)
        self.fx:burst(h.cell, OBSTACLE_LOOK[h.what].colors[1], 6)
        self:tutorial(h.what)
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
    tile.image.Sprite = kit.sprite(special == "color" and "Textures/Game/special_color_bomb"
        or special == "ingredient" and INGREDIENT or GEMS[kind])
    tile.image.Color = Color(1, 1, 1, 1)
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
    self.live[tile] = true
    self:setLook(tile, kind, special)
    kit.setPos(tile.sceneObject, x, y)
    kit.setScale(tile.sceneObject, 1)
    tile.sceneObject.Transform.LocalRotation = 0
    self.objById[id] = tile
    if cell then self.idAt[cell] = id end
    return tile
end

function BoardScreen:recycle(tile)
    if not self.live[tile] then return end
    self.live[tile] = nil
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
    if self.hammerArmed then self:deselect(); return self:playBooster("hammer", cell) end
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
    f.Transform:PlaceLast()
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
    require("game.ui_manager").swapAttempted(a, b)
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
    elseif step.kind == "convert" then self:animateConvert(step, continue)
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
    ta.sceneObject.Transform:PlaceLast()
    sfx.play("swap")
    self:moveTile(ta, bx, by, 0.17, "inOutQuad")
    self:moveTile(tb, ax, ay, 0.17, "inOutQuad", function()
        if step.back then
            sfx.play("swap_back")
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
    sfx.play(#step.blasts > 0 and "special_fire" or "match", #step.blasts == 0 and step.combo or nil)
    for _, b in ipairs(step.blasts) do self:blastEffect(b); self:tutorial(b.special) end
    self:showHits(step)
    self.fx:onCascade(step)

    for _, e in ipairs(step.cleared) do
        local tile = self.objById[e.id]
        if tile then
            self.objById[e.id] = nil
            if self.idAt[e.cell] == e.id then self.idAt[e.cell] = nil end
            local so = tile.sceneObject
            self:sparkle(e.cell, e.kind)
            self.fx:burst(e.cell, GEM_COLORS[e.kind] or GEM_COLORS[0], 4)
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
        if c.special then sfx.play("special_made") end
        local so = tile.sceneObject
        tween.run({ duration = 0.3, ease = "outBack", tag = self.tag, update = function(k) kit.setScale(so, 1.5 - 0.5 * k) end })
        self:tutorial(c.special)
    end
    self:updateGoals()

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
            local tile = self:placeTile(s.id, s.kind, s.special, s.to, x, self:rowY(s.startRow))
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

-- Gems turned into specials where they lie (a colour bomb with a special, the bonus).
function BoardScreen:animateConvert(step, continue)
    for k, c in ipairs(step.created) do
        local tile = self.objById[c.id]
        if tile then
            tween.delay(0.04 * k, function()
                self:setLook(tile, c.kind, c.special)
                local so = tile.sceneObject
                tween.run({ duration = 0.25, ease = "outBack", tag = self.tag, update = function(q) kit.setScale(so, 1.6 - 0.6 * q) end })
            end, self.tag)
        end
    end
    tween.delay(0.04 * #step.created + 0.3, continue, self.tag)
end

function BoardScreen:animateShuffle(step, continue)
    self.app.toast(i18n.t(step.booster and "booster_shuffle" or "reshuffle"))
    -- Only the movable tiles take part; tiles held by ice or chains keep their cells.
    for _, m in ipairs(step.moves) do
        if self.idAt[m.from] == m.id then self.idAt[m.from] = nil end
    end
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
    sfx.burst(self.effectLayer, x, y, color, 6)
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
    elseif b.special == "cross" or b.special == "widecross" then
        local wide = b.special == "widecross" and 3 or 1
        self:blastEffect({ cell = b.cell, special = "row", scale = wide })
        self:blastEffect({ cell = b.cell, special = "column", scale = wide })
        return
    elseif b.special == "bigarea" or b.special == "hammer" then
        local n = b.special == "hammer" and 1.5 or 5
        path, size, scaleFrom = "Textures/Game/hint_glow", { c * n, c * n }, 0.3
    else
        path, size, scaleFrom = "Textures/Game/hint_glow", { self.W * c, self.H * c }, 0.2
    end
    if b.scale and b.special == "row" then size[2] = size[2] * b.scale elseif b.scale then size[1] = size[1] * b.scale end
    sfx.burst(self.effectLayer, b.special == "row" and 0 or x, b.special == "column" and 0 or y, Color(1, 0.9, 0.55, 1), 40, true)
    -- Blasts are kept per texture and shown again, so that specials make no new objects.
    self.blasts = self.blasts or {}
    local free = self.blasts[path]
    local blast = free and table.remove(free)
    if blast then
        blast.so:SetActive(true)
        kit.setPos(blast.so, x, y)
        blast.so.RectTransform.SizeOffset = V2(size[1], size[2])
        kit.setScale(blast.so, 1)
    else
        local bso, bimg = kit.image("Blast", self.effectLayer, path, { pos = { x, y }, size = size, raycast = false })
        blast = { so = bso, img = bimg }
    end
    local so, img = blast.so, blast.img
    img.Color = Color(1, 1, 1, 1)
    tween.run({ duration = 0.45, ease = "outQuad", tag = self.tag,
        update = function(k)
            img.Color = Color(1, 1, 1, 1 - k)
            if scaleFrom then kit.setScale(so, scaleFrom + (1.2 - scaleFrom) * k)
            elseif b.special == "row" then kit.setScale(so, 1, 1 + k)
            else kit.setScale(so, 1 + k, 1) end
        end,
        done = function()
            so:SetActive(false)
            self.blasts[path] = self.blasts[path] or {}
            table.insert(self.blasts[path], blast)
        end })
end

function BoardScreen:popText(text, combo, offset)
    -- One pop per slot, shown again for each praise: a new one replaces the one still fading, so two never
    -- lie over each other, and a cascade makes no new objects.
    local slot = offset and "praise" or "combo"
    self.pops = self.pops or {}
    local size = 52 + math.min(combo, 5) * 4
    local width = math.min(640, 120 + utf8.len(text) * size * 0.62)
    local y0 = -90 + (offset or 0)
    local pop = self.pops[slot]
    if pop then
        tween.killTag(pop.so)
        pop.so:SetActive(true)
        pop.so.RectTransform.SizeOffset = V2(width, size + 44)
        kit.setText(pop.label, text)
        kit.setFontSize(pop.label, size)
    else
        local so = kit.image("Pop", self.root, "Textures/Game/panel_plate", { pos = { 0, y0 }, size = { width, size + 44 }, raycast = false })
        local _, label = kit.label("Text", so, text, { anchor = { 0, 0, 1, 1 }, pos = { 0, 3 }, fontSize = size,
            color = Color(1, 0.88, 0.35, 1), shadowColor = Color(0.25, 0.05, 0.3, 0.95), shadowOffset = 4 })
        local group = kit.group(so, 1)
        group.BlocksRaycasts = false
        pop = { so = so, label = label, group = group }
        self.pops[slot] = pop
    end
    local so, group = pop.so, pop.group
    so.Transform:PlaceLast()
    tween.run({ duration = 0.9, ease = "outCubic", tag = so,
        update = function(k)
            kit.setScale(so, k < 0.25 and (0.5 + 2.4 * k) or 1.1)
            kit.setPos(so, 0, y0 + 60 * k)
            group.Alpha = k < 0.6 and 1 or (1 - (k - 0.6) / 0.4)
        end,
        done = function() so:SetActive(false) end })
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
        -- A level without a score goal gives its first star for the win itself, not for points.
        local reached = to >= self.level.stars[s] and (self.level.stars[s] > 0 or self.session.state == "won")
        if not star.lit and reached then
            star.lit = true
            star.so:GetComponent(UI.Image).Sprite = kit.sprite("Textures/Game/star_filled")
            tween.run({ duration = 0.4, ease = "outBack", tag = self.tag, update = function(k) kit.setScale(star.so, 1.6 - 0.6 * k) end })
        end
    end
end

function BoardScreen:updateHud(first)
    self:updateMoves()
    self:updateGoals()
    if first then kit.setText(self.scoreLabel, "0") end
end

-- ----- first sight of a special or an obstacle -----

local TUTORIAL = { row = "tip_line", column = "tip_line", area = "tip_area", color = "tip_color",
    jelly = "tip_jelly", ice = "tip_ice", crate = "tip_crate", chain = "tip_chain", ingredient = "tip_ingredient" }

--- A short note the first time the player meets a special or an obstacle; remembered in the progress.
function BoardScreen:tutorial(what)
    local key = TUTORIAL[what]
    if not key or self.tutorialShown or self.app.save:seenTip(key) then return end
    self.tutorialShown = true
    self.app.save:markTip(key)
    -- Between the HUD and the board, clear of the booster buttons.
    local so = kit.image("Tip", self.root, "Textures/Game/panel_plate", { anchor = { 0.5, 1 }, pos = { 0, -318 }, size = { 660, 100 }, raycast = false })
    kit.label("Text", so, i18n.t(key), { anchor = { 0, 0, 1, 1 }, size = { -50, -10 }, fontSize = 28, wrap = true })
    local group = kit.group(so, 0)
    group.BlocksRaycasts = false
    tween.run({ duration = 0.3, tag = self.tag, update = function(k) group.Alpha = k end })
    tween.run({ delay = 3.2, duration = 0.4, tag = self.tag, update = function(k) group.Alpha = 1 - k end,
        done = function() kit.destroy(so); self.tutorialShown = false end })
end

function BoardScreen:initialTutorials()
    for what in pairs(OBSTACLE_LOOK) do
        if next(self.session.board[what]) then self:tutorial(what); return end
    end
    if self.session.board:ingredientsOnBoard() > 0 then self:tutorial("ingredient") end
end

-- ----- boosters -----

function BoardScreen:buildBoosters()
    local bar = kit.node("Boosters", self.root, { anchor = { 0.5, 0 }, pos = { 0, 90 }, size = { 420, 110 } })
    self.boosterViews = {}
    for k, kind in ipairs({ "hammer", "shuffle" }) do
        local so = kit.button("Booster " .. kind, bar, { sprite = "Textures/Game/button_small", anchor = { 0.5, 0.5 },
            pos = { (k - 1.5) * 210, 0 }, size = { 190, 96 }, text = i18n.t("booster_" .. kind), textSize = 28,
            -- Deep ink: white words were hard to read on the pale button.
            textColor = Color(0.3, 0.1, 0.38, 1),
            tag = self.root, onClick = function() self:useBooster(kind) end })
        local _, count = kit.label("Count", so, "", { anchor = { 1, 1 }, pos = { -10, 4 }, size = { 60, 36 }, fontSize = 28,
            color = Color(1, 0.95, 0.6, 1), shadowColor = Color(0.2, 0.05, 0.3, 0.9), shadowOffset = 2 })
        self.boosterViews[kind] = { so = so, count = count }
    end
    self:updateBoosters()
end

function BoardScreen:updateBoosters()
    for kind, v in pairs(self.boosterViews) do
        kit.setText(v.count, tostring(self.app.save:boosters(kind)))
        v.so:GetComponent(UI.Image).Color = self.hammerArmed and kind == "hammer" and Color(1, 0.85, 0.4, 1) or Color(1, 1, 1, 1)
    end
end

function BoardScreen:useBooster(kind)
    if not self:acceptsInput() then return end
    if self.app.save:boosters(kind) <= 0 then self.app.toast(i18n.t("no_boosters")); return end
    if kind == "hammer" then
        -- The next tile tapped is struck.
        self.hammerArmed = not self.hammerArmed
        self:updateBoosters()
        if self.hammerArmed then self.app.toast(i18n.t("hammer_hint")) end
        return
    end
    self:playBooster(kind)
end

function BoardScreen:playBooster(kind, cell)
    local result = self.session:booster(kind, cell)
    if not result.valid then return end
    self.app.save:useBooster(kind)
    self.hammerArmed = false
    self:updateBoosters()
    self:updateMoves()
    self:resetIdle()
    self.busy = true
    self:play(result.steps, 1, function()
        self.busy = false
        self:updateHud(false)
        if self.session.state ~= "playing" then self:finish() end
    end)
end

-- ----- the end of a level -----

function BoardScreen:finish()
    if self.finished then return end
    local s = self.session
    if s.state == "won" and not s.bonusPlayed and s.movesLeft > 0 then return self:playBonus() end
    self.finished = true
    local index = self.level.index
    local won = s.state == "won"
    local stars = won and s:stars() or 0
    if won then
        local earned = self.app.save:recordResult(index, s.score, stars, won, #self.app.levels)
        require("game.platform").afterResult(self.app)
        self:animateScore(s.score)
        self.fx:confetti(self.app.toastLayer)
        require("ui.effects").hook("win")
        self:report("win", stars)
        tween.delay(0.6, function() windows.win(self.app, index, s.score, stars, earned) end, self.tag)
    else
        require("ui.effects").hook("lose")
        tween.delay(0.6, function() windows.lose(self.app, index, s.score, self) end, self.tag)
    end
end

--- The lose window's answer: the level is over for good (recorded and reported), or goes on with five moves.
function BoardScreen:giveUp()
    if self.gaveUp then return end
    self.gaveUp = true
    self.app.save:recordResult(self.level.index, self.session.score, 0, false, #self.app.levels)
    require("game.platform").afterResult(self.app)
    self:report("lose", 0)
end

function BoardScreen:continueWithMoves()
    if self.app.save:boosters("moves") <= 0 then return false end
    local result = self.session:booster("moves")
    if not result.valid then return false end
    self.app.save:useBooster("moves")
    self.finished = false
    self:updateMoves()
    return true
end

-- The moves left turn into line tiles that go off; a tap anywhere skips to the result.
function BoardScreen:playBonus()
    local s = self.session
    local result = s:bonus()
    require("ui.effects").hook("bonus")
    self.app.toast(i18n.t("bonus"))
    self.busy = true
    local skip = kit.button("Skip", self.root, { sprite = "Textures/Game/button_secondary", anchor = { 0.5, 0 }, pos = { 0, 90 },
        size = { 260, 96 }, text = i18n.t("skip"), textSize = 34, tag = self.root, onClick = function() self:skipBonus() end })
    self.skipButton = skip
    self:play(result.steps, 1, function() self:endBonus() end)
end

function BoardScreen:skipBonus()
    if not self.skipButton then return end
    tween.killTag(self.tag)
    self:showModel()
    self:endBonus()
end

function BoardScreen:endBonus()
    if self.skipButton then kit.destroy(self.skipButton); self.skipButton = nil end
    self.busy = false
    self:updateMoves()
    self:animateScore(self.session.score)
    self:finish()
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
    -- The pops run on tweens of their own: stop them with the screen.
    for _, pop in pairs(self.pops or {}) do tween.killTag(pop.so) end
end

return BoardScreen
