-- A downloaded "main" shadows the packaged copy, unless the build ignores CDN code.
-- The host test runs this once with the package's settings and once with "ignoreCdnCode": true.

local Crypt, FS = CLR.Crypt, CLR.FileSystem
local persistent = CLR.Engine.EngineRuntime.Current.Paths.PersistentDataDirectory
FS.DirectoryCreate(persistent .. "/s")
FS.WriteAllBytes(persistent .. "/s/" .. Crypt.CryptSHA256String("main"), Crypt.CryptBytes("return 'downloaded main'"))

local result = require("main")
if CLR.GameCoreConfig.IsIgnoreCdnCode then
  assert(result ~= "downloaded main" and type(LuaUpdate) == "function", "the packaged main must be taken")
  print("ignore_cdn_code: packaged main taken")
else
  assert(result == "downloaded main", "the downloaded main must be taken")
  print("ignore_cdn_code: downloaded main taken")
end
LuaUpdate = nil
