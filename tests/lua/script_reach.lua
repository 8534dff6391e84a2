-- What scripts may and may not reach, one row per name: the Lua libraries, host types by name, and the
-- ways into reflection. Run in the game's own script run, so the state is the one the game makes:
--   dotnet run --project src/Game -- --headless --lua tests/lua/script_reach.lua

-- reach(expression): the value, or nil and the error when reading it fails (an unknown CLR name raises).
local function reach(expression)
  local f = assert(load("return " .. expression, "=" .. expression, "t"))
  local ok, value = pcall(f)
  if not ok then return nil, value end
  return value
end

local rows = {
  -- Lua's libraries: what runs programs or native code is gone.
  { "os.execute", false }, { "io.popen", false }, { "package.loadlib", false },
  { "debug.sethook", false }, { "debug.gethook", false }, { "debug.getlocal", false }, { "debug.setlocal", false },
  { "debug.getupvalue", false }, { "debug.setupvalue", false }, { "debug.upvaluejoin", false },
  { "debug.upvalueid", false }, { "debug.getregistry", false }, { "debug.getmetatable", false },
  { "debug.setmetatable", false }, { "debug.getuservalue", false }, { "debug.setuservalue", false },
  { "debug.debug", false }, { "require('debug').sethook", false },
  { "debug.traceback", true }, { "debug.getinfo", true },
  { "os.getenv", true }, { "os.time", true }, { "os.clock", true }, { "io.open", true }, { "io.write", true },
  { "string.format", true }, { "coroutine.wrap", true }, { "utf8.char", true },
  { "load('return 1')()", true },
  -- A binary chunk is refused, by load as well as by loadfile and dofile.
  { "load(string.dump(function() return 1 end))", false },
  { "load(string.dump(function() return 1 end), 'x', 'b')", false },
  -- The .NET library outside the listed kinds.
  { "CLR.System.Environment", false }, { "CLR.System.Environment.Exit", false },
  { "CLR.System.Diagnostics.Process", false }, { "CLR.System.Diagnostics.ProcessStartInfo", false },
  { "CLR.System.Reflection.Assembly", false }, { "CLR.System.Reflection", false }, { "CLR.System.Type", false },
  { "CLR.System.AppDomain", false }, { "CLR.System.Activator", false },
  { "CLR.System.Runtime.InteropServices.Marshal", false }, { "CLR.System.Runtime.Loader.AssemblyLoadContext", false },
  { "CLR.System.Net.Http.HttpClient", false }, { "CLR.System.Net.Sockets.Socket", false },
  { "CLR.System.Threading.Thread", false }, { "CLR.System.IO.FileInfo", false }, { "CLR.System.IO.Pipes", false },
  { "CLR.System.Text.StringBuilder", false }, { "CLR.System.Math", false }, { "CLR.Microsoft.Win32", false },
  { "CLR.System.Collections.Generic.List(CLR.System.Type)", false },
  -- The listed kinds of the standard library and the engine's value types.
  { "CLR.System.Collections.Generic.List(CLR.System.Int32)", true },
  { "CLR.System.Collections.Generic.Dictionary(CLR.System.String, CLR.System.Object)", true },
  { "CLR.System.Collections.Specialized.NameValueCollection", true },
  { "CLR.System.DateTime", true }, { "CLR.System.TimeSpan", true }, { "CLR.System.Globalization.CultureInfo", true },
  { "CLR.System.Diagnostics.Stopwatch", true }, { "CLR.System.IO.Compression.ZipArchive", true },
  { "CLR.System.IO.File", true }, { "CLR.System.IO.Directory", true }, { "CLR.System.IO.FileMode", true },
  { "CLR.System.IO.MemoryStream", true }, { "CLR.System.Numerics.Vector2", true },
  -- The host's and the engine's own types, prepared or reflective.
  { "CLR.FileSystem", true }, { "CLR.LuaManager.Instance", true }, { "CLR.CodeReleaseTrial", true },
  { "CLR.Engine.EngineRuntime.Current", true }, { "CLR.Engine.Desktop.DesktopHost", true }, { "CLR.Verdo.Net.HttpClient", true },
  -- No way into reflection from a value scripts hold.
  { "CLR.Engine.EngineRuntime.Current:GetType()", false },
  { "CLR.LuaManager.Instance:GetType()", false },
  { "CLR.System.Collections.Generic.List(CLR.System.Int32)():GetType()", false },
  { "CLR.System.DateTime.Now:GetType()", false },
  { "CLR.System.Diagnostics.Stopwatch.StartNew():GetType()", false },
  { "CLR.System.IO.MemoryStream():GetType()", false },
  { "CLR.System.Globalization.CultureInfo.InvariantCulture:GetType()", false },
  { "CLR.Engine.ComponentRegistry.Assemblies", false },
  { "CLR.Engine.ComponentRegistry.Find('Engine.Component')", false },
  { "CLR.Engine.Lua.LuaState.DefaultReachableTypes", false },
  -- A type value a prepared member hands out is a type table only for a type scripts could name anyway.
  { "CLR.Engine.SceneLoadMode.GetUnderlyingType(CLR.Engine.SceneLoadMode)", true },
}

local wrong = {}
for _, row in ipairs(rows) do
  local expression, expected = row[1], row[2]
  local value, err = reach(expression)
  local reached = value ~= nil
  if reached ~= expected then
    wrong[#wrong + 1] = expression .. (expected and " should be reachable (" .. tostring(err) .. ")" or " should not be reachable (got " .. tostring(value) .. ")")
  end
end

-- Modules come from the host's resolvers and package.preload only; no native libraries.
if package.cpath ~= "" then wrong[#wrong + 1] = "package.cpath is " .. package.cpath end
if #package.searchers ~= 2 then wrong[#wrong + 1] = #package.searchers .. " module searchers" end

if #wrong > 0 then error("script_reach:\n  " .. table.concat(wrong, "\n  "), 0) end
print("script_reach: all checks passed (" .. #rows .. " names)")
