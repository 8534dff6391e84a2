-- The game's writes on a disk with room (FULL_DISK_PHASE=before) and then on the same disk full
-- (FULL_DISK_PHASE=full): every failing write reports its error and keeps the previous file whole, and the
-- script goes on. FULL_DISK_URL serves /sized/N for a download. Run by tests/Game.Tests (it mounts the disk).

local Save = require("game.save")
local FS = CLR.FileSystem
local runtime = CLR.Engine.EngineRuntime.Current
local persistent = runtime.Paths.PersistentDataDirectory
local phase = assert(os.getenv("FULL_DISK_PHASE"), "FULL_DISK_PHASE is not set")
local url = assert(os.getenv("FULL_DISK_URL"), "FULL_DISK_URL is not set")
local prefs = runtime.Preferences

local failures = {}
local function check(cond, what)
  if not cond then failures[#failures + 1] = what end
end

local logs = {}
local save = Save(persistent .. "/game", function(level, text) logs[#logs + 1] = level .. ": " .. text; print(text) end)
save:load()
local note = persistent .. "/note.txt"
local download = persistent .. "/downloaded.bin"

local pending = 1
if phase == "before" then
  save:recordResult(1, 1200, 2, true, 10)
  prefs:SetString("Language", "fr")
  prefs:Save()
  FS.WriteAllBytes(note, "written with room to spare")
  CLR.Verdo.Net.HttpClient.Instance:Download(url .. "/sized/300", download, 0, function(ok)
    check(ok, "the download with room is written")
    pending = 0
  end)
else
  check(save.data.unlocked == 2, "the earlier progress is read back")
  -- A second level won: the write fails, the game keeps the progress in memory.
  save:recordResult(2, 900, 1, true, 10)
  check(save.data.unlocked == 3, "the progress in memory moves on")
  check(#logs > 0 and logs[#logs]:find("cannot be written", 1, true), "the failed save is reported: " .. tostring(logs[#logs]))
  prefs:SetString("Language", "de")
  local ok, err = pcall(function() prefs:Save() end)
  check(not ok and tostring(err):find("No space left", 1, true), "the preference write reports its error: " .. tostring(err))
  check(prefs:GetString("Language", "") == "de", "the preference stays in memory")
  ok, err = pcall(function() FS.WriteAllBytes(note, string.rep("x", 1024 * 1024)) end)
  check(not ok and tostring(err):find("No space left", 1, true), "a file write reports its error: " .. tostring(err))
  check(FS.ReadAllBytes(note) == "written with room to spare", "the file keeps its old text")
  CLR.Verdo.Net.HttpClient.Instance:Download(url .. "/sized/3000000", download, 0, function(okDownload, md5)
    check(not okDownload and md5 == nil, "the download on a full disk fails")
    check(#FS.ReadAllBytes(download) == 300, "the earlier download stays whole")
    pending = 0
  end)
end

function LuaUpdate()
  if pending > 0 then return end
  if #failures > 0 then error("full_disk:\n  " .. table.concat(failures, "\n  "), 0) end
  print("full_disk: all checks passed (" .. phase .. ")")
  os.exit(0)
end
