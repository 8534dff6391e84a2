-- The game's windows as recorded UI tests see them: the global UIManager tells which window opened last
-- and whether the game is still moving (a transition, a window popping in, tiles falling). While a test
-- is being recorded, every window that opens is reported to the recorder, so the test checks it again.

local tween = require("core.tween")

local UIManager = {}

local app = nil

local function recorder()
    local test = CLR.Verdo and CLR.Verdo.Test
    local r = test and test.TestInputRecorder.instance
    if r and r.isRecording then return r end
    return nil
end

--- Binds the manager to the game's flow (its window stack and current screen).
function UIManager.attach(game)
    app = game
end

--- The window on top: { Name = its name }, or nil when none is open.
function UIManager.GetLastWindow()
    local w = app and app.topWindow()
    if not w then return nil end
    return { Name = w.name }
end

--- True while something will still change by itself: a tween that ends, or a screen that is busy.
function UIManager.IsBusy()
    if tween.anyEnding() then return true end
    local screen = app and app.screen
    return screen ~= nil and screen.busy == true
end

--- Called by the window stack when a window opens.
function UIManager.windowOpened(w)
    local r = recorder()
    if r then r:CreateUIAdd(w.name or "") end
end

--- Called by the board when the player tries a swap: recorded as a step that plays the same swap.
function UIManager.swapAttempted(a, b)
    local r = recorder()
    if r then r:CreateLuaCode(string.format("UIManager.Swap(%d, %d)", a, b)) end
end

--- Plays a swap of two cells on the board screen, as the player's taps or drag would.
function UIManager.Swap(a, b)
    local screen = app and app.screen
    assert(app and app.screenName == "board", "the board is not shown")
    assert(screen:acceptsInput(), "the board takes no move now")
    screen:attemptSwap(a, b)
end

return UIManager
