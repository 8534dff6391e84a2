-- What scripts see of Lua's standard libraries, run once per state after the bridge has taken what it
-- needs (the bridge keeps its own references to debug.sethook and the rest).
--
-- Scripts come from the package and the code update; a script that reached past the host could run
-- programs or native code. Gone therefore: os.execute, io.popen, package.loadlib and the searchers of
-- native libraries; binary chunks (hand-made bytecode can break the interpreter's memory safety), so
-- load, loadfile and dofile take text only; and the debug library but for traceback and getinfo, which
-- error reports use. The rest (files through io and os.remove/rename, os.getenv, os.time, collectgarbage,
-- coroutines, string, table, math, utf8) stays as Lua has it: it is what the game's scripts use, and the
-- host's own file access (FileSystem) reaches the same files.
--
-- Returns the whole debug library, which the state keeps out of the scripts' reach.

local whole = debug
local rawload, rawloadfile, select, error, type = load, loadfile, select, error, type

os.execute = nil
io.popen = nil
package.loadlib = nil
package.cpath = ""

-- The bridge put the host's resolver first: host, preload, Lua files, native libraries, native roots.
local searchers = package.searchers
assert(#searchers == 5, "unexpected module searchers")
searchers[5] = nil
searchers[4] = nil

local function textmode(mode)
  if mode ~= nil and mode ~= "t" then
    if type(mode) == "string" and not mode:find("b", 1, true) then return mode end
    error("binary chunks are not loaded (mode 't' only)", 3)
  end
  return "t"
end

load = function(chunk, name, mode, ...)
  -- An explicit nil environment is not the same as none, so the count of arguments decides.
  if select("#", ...) > 0 then return rawload(chunk, name, textmode(mode), ...) end
  return rawload(chunk, name, textmode(mode))
end

loadfile = function(filename, mode, ...)
  if select("#", ...) > 0 then return rawloadfile(filename, textmode(mode), ...) end
  return rawloadfile(filename, textmode(mode))
end

dofile = function(filename)
  local f, message = rawloadfile(filename, "t")
  if f == nil then error(message, 2) end
  return f()
end

debug = { traceback = whole.traceback, getinfo = whole.getinfo }
package.loaded.debug = debug

return whole
