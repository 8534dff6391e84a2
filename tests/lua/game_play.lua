-- The whole game, headless, played through synthetic touches on the engine's input module: it starts
-- over a damaged save file (reported once, replaced), taps Play on the title, level 1 on the map and Start
-- in its goal window, tries a swap that goes back, swaps once by two clicks, waits for the idle hint,
-- reshuffles a board without moves, then drags the hinted swaps until the level ends in a win; checks
-- the saved progress and the map, goes back with Escape, switches the language in the settings, and
-- measures the frame times while tiles fall.
-- Run with: dotnet run --project src/Game -- --headless --lua tests/lua/game_play.lua

local FS = CLR.FileSystem
local V2 = CLR.System.Numerics.Vector2
local Stopwatch = CLR.System.Diagnostics.Stopwatch
local input = CLR.Engine.Input.Input.State
local driver = dofile((debug.getinfo(1, "S").source:match("^@?(.*[/\\])") or "") .. "screen_driver.lua")
local check, frame, frames, waitFor, find, center, tap, drag = driver.check, driver.frame, driver.frames, driver.waitFor, driver.find, driver.center, driver.tap, driver.drag
local persistent = CLR.Engine.EngineRuntime.Current.Paths.PersistentDataDirectory

-- A damaged save from an earlier run.
FS.DirectoryCreate(persistent .. "/game")
FS.WriteAllBytes(persistent .. "/game/progress.json", '{"version":1,"unlocked":')

require("main")
local app = require("game.app")
local json = require("core.json")

-- ----- frames and touches -----

local frameTicks = {}     -- frame durations (ms) while tiles fall
local lastStamp = nil

-- Every tile of the model is shown on its cell, with its kind and special.
local function viewMatchesModel(board, session, when)
    for cell = 0, session.board.size - 1 do
        local t = session.board:tileAt(cell)
        if t then
            local view = board:tileAtCell(cell)
            check(view and view.id == t.id and view.kind == t.kind and view.special == t.special,
                when .. ": the view shows the model's tile at cell " .. cell)
            local x, y = board:cellPos(cell)
            local p = view.sceneObject.RectTransform.AnchoredPosition
            check(math.abs(p.X - x) < 0.5 and math.abs(p.Y - y) < 0.5, when .. ": the tile lies on cell " .. cell)
            check(view.sceneObject.ActiveFlag, when .. ": the tile at cell " .. cell .. " is shown")
        end
    end
end

local function settled() return app.screen and not app.screen.busy and app.topWindow() == nil end

local function dragSwap(board, a, b) driver.dragSwap(app, board, a, b) end

