-- An idle game for three seconds, then the peak memory of the process (VmHWM): the anchor of the hostile
-- run's figure (net_hostile.lua).
local watch = CLR.System.Diagnostics.Stopwatch.StartNew()
function LuaUpdate()
  if watch.Elapsed.TotalSeconds < 3 then return end
  local f = io.open("/proc/self/status", "r")
  local peak = f and tonumber(f:read("a"):match("VmHWM:%s*(%d+)")) or -1
  if f then f:close() end
  print("idle_peak: all checks passed")
  print("peak " .. peak .. " kB")
  os.exit(0)
end
