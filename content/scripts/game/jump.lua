-- Starting straight on one screen, for screenshots and demonstrations: the environment variable
-- GEM_SCREEN names it. "title", "map", "board:N" (level N), "cascade:N" (level N, a move is played and the
-- picture held while its tiles fall), "win:N" and "lose:N" (the result windows of level N).

local tween = require("core.tween")
local windows = require("ui.windows")

local jump = {}

function jump.go(app, spec)
    local name, arg = spec:match("^(%a+):?(%d*)$")
    local level = tonumber(arg) or 1
    if not name or (name ~= "title" and name ~= "map" and not app.levels[level]) then
        print("[Game] GEM_SCREEN '" .. spec .. "' is not a screen; showing the title")
        return app.show("title")
    end
    if name == "title" or name == "map" then return app.show(name) end
    local board = app.show("board", { level = level })
    if name == "cascade" then
        -- Play the first good move after a moment; hold everything still a little after the tiles of
        -- its second cascade round start falling (or of the first, when there is no second).
        local falls = 0
        board.onFall = function()
            falls = falls + 1
            if falls == 2 then tween.delay(0.09, function() tween.frozen = true end) end
        end
        board.onIdle = function() board.onFall = nil end
        tween.delay(0.8, function()
            local moves = board.session.board:findMoves()
            -- Prefer a move whose result cascades: try them on a copy of the session.
            local Session = require("game.session")
            local pick = moves[1]
            for _, m in ipairs(moves) do
                local trial = Session(board.level, board.session.board.rng.state ~ 0 == 0 and board.level.seed or board.level.seed)
                local r = trial:swap(m[1], m[2])
                local rounds = 0
                for _, s in ipairs(r.steps) do if s.kind == "cascade" then rounds = rounds + 1 end end
                if rounds >= 2 then pick = m; break end
            end
            board:attemptSwap(pick[1], pick[2])
        end)
    elseif name == "win" or name == "lose" then
        local s = board.session
        s.score = name == "win" and app.levels[level].stars[2] + 120 or math.floor(app.levels[level].target * 0.6)
        s.movesLeft = 0
        s.state = name == "win" and "won" or "lost"
        board:animateScore(s.score)
        board:updateMoves()
        tween.delay(0.3, function()
            if name == "win" then windows.win(app, level, s.score, s:stars()) else windows.lose(app, level, s.score) end
        end)
    end
    return board
end

return jump
