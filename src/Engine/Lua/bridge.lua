-- The Lua half of the bridge, compiled once per state with five host functions as arguments.
--
-- Host functions never call lua_error themselves: a Lua error is a longjmp, and jumping over managed
-- frames is not allowed. A failing host function instead stores its message, sets a return hook on the
-- running thread and returns normally. As soon as it has returned (no managed frame left), Lua's own hook
-- dispatcher calls raise below, which puts the thread's own hook back and raises the message, with the
-- position of the Lua code that made the call already in front of it. The success path pays nothing:
-- host functions are plain C functions in Lua, without wrapper closures.

local hostlog, hostexit, hostsearch, take, restorehook = ...
local error, select, tostring, setmetatable, pairs, rawget = error, select, tostring, setmetatable, pairs, rawget
local traceback, type, rawequal = debug.traceback, type, rawequal
local concat = table.concat
local G = {}

-- The error value raise gave the last failing host function (the host keeps that function's exception).
local hosterror

function G.raise()
  restorehook()
  hosterror = take()
  error(hosterror, 0)
end

-- The message handler of the host's protected calls: a text (or number) error becomes an error record
-- with the message, the traceback from where it was raised, and whether it is the very error value raised
-- for the last failing host function (raised by raise, or caught by a script and passed on as it was):
-- then the host exception belongs to it. Other error values stay as they are.
local errormt = { __name = "host error record" }
G.errormt = errormt
function G.errorhandler(e)
  local t = type(e)
  if t == "nil" then
    e = "(error object is a nil value)"
  elseif t ~= "string" and t ~= "number" then
    return e
  end
  local host = hosterror ~= nil and rawequal(e, hosterror)
  -- Levels of the traceback: 1 this handler, 2 the function that raised.
  return setmetatable({ message = tostring(e), traceback = traceback(nil, 2), host = host }, errormt)
end

function G.instance(name, index, newindex, gc, eq, tostr, len, call, ops)
  local mt = {
    __name = name,
    __metatable = name,
    __gc = gc,
    __index = index,
    __newindex = newindex,
    __eq = eq,
    __tostring = tostr,
    __len = len,
    __call = call,
  }
  for k, f in pairs(ops) do mt[k] = f end
  return mt
end

function G.typetable(t, name, getters, setters, index, newindex, ctor)
  return setmetatable(t, {
    __name = name,
    __metatable = name,
    __index = function(_, k)
      local g = getters[k]
      if g ~= nil then return g(t) end
      return index(t, k)
    end,
    __newindex = function(_, k, v)
      local s = setters[k]
      if s ~= nil then return s(t, v) end
      return newindex(t, k, v)
    end,
    __call = function(_, ...) return ctor(...) end,
    __tostring = function() return name end,
  })
end

function G.namespace(path, resolve)
  return setmetatable({}, {
    __name = "namespace",
    __index = function(t, k) return resolve(t, path, k) end,
    __tostring = function() return path == "" and "CLR" or ("namespace " .. path) end,
  })
end

print = function(...)
  local n = select('#', ...)
  local parts = {}
  for i = 1, n do parts[i] = tostring((select(i, ...))) end
  hostlog(concat(parts, "\t"))
end

-- The metatable of list copies (elements at 0 .. n - 1, as host lists are indexed): # is their count.
G.listcopy = {
  __name = "list copy",
  __len = function(t) return rawget(t, "Count") or rawget(t, "Length") end,
}

local exitmt = { __name = "exit", __tostring = function(x) return "os.exit(" .. tostring(x.code) .. ")" end }
G.exitmt = exitmt
os.exit = function(code)
  error(setmetatable({ code = hostexit(code) }, exitmt), 0)
end

table.insert(package.searchers, 1, hostsearch)

return G
