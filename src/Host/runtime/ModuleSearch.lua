-- Modules come only from the host's resolvers (downloaded, packaged and copied code, all checked by the
-- code update) and from package.preload. Lua's own searchers would also load .lua files and native
-- libraries from the working directory and the system's library paths, past every check.
-- The bridge puts the host's resolvers first, before Lua's own searchers.
local searchers = package.searchers
local host = searchers[1]
assert(type(host) == "function", "the host's module resolvers are not the first module searcher")

local preload = package.preload
local function preloaded(name)
  local loader = preload[name]
  if loader == nil then return "\n\tno field package.preload['" .. name .. "']" end
  return loader, ":preload:"
end

for i = #searchers, 1, -1 do searchers[i] = nil end
searchers[1] = host
searchers[2] = preloaded
package.path = ""
package.cpath = ""
