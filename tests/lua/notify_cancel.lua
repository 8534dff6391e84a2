-- CancelAll right after each Send of a notification due at once: nothing may stay on the desktop, also
-- when the desktop's service has not yet answered the notification when it is cancelled. Then, with
-- NOTIFY_CANCEL_ONLY set, only CancelAll (what the game does at sign-in): it closes what was shown while the
-- game was closed.
local manager = CLR.Engine.SceneObject.Find("Notification Manager"):GetComponent(CLR.NotificationManager)

local function run()
  if os.getenv("NOTIFY_CANCEL_ONLY") then
    manager:CancelAll()
    print("cancelled")
    os.exit(0)
  end
  for i = 1, 5 do
    manager:Send("Gem Garden", "cancelled at once " .. i, 0)
    coroutine.yield() -- shown in this frame: the call to the desktop's service is on its way
    manager:CancelAll()
  end
  print("sent and cancelled 5")
  os.exit(0)
end

local steps = coroutine.wrap(run)
function LuaUpdate() steps() end
