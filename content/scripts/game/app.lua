-- The game's flow: loads the progress (reporting the loading key points), picks the language, builds the
-- game's canvas over the boot screen, and moves between the screens with transitions. Windows (pause,
-- results, settings) open over the current screen; the Escape key goes back.

local tween = require("core.tween")
local kit = require("ui.kit")
local i18n = require("game.i18n")
local Save = require("game.save")
local levels = require("data.levels")
local services = require("game.services")
local sfx = require("core.sfx")
local UIManager = require("game.ui_manager")

local app = {
    levels = levels,
    screen = nil,       -- the screen object shown
    screenName = nil,
    windows = {},       -- open windows, last on top
}

local UI = CLR.Engine.UI
local input = CLR.Engine.Input.Input.State
local KeyCode = CLR.Engine.Input.KeyCode
local Clock = CLR.Engine.Clock
local Desktop = CLR.Engine.Desktop.DesktopHost

local screens = {
    title = function() return require("ui.title") end,
    map = function() return require("ui.map") end,
    board = function() return require("ui.board_view") end,
}

-- ----- start -----

local function buildCanvas()
    local root = kit.node("Game Canvas", nil, { anchor = { 0, 0 }, pivot = { 0.5, 0.5 }, size = { kit.WIDTH, kit.HEIGHT } })
    local canvas = root:AddComponent(UI.Canvas)
    canvas.ReferenceResolution = kit.V2(kit.WIDTH, kit.HEIGHT)
    canvas.HeightMatch = 0.5
    app.canvas = canvas
    app.fitCanvas()
    canvas.SortOrder = 10
    app.canvasObject, app.canvas = root, canvas
    app.screenLayer = kit.node("Screens", root, kit.FILL)
    app.windowLayer = kit.node("Windows", root, kit.FILL)
    app.toastLayer = kit.node("Toasts", root, kit.FILL)
end

-- The boot screen stays under the game's canvas until the first screen has faded in.
local function retireBootScreen()
    local boot = CLR.Engine.SceneObject.Find("Canvas")
    if boot then boot:SetActive(false) end
end

local function loadProgress()
    services.keyPoint("Login")
    app.playerId = services.login()

    app.save = Save(services.persistentDirectory() .. "/game", services.log)
    app.save:load()
    services.keyPoint("GetUserData")

    if app.save.data.fullscreen then Desktop.SetFullscreen(true) end
    -- A language the game does not have (an old save, a mistyped GEM_LANG) falls back to the system's.
    local language = services.env("GEM_LANG") or app.save.data.language
    if not (language and i18n.has(language)) then language = i18n.fromLocale(services.locale()) end
    i18n.set(language)
    app.totalStars = 0
    for _, e in pairs(app.save.data.levels) do app.totalStars = app.totalStars + e.stars end
    services.setUserProperties({ unlocked = app.save.data.unlocked, total_stars = app.totalStars, language = language })
    services.keyPoint("GetExtraData")
end

-- Work of the first frames, one piece a frame from the next frame on, so that no frame of the start
-- (while the boot screen still shows) waits for all of it.
local later, frame = {}, 0

