-- Schedules a notification due a few seconds after this run ends, then quits: the desktop shows it
-- while the game is closed. The delay is the first argument in the environment (NOTIFY_DELAY, default 4).
local delay = tonumber(os.getenv("NOTIFY_DELAY") or "") or 4
local manager = CLR.Engine.SceneObject.Find("Notification Manager"):GetComponent(CLR.NotificationManager)
manager:Send("Gem Garden", "Your gems are waiting", delay)
print("scheduled a notification due in " .. delay .. " s")
os.exit(0)
