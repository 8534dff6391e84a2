-- The host's scripting interface as scripts see it: build configuration, scrambling and digests, files,
-- the Lua manager, module lookup from the persistent directory, the archive key and the pause callback.
-- Run with: dotnet run --project src/Game -- --headless --lua tests/lua/host_interface.lua

local cfg, Crypt, FS = CLR.GameCoreConfig, CLR.Crypt, CLR.FileSystem
local persistent = CLR.Engine.EngineRuntime.Current.Paths.PersistentDataDirectory

-- Build configuration: the properties read, the public fields read and write.
assert(cfg.IsOfflineMode == true, "a script run is an offline boot")
assert(cfg.TestOpenId == "")
assert(cfg.tag == "" and cfg.UrlJson == "", "tag and UrlJson start empty")
cfg.tag = "tovn_165"
assert(cfg.tag == "tovn_165")
assert(cfg.ChannelId == "desktop")
assert(not pcall(function() cfg.ChannelId = "changed" end), "ChannelId is read-only for scripts")
assert(cfg.ChannelId == "desktop")
assert(cfg.EnvironmentCorvel == "tovn")
local hidden = pcall(function() return cfg.BUNDLE_VERSION_CODE end)
assert(not hidden or cfg.BUNDLE_VERSION_CODE == nil, "the package version code is not for scripts")

-- Digests (FIPS 180-4, RFC 1321) and the scrambler.
assert(Crypt.CryptSHA256String("abc") == "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")
assert(Crypt.CryptSHA256String("Main") == Crypt.CryptSHA256String("main"))
assert(Crypt.CryptMD5Bytes("abc") == "900150983cd24fb0d6963f7d28e17f72")
assert(Crypt.CryptMD5Bytes("") == "d41d8cd98f00b204e9800998ecf8427e")
local scrambled = Crypt.CryptBytes("hello gems")
assert(#scrambled == 10 and scrambled ~= "hello gems")
assert(Crypt.CryptBytes(scrambled) == "hello gems")

-- Files.
local dir = persistent .. "/lua_test/nested"
FS.DirectoryCreate(dir)
assert(FS.DirectoryExists(dir))
FS.WriteAllBytes(dir .. "/a.bin", "abc")
assert(FS.Exists(dir .. "/a.bin") and not FS.Exists(dir))
assert(FS.ReadAllBytes(dir .. "/a.bin") == "abc")
assert(Crypt.CryptMD5BytesFromDisk(dir .. "/a.bin") == "900150983cd24fb0d6963f7d28e17f72")
FS.Move(dir .. "/a.bin", dir .. "/b.bin")
assert(not FS.Exists(dir .. "/a.bin") and FS.Exists(dir .. "/b.bin"))
FS.Delete(dir .. "/b.bin")
assert(not pcall(FS.ReadAllBytes, dir .. "/b.bin"), "reading a missing file is an error")
FS.DirectoryDelete(persistent .. "/lua_test", true)
-- Paths pass through unchanged, with nothing made absolute or tidied.
for _, p in ipairs({ "", "relative/dir/file.bin", "/abs/../path", "a/./b//c/", "ünï/路径.bin" }) do
  assert(FS.GetPath(p) == p, "GetPath changed '" .. p .. "'")
end
assert(not FS.DirectoryExists(dir))
assert(FS.GetPath("x/y.bin") == "x/y.bin")

-- Modules placed in the persistent directory, scrambled, where each resolver looks.
local function put(path, code)
  FS.DirectoryCreate(path:match("^(.*)/[^/]*$"))
  FS.WriteAllBytes(path, Crypt.CryptBytes(code))
end
put(persistent .. "/s/" .. Crypt.CryptSHA256String("game/rules"), "return { source = 'downloaded' }")
put(persistent .. "/a/game/" .. Crypt.CryptSHA256String("board.lua"), "return { source = 'asset copy' }")
put(persistent .. "/" .. Crypt.CryptSHA256String("catalogue.lua"), "return 'stored catalogue'")
assert(require("game.rules").source == "downloaded")
assert(require("game.board").source == "asset copy")
assert(require("catalogue") == "stored catalogue")
assert(not pcall(require, "game.nothing_here"))

-- The Lua manager.
local manager = CLR.LuaManager.Instance
assert(manager:GetMemory() > 0)
local sent
manager.LuaBISend = function(key, json) sent = key .. "|" .. json end
manager:BISend("level_start", "{\"level\":3}")
assert(sent == "level_start|{\"level\":3}")

-- The archive key is one setting for every archive file stream.
local key = CLR.AssetBundleFileStream.KEY
assert(key == 173)
CLR.AssetBundleFileStream.KEY = 7
assert(CLR.AssetBundleFileStream.KEY == 7)
CLR.AssetBundleFileStream.KEY = key

-- Pause and resume reach the script with the inverse of the pause flag.
local pauses = {}
function LuaApplicationPause(resumed) pauses[#pauses + 1] = tostring(resumed) end

local frame = 0
function LuaUpdate()
  frame = frame + 1
  if frame == 1 then
    CLR.Engine.EngineRuntime.Current:SetPaused(true)
    CLR.Engine.EngineRuntime.Current:SetPaused(false)
  else
    assert(table.concat(pauses, ",") == "false,true", "pauses: " .. table.concat(pauses, ","))
    print("host_interface: all checks passed")
    manager.LuaUpdate = nil -- no more frames: the run ends with 0
  end
end
