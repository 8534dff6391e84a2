-- Windows over the screens: a dimmed backdrop that takes every touch, a framed panel that pops in, a
-- title in its header band and buttons. Pause, win, lose, level goal and settings are built on it.

local class = require("core.class")
local tween = require("core.tween")
local kit = require("ui.kit")
local i18n = require("game.i18n")
local sfx = require("core.sfx")

local Color = kit.Color
local windows = {}

local INK = Color(0.36, 0.2, 0.42, 1)

local Window = class.new("Window")
windows.Window = Window

--- options: { name, height, title, ribbon (title on a ribbon instead of the header band), back (Escape) }
function Window:ctor(app, options)
    self.app = app
    self.name = options.name or ""
    local root = kit.node("Window " .. (options.name or ""), app.windowLayer, kit.FILL)
    self.root = root
    self.group = kit.group(root, 0)
    local dim = kit.image("Dim", root, nil, { anchor = { 0, 0, 1, 1 }, color = Color(0.05, 0.02, 0.1, 0.62) })
    -- The backdrop eats clicks, so nothing under the window reacts.
    dim:AddComponent(CLR.LuaPointerClickHandler).OnLuaPointerClick = function() end
    local height = options.height or 700
    self.panel = kit.image("Panel", root, "Textures/Game/panel_window", { pos = { 0, 0 }, size = { 600, height } })
    self.height = height
    if options.ribbon then
        local ribbon = kit.image("Ribbon", self.panel, "Textures/Game/panel_ribbon", { anchor = { 0.5, 1 }, pos = { 0, -62 }, size = { 580, 145 }, raycast = false })
        kit.label("Title", ribbon, options.title, { anchor = { 0, 0, 1, 1 }, pos = { 0, 14 }, size = { -80, 0 }, fontSize = 44 })
    elseif options.title then
        kit.label("Title", self.panel, options.title, { anchor = { 0.5, 1 }, pos = { 0, -81 }, size = { 500, 80 }, fontSize = 46,
            color = INK, shadowColor = Color(1, 1, 1, 0.6), shadowOffset = 2 })
    end
    self.backAction = options.back
    app.pushWindow(self)
    kit.setScale(self.panel, 0.7)
    tween.run({ duration = 0.32, ease = "outBack", tag = root, update = function(k)
        self.group.Alpha = math.min(1, k * 1.6)
        kit.setScale(self.panel, 0.7 + 0.3 * k)
    end })
end

--- A text in the panel's body at height y (from the panel's centre).
function Window:text(text, y, size, color)
    local _, label = kit.label("Text", self.panel, text, { pos = { 0, y }, size = { 500, (size or 34) * 1.6 },
        fontSize = size or 34, color = color or INK, shadow = false, wrap = true })
    return label
end

--- A button in the panel. opts: sprite, text, x, y, w, h, onClick (the window closes first unless keep).
function Window:button(opts)
    return kit.button(opts.name or "Button", self.panel, { sprite = opts.sprite or "Textures/Game/button_primary",
        pos = { opts.x or 0, opts.y or 0 }, size = { opts.w or 300, opts.h or 110 }, text = opts.text,
        textSize = opts.textSize or 40, tag = self.root, onClick = function()
            if self.closing then return end
            if not opts.keep then self:close() end
            if opts.onClick then opts.onClick() end
        end })
end

function Window:stars(count, y, size, animate)
    for s = 1, 3 do
        local x = (s - 2) * (size + 16)
        local lift = s == 2 and 24 or 0
        kit.image("Star Slot", self.panel, "Textures/Game/star_empty", { pos = { x, y + lift }, size = { size, size }, raycast = false })
        if s <= count then
            local star = kit.image("Star", self.panel, "Textures/Game/star_filled", { pos = { x, y + lift }, size = { size, size }, raycast = false })
            if animate then
                kit.setScale(star, 0)
                tween.run({ delay = 0.35 + 0.3 * s, duration = 0.4, ease = "outBack", tag = self.root,
                    update = function(k) kit.setScale(star, k * 1.0); star.Transform.LocalRotation = (1 - k) * 90 end })
            end
        end
    end
end

function Window:back()
    if self.backAction then self.backAction(self) end
end

function Window:close(instant)
    if self.closing then return end
    self.closing = true
    self.app.popWindow(self)
    kit.group(self.root).BlocksRaycasts = false
    if instant then
        tween.killTag(self.root)
        kit.destroy(self.root)
        return
    end
    tween.run({ duration = 0.18, ease = "inQuad", tag = self.root, update = function(k)
        self.group.Alpha = 1 - k
        kit.setScale(self.panel, 1 - 0.15 * k)
    end, done = function()
        tween.killTag(self.root)
        kit.destroy(self.root)
    end })
