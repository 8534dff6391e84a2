-- The player's progress: unlocked levels, best score and stars per level, the chosen language. Kept as
-- JSON in one file under the persistent data directory. Writes go to a temporary name first and are then
-- moved over the old file, so a crash mid-write never leaves half a file. A file that cannot be read is
-- reported once, set aside as "<name>.damaged" and replaced by fresh progress.

local json = require("core.json")
local class = require("core.class")

local FS = CLR.FileSystem

local Save = class.new("Save")

Save.VERSION = 1
Save.FILE = "progress.json"

Save.BOOSTERS = { "hammer", "shuffle", "moves" }
Save.MAX_BOOSTERS = 99

local function fresh()
    return { version = Save.VERSION, unlocked = 1, levels = {}, language = nil,
        boosters = { hammer = 1, shuffle = 1, moves = 1 }, tips = {} }
end

--- dir: the directory that holds the file (created when missing). log: function(level, text).
function Save:ctor(dir, log)
    self.dir = dir
    self.path = dir .. "/" .. Save.FILE
    self.log = log or function(level, text) print(text) end
    self.data = fresh()
    self.problem = nil
end

local function validate(data)
    if type(data) ~= "table" then return "not an object" end
    if data.version ~= Save.VERSION then return "unknown version " .. tostring(data.version) end
    if math.type(data.unlocked) ~= "integer" or data.unlocked < 1 then return "bad 'unlocked'" end
    if type(data.levels) ~= "table" then return "bad 'levels'" end
    for key, entry in pairs(data.levels) do
        if type(key) ~= "string" or not key:match("^%d+$") or type(entry) ~= "table"
            or math.type(entry.best) ~= "integer" or math.type(entry.stars) ~= "integer"
            or entry.stars < 0 or entry.stars > 3 then
            return "bad entry for level " .. tostring(key)
        end
    end
    if data.language ~= nil and type(data.language) ~= "string" then return "bad 'language'" end
    -- Booster counts and the tips seen came later: a file without them is fine and gets the defaults.
    if data.boosters ~= nil then
        if type(data.boosters) ~= "table" then return "bad 'boosters'" end
        for key, n in pairs(data.boosters) do
            if type(key) ~= "string" or math.type(n) ~= "integer" or n < 0 or n > Save.MAX_BOOSTERS then
                return "bad booster count for " .. tostring(key)
            end
        end
    end
    if data.fullscreen ~= nil and type(data.fullscreen) ~= "boolean" then return "bad 'fullscreen'" end
    if data.tips ~= nil then
        if type(data.tips) ~= "table" then return "bad 'tips'" end
        for key, v in pairs(data.tips) do
            if type(key) ~= "string" or v ~= true then return "bad tip " .. tostring(key) end
        end
    end
    return nil
end

-- Fills in the fields that older files lack.
local function complete(data)
    data.boosters = data.boosters or {}
    for _, kind in ipairs(Save.BOOSTERS) do data.boosters[kind] = data.boosters[kind] or 0 end
    data.tips = data.tips or {}
    return data
end

--- Reads the file. Returns the data; `self.problem` holds the reason when a damaged file was replaced.
function Save:load()
    self.problem = nil
    local tmp = self.path .. ".tmp"
    if not FS.Exists(self.path) and FS.Exists(tmp) then
        -- The last write stopped between removing the old file and moving the new one in (the host's
        -- move does not replace a file): the new text is complete in the temporary file.
        local ok = pcall(function() return validate(json.decode(FS.ReadAllBytes(tmp))) == nil or error("bad") end)
        if ok then FS.Move(tmp, self.path) end
    end
    if not FS.Exists(self.path) then
        self.data = fresh()
        return self.data
    end
    local ok, result = pcall(function()
        local data = json.decode(FS.ReadAllBytes(self.path))
        local bad = validate(data)
        if bad then error(bad, 0) end
        return data
    end)
    if ok then
        self.data = complete(result)
        return self.data
    end
    self.problem = tostring(result)
    self.log("error", "[Save] the progress file " .. self.path .. " cannot be read (" .. self.problem
        .. "); it is kept as " .. Save.FILE .. ".damaged and progress starts afresh")
    local damaged = self.path .. ".damaged"
    pcall(function()
        if FS.Exists(damaged) then FS.Delete(damaged) end
        FS.Move(self.path, damaged)
    end)
    self.data = fresh()
    self:write()
    return self.data
end

--- Writes the progress: the new text goes to "<name>.tmp" in full, and only then replaces the file. The
--- host's move does not overwrite, so the old file is removed just before; `load` finishes a write that
--- stopped in between. A write that fails (a full disk) is logged and leaves the file as it was; the
--- game plays on with the progress in memory, and the next write tries again. Returns whether it wrote.
function Save:write()
    local ok, err = pcall(function()
        if not FS.DirectoryExists(self.dir) then FS.DirectoryCreate(self.dir) end
        local tmp = self.path .. ".tmp"
        FS.WriteAllBytes(tmp, json.encode(self.data))
        if FS.Exists(self.path) then FS.Delete(self.path) end
        FS.Move(tmp, self.path)
    end)
    if ok then return true end
    self.log("error", "[Save] the progress cannot be written to " .. self.path .. " (" .. tostring(err)
        .. "); the file keeps the progress written last")
    return false
end

function Save:levelEntry(index)
    return self.data.levels[tostring(index)]
end

--- Records a finished level: best score and stars only grow; a win unlocks the next level. The first
--- clear of a level earns a booster (hammer, shuffle and +5 moves in turn), and three stars reached for the
--- first time another. Returns the list of boosters earned.
function Save:recordResult(index, score, stars, won, levelCount)
    local key = tostring(index)
    local entry = self.data.levels[key] or { best = 0, stars = 0 }
    local earned = {}
    if won and entry.stars == 0 and stars > 0 then earned[#earned + 1] = Save.BOOSTERS[(index - 1) % 3 + 1] end
    if entry.stars < 3 and stars >= 3 then earned[#earned + 1] = Save.BOOSTERS[index % 3 + 1] end
    entry.best = math.max(entry.best, math.tointeger(score) or 0)
    entry.stars = math.max(entry.stars, stars)
    self.data.levels[key] = entry
    for _, kind in ipairs(earned) do
        self.data.boosters[kind] = math.min(Save.MAX_BOOSTERS, self:boosters(kind) + 1)
    end
    if won then
        self.data.unlocked = math.max(self.data.unlocked, math.min(index + 1, levelCount or index + 1))
    end
    self:write()
    return earned
end

function Save:boosters(kind)
    return (self.data.boosters or {})[kind] or 0
end

--- Spends one booster; false when none is left.
function Save:useBooster(kind)
    local n = self:boosters(kind)
    if n <= 0 then return false end
    self.data.boosters[kind] = n - 1
    self:write()
    return true
end

function Save:seenTip(key) return (self.data.tips or {})[key] == true end

function Save:markTip(key)
    self.data.tips = self.data.tips or {}
    self.data.tips[key] = true
    self:write()
end

function Save:setFullscreen(on)
    self.data.fullscreen = on
    self:write()
end

function Save:setLanguage(language)
    self.data.language = language
    self:write()
end

return Save
