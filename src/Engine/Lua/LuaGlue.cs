namespace Engine.Lua;

/// <summary>
/// The Lua half of the bridge, compiled once per state. Host functions never raise Lua errors
/// themselves (a Lua error is a longjmp, and jumping over managed frames is not allowed); a host
/// function that fails returns the private sentinel followed by the message, and the small Lua
/// closures here turn that into a real <c>error</c> at the caller's level.
/// </summary>
internal static class LuaGlue
{
    public const string ChunkName = "=bridge";

    public const string Source = """
local S, hostlog, hostexit, hostsearch = ...
local error, select, tostring, setmetatable = error, select, tostring, setmetatable
local concat = table.concat
local G = {}

local function check(r, ...)
  if r == S then error((...), 2) end
  return r, ...
end

function G.wrap(f)
  return function(...)
    local r, e = f(...)
    if r == S then error(e, 2) end
    return r
  end
end

function G.wrapn(f)
  return function(...) return check(f(...)) end
end

function G.instance(name, methods, getters, setters, index, newindex, gc, eq, tostr, len, call)
  local mt = { __name = name, __metatable = name, __gc = gc }
  mt.__index = function(o, k)
    local m = methods[k]
    if m ~= nil then return m end
    local g = getters[k]
    local r, e
    if g ~= nil then r, e = g(o) else r, e = index(o, k) end
    if r == S then error(e, 2) end
    return r
  end
  mt.__newindex = function(o, k, v)
    local s = setters[k]
    local r, e
    if s ~= nil then r, e = s(o, v) else r, e = newindex(o, k, v) end
    if r == S then error(e, 2) end
  end
  mt.__eq = function(a, b)
    local r, e = eq(a, b)
    if r == S then error(e, 2) end
    return r
  end
  mt.__tostring = function(o)
    local r, e = tostr(o)
    if r == S then error(e, 2) end
    return r
  end
  mt.__len = function(o)
    local r, e = len(o)
    if r == S then error(e, 2) end
    return r
  end
  mt.__call = function(o, ...) return check(call(o, ...)) end
  return mt
end

function G.typetable(t, name, getters, setters, index, newindex, ctor)
  setmetatable(t, {
    __name = name,
    __metatable = name,
    __index = function(_, k)
      local g = getters[k]
      local r, e
      if g ~= nil then r, e = g(t) else r, e = index(t, k) end
      if r == S then error(e, 2) end
      return r
    end,
    __newindex = function(_, k, v)
      local s = setters[k]
      local r, e
      if s ~= nil then r, e = s(t, v) else r, e = newindex(t, k, v) end
      if r == S then error(e, 2) end
    end,
    __call = function(_, ...)
      local r, e = ctor(...)
      if r == S then error(e, 2) end
      return r
    end,
    __tostring = function() return name end,
  })
  return t
end

function G.namespace(path, resolve)
  return setmetatable({}, {
    __name = "namespace",
    __index = function(t, k)
      local r, e = resolve(t, path, k)
      if r == S then error(e, 2) end
      return r
    end,
    __tostring = function() return path == "" and "CLR" or ("namespace " .. path) end,
  })
end

print = function(...)
  local n = select('#', ...)
  local parts = {}
  for i = 1, n do parts[i] = tostring((select(i, ...))) end
  local r, e = hostlog(concat(parts, "\t"))
  if r == S then error(e, 2) end
end

local exitmt = { __name = "exit", __tostring = function(x) return "os.exit(" .. tostring(x.code) .. ")" end }
G.exitmt = exitmt
os.exit = function(code)
  local r, e = hostexit(code)
  if r == S then error(e, 2) end
  error(setmetatable({ code = r }, exitmt), 0)
end

table.insert(package.searchers, 1, function(name) return check(hostsearch(name)) end)

return G
""";
}
