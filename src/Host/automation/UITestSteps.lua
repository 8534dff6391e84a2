-- The Lua side of recorded UI tests, run in the game's script state: the window check of a "UI Add" step
-- and the runner's question whether the game is busy. Evaluated once per script state; yields its table.
local steps = {}

--- Raises an error unless the window the game's scripts opened last is named `name`.
function steps.lastWindowIs(name)
    local windowInfo = UIManager.GetLastWindow()
    if windowInfo == nil or windowInfo.Name ~= name then
        error("the last window is " .. (windowInfo and tostring(windowInfo.Name) or "none") .. ", expected " .. name, 0)
    end
end

--- True while the game says it is busy (its own tweens and transitions, a move on the board); false
--- when the game offers no such question.
function steps.busy()
    return UIManager ~= nil and UIManager.IsBusy ~= nil and UIManager.IsBusy() == true
end

return steps
