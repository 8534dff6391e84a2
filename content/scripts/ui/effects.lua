-- Feedback on the board drawn with the engine's images and tweens: bursts of small sparks on every clear,
-- a shake of the board on big blasts, confetti over a win. Sound and engine particles come in through
-- `effects.hooks`: each feedback point calls its hook (when set) with what happened, so another module can
-- add a sound or a particle system without touching the board screen.

local class = require("core.class")
local tween = require("core.tween")
local kit = require("ui.kit")

local Color = kit.Color

local Effects = class.new("Effects")

--- Optional functions called at each feedback point: burst(cell, color), shake(strength), confetti(),
--- cascade(step), bonus(), win(), lose().
Effects.hooks = {}

local function hook(name, ...)
    local f = Effects.hooks[name]
    if f then f(...) end
end
Effects.hook = hook

function Effects:ctor(screen)
    self.screen = screen
    self.pool = {}
end

function Effects:spark()
    local p = table.remove(self.pool)
    if p then p.so:SetActive(true); return p end
    local so, img = kit.image("Spark", self.screen.effectLayer, "Textures/Game/particle_dot", { size = { 26, 26 }, raycast = false })
    return { so = so, img = img }
end

--- A burst of `n` sparks flying out of a cell.
function Effects:burst(cell, color, n)
    local screen = self.screen
    local x, y = screen:cellPos(cell)
    hook("burst", cell, color)
    for k = 1, n do
        local p = self:spark()
        local angle = (cell * 1.618 + k * 2 * math.pi / n) % (2 * math.pi)
        local reach = screen.cell * (0.6 + 0.25 * ((cell + k) % 3))
        local dx, dy = math.cos(angle) * reach, math.sin(angle) * reach
        p.img.Color = color
        tween.run({ duration = 0.45, ease = "outCubic", tag = screen.tag,
            update = function(q)
                kit.setPos(p.so, x + dx * q, y + dy * q - 30 * q * q)
                kit.setScale(p.so, 1.1 - q)
            end,
            done = function() p.so:SetActive(false); self.pool[#self.pool + 1] = p end })
    end
end

--- Shakes the board frame for a moment; stronger for bigger blasts.
function Effects:shake(strength)
    local screen = self.screen
    local frame = screen.boardFrame
    local x0, y0 = kit.getPos(frame)
    hook("shake", strength)
    tween.run({ duration = 0.35, tag = screen.tag,
        update = function(q)
            local a = strength * (1 - q)
            kit.setPos(frame, x0 + math.sin(q * 47) * a, y0 + math.cos(q * 39) * a)
        end,
        done = function() kit.setPos(frame, x0, y0) end })
end

--- After a cascade round: a shake when specials went off together or many tiles went at once.
function Effects:onCascade(step)
    hook("cascade", step)
    local blasts = #step.blasts
    if blasts >= 2 or #step.cleared >= 15 then self:shake(math.min(24, 6 + 3 * blasts + #step.cleared // 6)) end
end

--- Confetti falling over the whole screen, above the windows; it finishes falling even when the screen
--- changes meanwhile, and then goes.
function Effects:confetti(parent)
    hook("confetti")
    local holder = kit.node("Confetti", parent, kit.FILL)
    local colors = { Color(1, 0.35, 0.45, 1), Color(0.4, 0.7, 1, 1), Color(0.45, 1, 0.55, 1), Color(1, 0.9, 0.3, 1), Color(0.85, 0.5, 1, 1) }
    local last = 0
    for k = 1, 60 do
        local x = ((k * 137) % 720) - 360
        local so, img = kit.image("Piece", holder, "Textures/Game/cell_light", { pos = { x, 700 }, size = { 16, 26 }, raycast = false })
        img.Color = colors[k % #colors + 1]
        local drift, spin, delay = ((k * 53) % 120) - 60, ((k * 31) % 720) - 360, (k % 30) * 0.08
        last = math.max(last, delay + 3.0)
        tween.run({ duration = 3.0, delay = delay, tag = holder,
            update = function(q)
                kit.setPos(so, x + drift * q + math.sin(q * 9 + k) * 20, 700 - 1450 * q)
                so.Transform.LocalRotation = spin * q
            end })
    end
    tween.delay(last, function() kit.destroy(holder) end, holder)
end

return Effects
