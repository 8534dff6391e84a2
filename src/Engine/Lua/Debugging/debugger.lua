-- The Lua half of the script debugger, compiled once per state it attaches to. It returns a table of
-- helpers the debugger calls with lua_pcall; none of them is reachable from the scripts.
local load, pcall, xpcall, select, setmetatable, rawget, rawset, tostring, type, next =
  load, pcall, xpcall, select, setmetatable, rawget, rawset, tostring, type, next
local pack, concat = table.pack, table.concat
local D = {}

-- An environment for code evaluated in a frame: the frame's locals and upvalues (names in `declared`,
-- values in `values`) first, then the frame's _ENV. Assignments to them are kept in `changed` for the
-- debugger to write back into the frame.
function D.env(values, declared, fenv, changed)
  return setmetatable({}, {
    __index = function(_, k)
      if declared[k] then return values[k] end
      return fenv[k]
    end,
    __newindex = function(_, k, v)
      if declared[k] then
        values[k] = v
        changed[k] = true
      else
        fenv[k] = v
      end
    end,
  })
end

-- Compiles `code` as an expression, else as statements, and runs it in `env`. Returns the results packed
-- (n = count), or raises Lua's message.
function D.eval(code, env)
  local f, err = load("return " .. code, "=(debugger)", "t", env)
  if not f then
    f, err = load(code, "=(debugger)", "t", env)
  end
  if not f then error(err, 0) end
  return pack(f())
end

-- tostring without failing (a __tostring that raises gives the type).
function D.describe(v)
  local ok, s = pcall(tostring, v)
  if ok and type(s) == "string" then return s end
  return type(v)
end

function D.get(o, k) return o[k] end

function D.set(o, k, v) o[k] = v end

-- A message handler that tells `observe` of the error first; the tail call leaves the frames as the
-- plain handler expects them (level 2 is still the function that raised).
function D.observing_handler(plain, observe)
  return function(e)
    observe(e)
    return plain(e)
  end
end

-- Makes pcall and xpcall report the errors they catch to `handler` (at the point of the error, frames
-- intact) and returns the two functions they replaced.
function D.watch_pcall(g, handler)
  local plain, plainx = g.pcall, g.xpcall
  g.pcall = function(f, ...) return xpcall(f, handler, ...) end
  g.xpcall = function(f, h, ...)
    return xpcall(f, function(e)
      handler(e)
      return h(e)
    end, ...)
  end
  return plain, plainx
end

function D.unwatch_pcall(g, plain, plainx)
  g.pcall, g.xpcall = plain, plainx
end

-- Makes load, loadfile and dofile tell `note` the name of each chunk they are asked to compile (and the
-- text of one given as a string) before they compile it. Each calls the function it replaces as a tail
-- call, so the levels of the errors those raise are unchanged.
function D.watch_loads(g, note)
  local load, loadfile, dofile = g.load, g.loadfile, g.dofile
  if load then
    g.load = function(chunk, name, ...)
      if type(name) == "string" then
        if type(chunk) == "string" then note(name, chunk) else note(name) end
      end
      return load(chunk, name, ...)
    end
  end
  if loadfile then
    g.loadfile = function(filename, ...)
      if type(filename) == "string" then note("@" .. filename) end
      return loadfile(filename, ...)
    end
  end
  if dofile then
    g.dofile = function(filename)
      if type(filename) == "string" then note("@" .. filename) end
      return dofile(filename)
    end
  end
end

return D
