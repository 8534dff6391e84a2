-- Screens a whole-level play rarely reaches, tapped through synthetic touches on the engine's input
-- module: the armed hammer striking a crate (a cell without a tile), the lose window's "+5 Moves", the goal
-- window's pictures of what a level asks for, and the map's levels scrolling under its header.
-- Run with: dotnet run --project src/Game -- --headless --lua tests/lua/game_screens.lua

local input = CLR.Engine.Input.Input.State
local driver = dofile((debug.getinfo(1, "S").source:match("^@?(.*[/\\])") or "") .. "screen_driver.lua")
local check, frame, frames, waitFor, find, tap = driver.check, driver.frame, driver.frames, driver.waitFor, driver.find, driver.tap

require("main")
local app = require("game.app")
local levels = require("data.levels")

local function overlaps(a, b)
    local p, q = a.RectTransform.WorldBounds, b.RectTransform.WorldBounds
    return p.X < q.XMax and q.X < p.XMax and p.Y < q.YMax and q.Y < p.YMax
end

local function firstLevelWith(pred)
    for i, level in ipairs(levels) do
        if pred(level) then return i end
    end
    error("no level fits", 2)
end

local function showBoard(index)
    local board = app.show("board", { level = index })
    waitFor(function() return not board.busy and app.topWindow() == nil end, "the board of level " .. index)
    frames(30)
    return board
end

driver.run(function()
    waitFor(function() return app.screenName == "title" end, "the title screen")

    -- The hammer on a crate: armed by its button, it strikes the crate tapped and is used up.
    local crateLevel = firstLevelWith(function(l) return next(l.crate or {}) ~= nil end)
    local board = showBoard(crateLevel)
    local model = board.session.board
    local cell = next(model.crate)
    local layers, hammers = model.crate[cell], app.save:boosters("hammer")
    check(hammers > 0, "a fresh save holds a hammer")
    tap(find(board.root, "Boosters/Booster hammer"))
    check(board.hammerArmed, "the hammer button arms the hammer")
    tap(board.obstacles["crate" .. cell])
    waitFor(function() return not board.busy end, "the hammer's blow to play out")
    check((model.crate[cell] or 0) == layers - 1, "the crate tapped lost a layer")
    check(app.save:boosters("hammer") == hammers - 1 and not board.hammerArmed, "the hammer was used up")
    -- Unarmed, a tap on a crate does nothing.
    local other = next(model.crate)
    if other then
        local left = model.crate[other]
        tap(board.obstacles["crate" .. other])
        frames(10)
        check(model.crate[other] == left and not board.busy, "an unarmed tap leaves the crate")
    end

    -- Out of moves: "+5 Moves" on the lose window takes a booster and plays on with five moves.
    board = showBoard(1)
    local session = board.session
    session.movesLeft, session.state = 0, "lost"
    board:updateMoves()
    board:finish()
    waitFor(function() return app.topWindow() ~= nil end, "the lose window")
    frames(30)
    local extra = app.save:boosters("moves")
    check(extra > 0, "a fresh save holds five more moves")
    tap(find(app.topWindow().panel, "More Moves"))
    frames(30)
    check(app.topWindow() == nil and app.screen == board, "the window closed over the same board")
    check(session.state == "playing" and session.movesLeft == 5, "five more moves from the lose window")
    check(app.save:boosters("moves") == extra - 1, "the booster was used up")

    -- The goal window shows each goal's picture with its amount, among them the gem a "collect" goal wants.
    local collectLevel = firstLevelWith(function(l) return l.goals[1].type == "collect" end)
    app.show("map")
    frames(30)
    tap(find(app.screen.content, "Level 1"))
    frames(30)
    local w = app.topWindow()
    check(w ~= nil, "the goal window of level 1")
    w:close(true)
    local windows = require("ui.windows")
    w = windows.levelStart(app, collectLevel)
    frames(30)
    local goal = levels[collectLevel].goals[1]
    local icon = find(w.panel, "Goal Icons/Goal 1"):GetComponent(CLR.Engine.UI.Image)
    check(icon.Sprite ~= nil and tostring(icon.Sprite.Name):find("gem_" .. goal.kind, 1, true) ~= nil,
        "the collect goal shows gem " .. goal.kind .. ", not " .. tostring(icon.Sprite and icon.Sprite.Name))
    local amount = find(w.panel, "Goal Icons/Amount/Text"):GetComponent(CLR.Engine.UI.TextLabel)
    check(amount.Text == tostring(goal.amount), "the amount beside the gem: " .. tostring(amount.Text))
    w:close(true)

    -- The map: the levels scroll inside a clipping viewport that ends under the header's plates, so a level
    -- passing the top is cut off at the header band instead of lying over the title and the star count.
    local map = app.screen
    local header, stars = find(map.root, "Header"), find(map.root, "Stars")
    check(map.viewport:GetComponent(CLR.Engine.UI.RectMask) ~= nil, "the levels' viewport clips")
    for _, y in ipairs({ 0, 300, map.maxScroll }) do
        map:scrollTo(y)
        frames(2)
        check(not overlaps(map.viewport, header) and not overlaps(map.viewport, stars), "the levels' viewport ends under the header")
    end
    for n, node in ipairs(map.nodes) do
        local t = node.Transform.Parent
        while t and t ~= map.viewport.Transform do t = t.Parent end
        check(t ~= nil, "level " .. n .. " lies inside the viewport")
    end

    -- Every button's words fit inside the button, in every language, on the windows with the longest ones.
    local i18n = require("game.i18n")
    local function buttonsFit(root, where)
        local t = root.Transform
        for i = 0, t.ChildCount - 1 do
            local child = t:GetChild(i).SceneObject
            if child:GetComponent(CLR.Engine.UI.Button) then
                local label = child.Transform:Find("Label/Text")
                if label then
                    local text = label.SceneObject:GetComponent(CLR.Engine.UI.TextLabel)
                    local room = child.RectTransform.Rect.Width - 20
                    check(text.PreferredWidth <= room, where .. ": '" .. text.Text .. "' (" .. math.floor(text.PreferredWidth)
                        .. ") runs out of its button (" .. math.floor(room) .. ")")
                end
            end
            buttonsFit(child, where)
        end
    end
    -- Boosters in hand, so the goal and lose windows offer "+5" (two-digit counts, the widest).
    app.save.data.boosters.moves = 12
    local first = i18n.current
    for _, language in ipairs(i18n.languages) do
        i18n.set(language)
        for name, open in pairs({
            goal = function() return windows.levelStart(app, collectLevel) end,
            settings = function() return windows.settings(app) end,
            lose = function() return windows.lose(app, 1, 1234, app.screen) end,
            win = function() return windows.win(app, 1, 1234, 2, { "hammer", "shuffle" }) end,
        }) do
            w = open()
            frames(1)
            buttonsFit(w.panel, language .. " " .. name)
            w:close(true)
        end
    end
    i18n.set(first)

    print("game_screens: hammer on a crate, +5 moves, goal pictures, the map's header and button texts in ten languages hold")
    os.exit(0)
end)