function app.later(fn) later[#later + 1] = { fn, frame } end

local function runLater()
    local first = later[1]
    if first and first[2] < frame then
        table.remove(later, 1)
        first[1]()
    end
end

--- Starts the game (on the first frame: script components need the host's bound "CreateLuaComponent").
function app.start()
    UIManager.attach(app)
    _G.UIManager = UIManager
    require("game.stats").instrument(app)
    loadProgress()
    app.later(function()
        sfx.init()
        require("game.platform").consent(app.enter)
    end)
end

--- The first screen, once the privacy terms are accepted.
function app.enter()
    require("game.platform").login(app)
    app.later(function()
        buildCanvas()
        local jump = services.env("GEM_SCREEN")
        if services.env("GEM_LAYOUT_CHECK") then require("game.jump").layoutCheck(app) end
        if jump then
            require("game.jump").go(app, jump)
            if services.env("GEM_PRESS") then require("game.jump").press(app, services.env("GEM_PRESS")) end
        else
            app.show("title")
        end
        tween.delay(0.6, retireBootScreen)
        -- The first screen is up: a freshly downloaded release has proved it starts.
        app.later(services.markHealthy)
        if app.save.problem then
            tween.delay(1.0, function() app.toast(i18n.t("save_reset")) end)
        end
    end)
end

-- ----- screens -----

--- Shows a screen ("title", "map", "board") with args; the old one slides and fades away.
function app.show(name, args, instant)
    local old = app.screen
    app.closeAllWindows()
    local Screen = screens[name]()
    local root = kit.node("Screen " .. name, app.screenLayer, kit.FILL)
    local group = kit.group(root, instant and 1 or 0)
    local screen = Screen(app, root, args)
    app.screen, app.screenName, app.screenArgs = screen, name, args
    -- Its music starts a frame later, so that building a screen and starting a loop share no frame.
    app.later(function() sfx.music(name) end)
    -- The level map leads to a board: its sounds are loaded a moment after the map has appeared.
    if name == "map" then tween.delay(0.5, function() sfx.prepare("board") end) end
    if not instant then
        local dir = (old and old.depth or 0) <= (screen.depth or 0) and 1 or -1
        tween.run({ duration = 0.35, ease = "outCubic", tag = root,
            update = function(k)
                group.Alpha = k
                kit.setPos(root, (1 - k) * 80 * dir, 0)
            end })
    end
    if old then
        old.leaving = true
        if old.leave then old:leave() end
        local oldGroup = kit.group(old.root)
        oldGroup.BlocksRaycasts = false
        local dir = (old.depth or 0) <= (screen.depth or 0) and -1 or 1
        tween.run({ duration = instant and 0 or 0.3, ease = "inQuad", tag = old.root,
            update = function(k)
                oldGroup.Alpha = 1 - k
                kit.setPos(old.root, k * 80 * dir, 0)
            end,
            done = function()
                tween.killTag(old.root)
                if old.tag then tween.killTag(old.tag) end
                kit.destroy(old.root)
            end })
    end
    return screen
end

--- Builds the current screen again (after a change of language).
function app.refresh()
    if app.screenName then app.show(app.screenName, app.screenArgs, true) end
end

-- ----- windows and toasts -----

function app.pushWindow(w)
    app.windows[#app.windows + 1] = w
    UIManager.windowOpened(w)
end

function app.popWindow(w)
    for i = #app.windows, 1, -1 do
        if app.windows[i] == w then table.remove(app.windows, i) end
    end
end

function app.topWindow() return app.windows[#app.windows] end

function app.closeAllWindows()
    for i = #app.windows, 1, -1 do app.windows[i]:close(true) end
end

function app.toast(text)
    local so = kit.image("Toast", app.toastLayer, "Textures/Game/panel_plate",
        { anchor = { 0.5, 0 }, pos = { 0, -120 }, size = { 620, 100 }, raycast = false })
    kit.label("Text", so, text, { anchor = { 0, 0, 1, 1 }, size = { -40, 0 }, fontSize = 28, wrap = true })
    local group = kit.group(so, 1)
    group.BlocksRaycasts = false
    tween.run({ duration = 0.35, ease = "outBack", tag = so, update = function(k) kit.setPos(so, 0, -120 + 300 * k) end })
    tween.run({ delay = 2.6, duration = 0.4, tag = so, update = function(k) group.Alpha = 1 - k end,
        done = function() kit.destroy(so) end })
end

-- ----- each frame -----

function app.back()
    local w = app.topWindow()
    if w then
        if w.back then w:back() end
        return
    end
    if app.screen and app.screen.back then app.screen:back() end
end

-- The canvas keeps the whole 720 x 1280 layout visible in any window: it scales by the height when the
-- window is wider than 9:16 and by the width when it is narrower, so landscape and small windows only
-- add room around the layout, never cut it.
local function fitCanvas()
    local w, h = CLR.Engine.Drawing.Screen.Width, CLR.Engine.Drawing.Screen.Height
    if w <= 0 or h <= 0 or not app.canvas then return end
    local match = (w / h > kit.WIDTH / kit.HEIGHT) and 1 or 0
    if app.canvas.HeightMatch ~= match then app.canvas.HeightMatch = match end
end
app.fitCanvas = fitCanvas

-- F9 and Alt+Enter switch fullscreen in the engine; the choice is kept like the settings' button.
local function keepFullscreen()
    if not (app.save and Desktop.IsWindowOpen) then return end
    local on = Desktop.IsFullscreen
    if on ~= (app.save.data.fullscreen == true) then app.save:setFullscreen(on) end
end

function app.update()
    runLater()
    fitCanvas()
    keepFullscreen()
    local dt = Clock.DeltaTime
    if input:KeyPressed(KeyCode.Escape) then app.back() end
    if app.screen and app.screen.update then app.screen:update(dt) end
    frame = frame + 1
end

function app.pause(paused)
    if paused and app.screen and app.screen.onApplicationPause then app.screen:onApplicationPause() end
    if app.save then pcall(app.save.write, app.save) end
end

-- ----- progress -----

function app.levelEntry(index)
    return app.save:levelEntry(index) or { best = 0, stars = 0 }
end

function app.isUnlocked(index)
    return index <= app.save.data.unlocked
end

function app.setLanguage(language)
    i18n.set(language)
    app.save:setLanguage(language)
    services.setBootLocale(i18n.toLocale(language))
    services.setUserProperties({ language = language })
    app.refresh()
end

return app
