-- Starts the crash reporter and forces a native crash: the process dies of the fault, after the reporter has
-- written its report. Run with: dotnet run --project src/Game -- --headless --lua tests/lua/forced_crash.lua

local _ = CLR.FennorHelper.Instance -- starts the crash-reporting SDK
print("forced_crash: reporter started, crashing now")
CLR.InGameProfiler.Crash()
print("forced_crash: still alive")
os.exit(0)