end

-- ----- the windows of the game -----

function windows.settings(app)
    local langs = i18n.languages
    local rows = (#langs + 1) // 2
    local Desktop = CLR.Engine.Desktop.DesktopHost
    local windowed = Desktop.IsWindowOpen
    -- Room for the languages, the volume sliders, the account button with the signed-in name, fullscreen in a window, Close.
    local height = 350 + rows * 96 + (windowed and 110 or 0) + 160 + 180
    local w = Window(app, { name = "Settings", title = i18n.t("settings"), height = height,
        back = function(self) self:close() end })
    local top = height / 2 - 150
    w:text(i18n.t("language"), top - 18, 36)
    -- Each language under its own name, two to a row; the current one lit.
    for k, language in ipairs(langs) do
        local x = ((k - 1) % 2 == 0) and -125 or 125
        local y = top - 96 - ((k - 1) // 2) * 96
        local so = w:button({ name = language, sprite = "Textures/Game/button_small", text = i18n.textIn(language, "language_name"),
            x = x, y = y, w = 230, h = 84, textSize = 32,
            onClick = function() if language ~= i18n.current then app.setLanguage(language) end end })
        if language ~= i18n.current then so:GetComponent(CLR.Engine.UI.Image).Color = Color(0.75, 0.72, 0.8, 0.85) end
    end
    local bottom = -height / 2 + 110
    sfx.volumeSliders(kit, w.panel, bottom + (windowed and 110 or 0) + 290,
        { music = i18n.t("music_volume"), effects = i18n.t("effects_volume") })
    require("game.platform").accountButton(w, bottom + (windowed and 110 or 0) + 130)
    if windowed then
        -- Fullscreen, as F9 or Alt+Enter; kept with the progress.
        local on = Desktop.IsFullscreen
        local so = w:button({ name = "Fullscreen", sprite = "Textures/Game/button_small", text = i18n.t("fullscreen"),
            y = bottom + 110, w = 480, h = 84, textSize = 32,
            onClick = function() Desktop.SetFullscreen(not on); app.save:setFullscreen(not on) end })
        if not on then so:GetComponent(CLR.Engine.UI.Image).Color = Color(0.75, 0.72, 0.8, 0.85) end
    end
    w:button({ name = "Close", sprite = "Textures/Game/button_secondary", text = i18n.t("close"), y = bottom, w = 260, h = 96 })
    return w
end

function windows.levelStart(app, index)
    local level = app.levels[index]
    local entry = app.levelEntry(index)
    local w = Window(app, { name = "Level Start", title = i18n.t("level", index), height = 640,
        back = function(self) self:close() end })
    w:stars(entry.stars, 120, 90, false)
    w:goalIcons(level, 30)
    w:text(windows.goalText(level) .. " · " .. i18n.t("moves_count", level.moves), -30, 32)
    if entry.best > 0 then w:text(i18n.t("best", entry.best), -85, 30, Color(0.55, 0.4, 0.2, 1)) end
    local extra = app.save:boosters("moves")
    w:button({ name = "Start", text = i18n.t("start"), x = extra > 0 and -140 or 0, y = -190, w = extra > 0 and 250 or 320, h = 116, textSize = 46,
        onClick = function() app.show("board", { level = index }) end })
    if extra > 0 then
        -- A booster offered before the level: five more moves from the start.
        w:button({ name = "Start Extra", sprite = "Textures/Game/button_secondary", text = i18n.t("start_extra", extra), x = 140, y = -190,
            w = 250, h = 116, textSize = 30, onClick = function()
                local board = app.show("board", { level = index })
                if app.save:useBooster("moves") then board.session:booster("moves"); board:updateMoves() end
            end })
    end
    kit.button("Close", w.panel, { sprite = "Textures/Game/btn_close", anchor = { 1, 1 }, pos = { -30, -40 }, size = { 84, 84 },
        tag = w.root, onClick = function() w:close() end })
    return w
end

function windows.pause(app, board)
    local w = Window(app, { name = "Pause", title = i18n.t("pause"), height = 640,
        back = function(self) self:close(); board:resume() end })
    w:text(i18n.t("level", board.level.index), 140, 36)
    w:button({ name = "Resume", text = i18n.t("resume"), y = 30, onClick = function() board:resume() end })
    w:button({ name = "Retry", sprite = "Textures/Game/button_secondary", text = i18n.t("retry"), y = -95,
        onClick = function() board:quit("retry"); app.show("board", { level = board.level.index }) end })
    w:button({ name = "Map", sprite = "Textures/Game/button_secondary", text = i18n.t("map"), y = -220,
        onClick = function() board:quit("quit"); app.show("map") end })
    return w
end

--- The picture of a goal: the gem kind to collect, the acorn, the obstacle, or a gold star for points.
function windows.goalIcon(goal)
    if goal.type == "collect" then return "Textures/Game/gem_" .. goal.kind end
    if goal.type == "ingredients" then return "Textures/Game/ingredient" end
    if goal.type == "score" then return "Textures/Game/star_filled", Color(1, 0.85, 0.4, 1) end
    return "Textures/Game/obstacle_" .. goal.type
end

--- The goals of a level as a row of pictures at height y, each with its amount beside it, so that a
--- "collect" goal shows which gem it wants. With a session, what is still missing of each goal (a tick
--- for a goal met), as on the board's goal plate.
function Window:goalIcons(level, y, session)
    local goals = level.goals
    local step = 150
    local row = kit.node("Goal Icons", self.panel, { pos = { 0, y }, size = { step * #goals, 56 } })
    for k, goal in ipairs(goals) do
        local x = (k - (#goals + 1) / 2) * step
        local path, tint = windows.goalIcon(goal)
        local _, img = kit.image("Goal " .. k, row, path, { pos = { x - 30, 0 }, size = { 52, 52 }, raycast = false })
        if tint then img.Color = tint end
        local text = tostring(goal.amount)
        if session then
            local n, done = session:progress(goal)
            text = done and "✓" or goal.type == "score" and text or tostring(goal.amount - n)
        end
        kit.label("Amount", row, text, { pos = { x + 36, 0 }, size = { 80, 44 }, fontSize = 30,
            color = INK, shadow = false })
    end
    return row
end

--- The goals of a level in words, joined.
function windows.goalText(level)
    local parts = {}
    for _, g in ipairs(level.goals) do parts[#parts + 1] = i18n.t("goal_" .. g.type, g.amount) end
    return table.concat(parts, " · ")
end

function windows.win(app, index, score, stars, earned)
    local w = Window(app, { name = "Win", title = i18n.t("win"), ribbon = true, height = 660,
        back = function(self) self:close(); app.show("map") end })
    sfx.play("win"); sfx.animate(w.panel, "Animation/win_window")
    w:stars(stars, 130, 120, true)
    w:text(i18n.t("win_detail", score), -10, 44, Color(0.85, 0.45, 0.1, 1))
    w:text(i18n.t("best", app.levelEntry(index).best), -70, 30)
    if earned and #earned > 0 then
        local names = {}
        for _, kind in ipairs(earned) do names[#names + 1] = i18n.t("booster_" .. kind) end
        w:text(i18n.t("earned", table.concat(names, ", ")), -120, 28, Color(0.3, 0.5, 0.15, 1))
    end
    local hasNext = index < #app.levels
    w:button({ name = "Map", sprite = "Textures/Game/button_secondary", text = i18n.t("map"), x = hasNext and -140 or 0, y = -200, w = 250,
        onClick = function() app.show("map") end })
    if hasNext then
        w:button({ name = "Next", text = i18n.t("next"), x = 140, y = -200, w = 250,
            -- The next level opens with its goal window, as from the map.
            onClick = function() app.show("map"); windows.levelStart(app, index + 1) end })
    end
    return w
end

--- board: the board screen, which records the loss only when the player gives up (the window offers five
--- more moves while a booster is left).
function windows.lose(app, index, score, board)
    local level = app.levels[index]
    local function giveUp() if board then board:giveUp() end end
    local w = Window(app, { name = "Lose", title = i18n.t("lose"), height = 680,
        back = function(self) giveUp(); self:close(); app.show("map") end })
    sfx.play("lose")
    w:stars(0, 150, 100, false)
    -- The goals as pictures only: their words, long in some languages, would crowd the buttons.
    w:goalIcons(level, 50, board and board.session)
    w:text(i18n.t("win_detail", score), -25, 34)
    local extra = app.save:boosters("moves")
    if board and extra > 0 then
        w:button({ name = "More Moves", text = i18n.t("continue_moves", extra), y = -110, w = 400, h = 100, textSize = 36,
            onClick = function() board:continueWithMoves() end })
    end
    w:button({ name = "Map", sprite = "Textures/Game/button_secondary", text = i18n.t("map"), x = -140, y = -230, w = 250,
        onClick = function() giveUp(); app.show("map") end })
    w:button({ name = "Retry", sprite = "Textures/Game/button_secondary", text = i18n.t("retry"), x = 140, y = -230, w = 250,
        onClick = function() giveUp(); app.show("board", { level = index }) end })
    return w
end

return windows