-- The duration of each frame while tiles fall.
local ms = 1000 / Stopwatch.Frequency
local function timeFrame()
    local now = Stopwatch.GetTimestamp()
    if lastStamp and app.screen and app.screen.falling then
        frameTicks[#frameTicks + 1] = (now - lastStamp) * ms
    end
    lastStamp = now
end

driver.run(function()
    -- The title, over the damaged save.
    waitFor(function() return app.screenName == "title" end, "the title screen")
    check(app.save.problem ~= nil, "the damaged save was noticed")
    check(FS.Exists(persistent .. "/game/progress.json.damaged"), "and set aside")
    check(json.decode(FS.ReadAllBytes(persistent .. "/game/progress.json")).unlocked == 1, "and replaced by fresh progress")
    frames(40)
    -- The title's floating gems stay clear of the logo and of the settings button while they drift.
    local function overlaps(a, b)
        local p, q = a.RectTransform.WorldBounds, b.RectTransform.WorldBounds
        return p.X < q.XMax and q.X < p.XMax and p.Y < q.YMax and q.Y < p.YMax
    end
    local titleRoot = app.screen.root
    for _ = 1, 12 do
        for i = 0, titleRoot.Transform.ChildCount - 1 do
            local so = titleRoot.Transform:GetChild(i).SceneObject
            if so.Name == "Gem" then
                check(not overlaps(so, find(titleRoot, "Logo")) and not overlaps(so, find(titleRoot, "Settings")), "a title gem overlaps the logo")
            end
        end
        frames(10)
    end
    tap(find(app.screen.root, "Play"))
    waitFor(function() return app.screenName == "map" end, "the map after Play")
    frames(40)
    -- The map opens at the next level (level 1: the bottom) and scrolls by keys, wheel and drag.
    local map = app.screen
    check(map.scroll == 0 and map.maxScroll > 0, "the map opens at level 1 and is taller than the screen")
    input:TapKey(CLR.Engine.Input.KeyCode.PageUp)
    frames(2)
    check(map.scroll > 0, "Page Up scrolls the map up")
    input:TapKey(CLR.Engine.Input.KeyCode.End)
    frames(2)
    check(map.scroll == map.maxScroll, "End goes to the last level")
    input.ScrollDelta = V2(0, -2)
    input.MousePosition = center(find(map.root, "Background"))
    frames(2)
    check(map.scroll < map.maxScroll, "the wheel scrolls back down: " .. map.scroll)
    local bg = find(map.root, "Background")
    drag(bg, 0, 400)
    frames(5)
    check(map.scroll == 0 or map.scroll < map.maxScroll - 300, "a drag upwards pulls the map back towards level 1")
    input:TapKey(CLR.Engine.Input.KeyCode.Home)
    frames(2)
    check(map.scroll == 0, "Home goes back to level 1")
    tap(find(app.screen.root, "Background/Viewport/Content/Level 2"))
    frames(10)
    check(app.topWindow() == nil, "a locked level opens nothing")
    tap(find(app.screen.root, "Background/Viewport/Content/Level 1"))
    waitFor(function() return app.topWindow() ~= nil end, "the goal window of level 1")
    frames(30)
    tap(find(app.topWindow().panel, "Start"))
    waitFor(function() return app.screenName == "board" and settled() end, "the board of level 1")
    frames(30)
    local board = app.screen
    local session = board.session
    local M = session.level.moves
    check(session.level.index == 1 and session.movesLeft == M, "level 1 with its moves")

    -- A swap that makes no match goes back and costs nothing.
    local good = {}
    for _, m in ipairs(session.board:findMoves()) do good[m[1] .. "," .. m[2]] = true end
    local bad
    for i = 0, session.board.size - 2 do
        if i % 8 < 7 and not good[i .. "," .. (i + 1)] then bad = i; break end
    end
    local before = session.board:describe()
    dragSwap(board, bad, bad + 1)
    waitFor(settled, "the swap going back")
    frames(5)
    check(session.movesLeft == M and session.board:describe() == before, "the swap went back, no move spent")
    local bx = board:cellPos(bad)
    check(math.abs(board:tileAtCell(bad).sceneObject.RectTransform.AnchoredPosition.X - bx) < 0.5, "the tile is back on its cell")

    -- One swap by two clicks.
    local move = session:hint()
    tap(board:tileAtCell(move[1]).sceneObject)
    check(board.selected == move[1], "the first click selects")
    tap(board:tileAtCell(move[2]).sceneObject)
    check(session.movesLeft == M - 1, "the second click on a neighbour swaps")
    waitFor(settled, "the first move to play out")

    -- The hint after five idle seconds.
    frames(60 * 5 + 20)
    check(board.hintObjects ~= nil, "a hint shows after five idle seconds")

    -- The hammer: its button, then a tile; the tile goes, no move is spent, the count is saved.
    local hammers = app.save:boosters("hammer")
    check(hammers == 1, "a fresh save holds one hammer")
    local movesBefore = session.movesLeft
    tap(find(board.root, "Boosters/Booster hammer"))
    check(board.hammerArmed, "the hammer button arms the hammer")
    local struck = board:tileAtCell(27)
    local struckId = struck.id
    tap(struck.sceneObject)
    waitFor(function() return not board.busy end, "the hammer to play out", 1200)
    check(session.board:tileAt(27).id ~= struckId and session.movesLeft == movesBefore, "the hammer clears the tile and costs no move")
    check(json.decode(FS.ReadAllBytes(persistent .. "/game/progress.json")).boosters.hammer == 0, "the spent hammer is saved")
    viewMatchesModel(board, session, "after the hammer")
    tap(find(board.root, "Boosters/Booster hammer"))
    check(not board.hammerArmed, "with no hammer left the button arms nothing")

    -- A board without a move reshuffles: deal kinds that allow no swap, then play the reshuffle step.
    for cell = 0, session.board.size - 1 do
        local t = session.board:tileAt(cell)
        t.kind, t.special = 2 + (cell % 8 + 2 * (cell // 8)) % 4, nil
        board:setLook(board:tileAtCell(cell), t.kind, nil)
    end
    check(session.board:findMove() == nil, "no move on the dealt kinds")
    local shuffled = false
    board.busy = true
    board:play({ session.board:reshuffle() }, 1, function() board.busy = false; shuffled = true end)
    waitFor(function() return shuffled end, "the reshuffle to play out")
    check(session.board:findMove() ~= nil, "the reshuffled board has a move")
    viewMatchesModel(board, session, "after the reshuffle")

    -- The rest by drags, choosing as the simulator's greedy player does; a loss takes the lose window's
    -- five more moves (a fresh save holds one).
    -- Combo and praise pops while the cascades play: never two of a kind on screen at once.
    local mostPops = 0
    board.onFall = function()
        local n = 0
        for i = 0, board.root.Transform.ChildCount - 1 do
            if board.root.Transform:GetChild(i).SceneObject.Name == "Pop" then n = n + 1 end
        end
        mostPops = math.max(mostPops, n)
    end
    local sim = require("game.simulator")
    local pickRng = require("core.rng")(3)
    local guard, continued = 0, false
    while session.state == "playing" or (session.state == "lost" and not continued) do
        if session.state == "lost" then
            waitFor(function() return app.topWindow() ~= nil end, "the lose window")
            frames(30)
            tap(find(app.topWindow().panel, "More Moves"))
            frames(30)
            check(session.state == "playing" and session.movesLeft == 5, "five more moves from the lose window")
            continued = true
        end
        guard = guard + 1
        check(guard < 60, "the level ends within its moves")
        move = sim.greedy(session, pickRng)
        check(move ~= nil, "a move exists")
        local left = session.movesLeft
        dragSwap(board, move[1], move[2])
        check(session.movesLeft == left - 1, "a drag onto a neighbour swaps (move " .. guard .. ")")
        waitFor(function() return not board.busy or board.skipButton ~= nil end, "the move to play out", 1200)
        if not board.skipButton then viewMatchesModel(board, session, "after move " .. guard) end
    end
    check(session.state == "won", "level 1 is won, score " .. session.score .. " of " .. session.level.target)

    -- The bonus of the moves left, skipped: the board shows the model's final state at once.
    check(mostPops >= 1 and mostPops <= 2, "one combo pop and one praise at most at a time, saw " .. mostPops)
    check(board.skipButton ~= nil, "the win with moves left starts the bonus")
    do
        waitFor(function() return board.skipButton ~= nil end, "the bonus to start")
        -- Skip while cleared tiles are still fading out, the hardest moment to cut an animation short.
        waitFor(function()
            for tile in pairs(board.live) do
                if tile.id and board.objById[tile.id] ~= tile then return true end
            end
            return false
        end, "a cleared tile fading in the bonus")
        tap(find(board.root, "Skip"))
        check(board.skipButton == nil and session.movesLeft == 0, "Skip ends the bonus")
        viewMatchesModel(board, session, "after the skipped bonus")
        -- Nothing of the cut-off animation is left on the board: exactly one shown tile per tile of the model.
        local shown, tiles = 0, 0
        for i = 0, board.tileLayer.Transform.ChildCount - 1 do
            if board.tileLayer.Transform:GetChild(i).SceneObject.ActiveFlag then shown = shown + 1 end
        end
        for cell = 0, session.board.size - 1 do if session.board:tileAt(cell) then tiles = tiles + 1 end end
        check(shown == tiles, "after the skipped bonus " .. shown .. " tiles are shown for " .. tiles)
    end
    waitFor(function() return app.topWindow() ~= nil end, "the win window", 3000)
    check(app.topWindow().root.Name == "Window Win", "the win window opens")
    local saved = json.decode(FS.ReadAllBytes(persistent .. "/game/progress.json"))
    check(saved.unlocked == 2 and saved.levels["1"].best == session.score and saved.levels["1"].stars == session:stars(),
        "the progress file holds the win")
    check(not FS.Exists(persistent .. "/game/progress.json.tmp"), "no temporary file is left")
    frames(60)
    -- "Next" goes to the map with level 2's goal window, as a tap on the map would.
    tap(find(app.topWindow().panel, "Next"))
    waitFor(function() return app.screenName == "map" and app.topWindow() ~= nil end, "the goal window after Next")
    check(app.topWindow().root.Name == "Window Level Start", "Next opens the next level's goal window, not the board")
    frames(40)
    check(find(app.screen.root, "Background/Viewport/Content/Level 2"):GetComponent(CLR.Engine.UI.Image).Sprite ~= nil, "level 2 is on the map")

    -- Back navigation with Escape: the window closes, then the map goes back to the title.
    input:TapKey(CLR.Engine.Input.KeyCode.Escape)
    frames(30)
    check(app.topWindow() == nil, "Escape closes the window")
    input:TapKey(CLR.Engine.Input.KeyCode.Escape)
    waitFor(function() return app.screenName == "title" end, "Escape goes back to the title")

    -- The language switch in the settings: the title is rebuilt in Chinese and the choice is saved.
    local i18n = require("game.i18n")
    frames(30)
    tap(find(app.screen.root, "Settings"))
    waitFor(function() return app.topWindow() ~= nil end, "the settings window")
    frames(30)
    local other = i18n.current == "en" and "zh" or "en"
    tap(find(app.topWindow().panel, other))
    frames(30)
    check(i18n.current == other and app.topWindow() == nil, "the language is switched and the window closed")
    local label = find(app.screen.root, "Play/Label/Text"):GetComponent(CLR.Engine.UI.TextLabel)
    check(label.Text == i18n.t("play"), "the title is shown in the new language: " .. label.Text)
    check(json.decode(FS.ReadAllBytes(persistent .. "/game/progress.json")).language == other, "the language is saved")
    -- The boot screen of the next start speaks it too.
    local bootLocale = CLR.Engine.EngineRuntime.Current.Preferences:GetString("Language", "")
    check(bootLocale == i18n.toLocale(other) and CLR.GameText.GetLocale() == bootLocale, "the boot locale follows the choice: " .. bootLocale)

    table.sort(frameTicks)
    local sum = 0
    for _, t in ipairs(frameTicks) do sum = sum + t end
    local n = #frameTicks
    check(n > 100, "frames were measured while tiles fell")
    print(string.format("game_play: won level 1 with %d points in %d moves (%d stars); %d frames while tiles fell: mean %.2f ms, median %.2f ms, 95th percentile %.2f ms, max %.2f ms",
        session.score, session.swaps, session:stars(), n, sum / n, frameTicks[n // 2 + 1], frameTicks[math.ceil(n * 0.95)], frameTicks[n]))
    os.exit(0)
end, timeFrame)
