-- The progress reader of the game (game/save.lua) over a file system held in memory: the fuzzer's input
-- is the text of the progress file. Loading must never raise; whatever it returns must be progress the
-- game can go on with (a result recorded, a booster spent, the language set, written and read back).

local files = {}
local dirs = {}

local FS = {}
function FS.Exists(path) return files[path] ~= nil end
function FS.ReadAllBytes(path)
    local text = files[path]
    if text == nil then error("no file " .. path, 0) end
    return text
end
function FS.WriteAllBytes(path, text) files[path] = text end
function FS.Delete(path) files[path] = nil end
function FS.Move(from, to)
    if files[to] ~= nil then error("the target exists: " .. to, 0) end
    files[to] = FS.ReadAllBytes(from)
    files[from] = nil
end
function FS.DirectoryExists(path) return dirs[path] == true end
function FS.DirectoryCreate(path) dirs[path] = true end

CLR = { FileSystem = FS }

local Save = require("game.save")
local DIR = "/data"

local function check(cond, what)
    if not cond then error("broken promise: " .. what, 0) end
end

function fuzz_load(text)
    files = { [DIR .. "/" .. Save.FILE] = text }
    dirs = { [DIR] = true }
    local s = Save(DIR, function() end)
    local data = s:load()
    check(type(data) == "table", "load returns a table")
    check(math.type(data.unlocked) == "integer" and data.unlocked >= 1, "unlocked is a level")
    check(type(data.levels) == "table" and type(data.boosters) == "table", "levels and boosters are tables")
    s:recordResult(1, 1234, 2, true, 12)
    s:useBooster("hammer")
    s:markTip("fuzz")
    s:setLanguage("en")
    local again = Save(DIR, function() end)
    again:load()
    check(again.problem == nil, "what was written reads back: " .. tostring(again.problem))
    check(again:levelEntry(1) ~= nil, "the recorded result is kept")
end
