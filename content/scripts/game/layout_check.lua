-- A check of the layout in the window as it is: every element of the screen and its windows that is shown
-- lies inside the window's visible area. Started by GEM_LAYOUT_CHECK (see game.jump); the result goes to
-- the log as one "[Layout] …" line, for the window tests and for checking a new screen by hand.

local check = {}

-- Effects fly about on purpose; the map's content scrolls beyond the screen on purpose.
local SKIP = { Spark = true, Confetti = true, Blast = true, Sparkle = true, Content = true, Toasts = true }

local function walk(transform, visit)
    local so = transform.SceneObject
    if not so.ActiveInTree or SKIP[so.Name] then return end
    visit(so)
    for i = 0, transform.ChildCount - 1 do walk(transform:GetChild(i), visit) end
end

--- The shown elements under `root` that reach outside the screen, as "name (x, y, w, h)" texts.
function check.outside(root)
    local W, H = CLR.Engine.Drawing.Screen.Width, CLR.Engine.Drawing.Screen.Height
    local bad, count = {}, 0
    walk(root.Transform, function(so)
        local rt = so.RectTransform
        if not rt then return end
        local b = rt.WorldBounds
        if b.Width < 1 or b.Height < 1 then return end
        count = count + 1
        if b.X < -1 or b.Y < -1 or b.XMax > W + 1 or b.YMax > H + 1 then
            bad[#bad + 1] = string.format("%s (%.0f, %.0f, %.0f x %.0f)", so.Name, b.X, b.Y, b.Width, b.Height)
        end
    end)
    return bad, count, W, H
end

--- The board screen's buttons that belong to the HUD but lie beyond its sides (in a window much wider than
--- the layout, a button anchored to the screen's edge leaves the HUD behind), as "name" texts.
function check.awayFromHud(root)
    local hud, away = nil, {}
    walk(root.Transform, function(so) if so.Name == "HUD" then hud = so end end)
    if not hud then return away end
    local h = hud.RectTransform.WorldBounds
    walk(root.Transform, function(so)
        if so.Name == "Pause" and so.RectTransform then
            local b = so.RectTransform.WorldBounds
            if b.X < h.X - 1 or b.XMax > h.XMax + 1 then away[#away + 1] = so.Name end
        end
    end)
    return away
end

function check.report(app)
    local bad, count, W, H = check.outside(app.canvasObject)
    for _, name in ipairs(check.awayFromHud(app.canvasObject)) do bad[#bad + 1] = name .. " away from the HUD" end
    if #bad == 0 then
        print(string.format("[Layout] %dx%d: all %d elements inside", W, H, count))
    else
        print(string.format("[Layout] %dx%d: %d of %d elements outside: %s", W, H, #bad, count, table.concat(bad, "; ")))
    end
end

return check
