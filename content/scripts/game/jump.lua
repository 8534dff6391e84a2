-- Starting straight on one screen, for screenshots and demonstrations: the environment variable
-- GEM_SCREEN names it. "title", "map", "board:N" (level N), "cascade:N" (level N, a move is played and the
-- picture held while its tiles fall), "win:N" and "lose:N" (the result windows of level N), "goal:N" (the
-- map with the goal window of level N), "demo:N" (level N playing itself) and "settings" (the title with the settings window).
-- GEM_PRESS then names a button to tap on it.

local tween = require("core.tween")

local jump = {}

--- With GEM_LAYOUT_CHECK set, the layout is checked once the screen has settled (see game.layout_check).
function jump.layoutCheck(app)
    tween.delay(2.0, function() require("game.layout_check").report(app) end)
end

--- With GEM_PRESS set, the button of that name (a path under the top window's panel, or else under the
--- screen) is tapped once the screen has settled, through the engine's input as a finger would.
function jump.press(app, name)
    tween.delay(1.2, function()
        local w = app.topWindow()
        local t = (w and w.panel or app.screen.root).Transform:Find(name)
        if not t then
            print("[Game] GEM_PRESS: there is no button '" .. name .. "' on the screen")
            return
        end
        local input = CLR.Engine.Input.Input.State
        input:BeginTouch(0, t.SceneObject.RectTransform.WorldBounds.Center)
        tween.delay(0.1, function() input:EndTouch(0); print("[Game] GEM_PRESS: pressed '" .. name .. "'") end)
    end)
end

function jump.go(app, request)
    local name, arg = request:match("^(%a+):?(%d*)$")
    local level = tonumber(arg) or 1
    local known = { title = true, map = true, settings = true, board = true, cascade = true, win = true, lose = true, goal = true, demo = true }
    if not known[name] or not app.levels[level] then
        print("[Game] GEM_SCREEN '" .. request .. "' is not a screen; showing the title")
        return app.show("title")
    end
    if name == "title" or name == "map" then return app.show(name) end
    if name == "settings" then
        app.show("title")
        return require("ui.windows").settings(app)
    end
    if name == "goal" then
        app.show("map")
        return require("ui.windows").levelStart(app, level)
    end
    local board = app.show("board", { level = level })
    if name == "cascade" then
        -- Play the move that clears most at once, and hold everything still while the tiles of its
        -- last cascade round (at most the third) are on their way down.
        local Session = require("game.session")
        local pick, best, rounds = nil, -1, 1
        for _, m in ipairs(board.session.board:findMoves()) do
            local trial = Session(board.level)
            local r = trial:swap(m[1], m[2])
            local n, spawned = 0, 0
            for _, s in ipairs(r.steps) do
                if s.kind == "cascade" then n = n + 1; spawned = spawned + #s.spawns end
            end
            local score = math.min(n, 3) * 100 + spawned
            if score > best then pick, best, rounds = m, score, math.min(n, 3) end
        end
        local falls = 0
        board.onFall = function()
            falls = falls + 1
            if falls == rounds then tween.delay(0.1, tween.hold) end
        end
        tween.delay(0.8, function() board:attemptSwap(pick[1], pick[2]) end)
    elseif name == "demo" then
        -- The board plays itself: a random possible move whenever it is still.
        local pick = require("core.rng")(level)
        local function playOne()
            if board.leaving or board.session.state ~= "playing" then return end
            local moves = board.session.board:findMoves()
            local m = moves[pick:int(1, #moves)]
            board:attemptSwap(m[1], m[2])
        end
        board.onIdle = function() tween.delay(0.5, playOne) end
        tween.delay(0.8, playOne)
    elseif name == "win" or name == "lose" then
        local s = board.session
        s.score = name == "win" and app.levels[level].stars[2] + 120 or math.floor(app.levels[level].target * 0.6)
        s.movesLeft = 0
        s.state = name == "win" and "won" or "lost"
        board:animateScore(s.score)
        board:updateMoves()
        board:finish()
    end
    return board
end

return jump
