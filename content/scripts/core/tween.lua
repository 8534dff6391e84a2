-- Tweens for the game's animations: a value runs from 0 to 1 over a duration, eased, after an optional
-- delay, and a function applies it each frame. Driven once per frame from the entry script's update.
-- Tweens carry a tag (a screen, a tile) so that everything belonging to something leaving can be stopped.

local tween = {}

local active = {}
local pending = {}
tween.frozen = false -- set to hold every tween where it stands (screenshots of a moment in play)

local ease = {}
tween.ease = ease
function ease.linear(t) return t end
function ease.inQuad(t) return t * t end
function ease.outQuad(t) return 1 - (1 - t) * (1 - t) end
function ease.inOutQuad(t) return t < 0.5 and 2 * t * t or 1 - (-2 * t + 2) ^ 2 / 2 end
function ease.outCubic(t) return 1 - (1 - t) ^ 3 end
function ease.inCubic(t) return t * t * t end
function ease.outBack(t)
    local c1 = 1.70158
    local c3 = c1 + 1
    return 1 + c3 * (t - 1) ^ 3 + c1 * (t - 1) ^ 2
end
function ease.outBounce(t)
    local n, d = 7.5625, 2.75
    if t < 1 / d then return n * t * t
    elseif t < 2 / d then t = t - 1.5 / d; return n * t * t + 0.75
    elseif t < 2.5 / d then t = t - 2.25 / d; return n * t * t + 0.9375
    else t = t - 2.625 / d; return n * t * t + 0.984375 end
end
function ease.outSine(t) return math.sin(t * math.pi / 2) end
function ease.inOutSine(t) return -(math.cos(math.pi * t) - 1) / 2 end

--- Starts a tween. options: { duration, delay, ease (function or name), start (called once when the delay
--- is over), update (called with the eased value 0..1), done, tag, loop (true: restart for ever),
--- yoyo (with loop: run back and forth) }. Returns the tween record (pass it to `kill`).
function tween.run(options)
    local t = {
        duration = math.max(options.duration or 0, 0),
        delay = options.delay or 0,
        ease = type(options.ease) == "function" and options.ease or ease[options.ease or "outQuad"] or ease.outQuad,
        start = options.start, update = options.update, done = options.done, tag = options.tag,
        loop = options.loop, yoyo = options.yoyo,
        elapsed = 0, started = false, dead = false, forward = true,
    }
    pending[#pending + 1] = t
    return t
end

--- Calls `fn` after `seconds`.
function tween.delay(seconds, fn, tag)
    return tween.run({ duration = 0, delay = seconds, done = fn, tag = tag })
end

function tween.kill(t)
    if t then t.dead = true end
end

--- Stops every tween with this tag (its `done` is not called).
function tween.killTag(tag)
    for _, t in ipairs(active) do if t.tag == tag then t.dead = true end end
    for _, t in ipairs(pending) do if t.tag == tag then t.dead = true end end
end

function tween.count()
    local n = 0
    for _, t in ipairs(active) do if not t.dead then n = n + 1 end end
    for _, t in ipairs(pending) do if not t.dead then n = n + 1 end end
    return n
end

--- How many live tweens will end by themselves (endless loops left out).
function tween.ending()
    local n = 0
    for _, t in ipairs(active) do if not t.dead and not t.loop then n = n + 1 end end
    for _, t in ipairs(pending) do if not t.dead and not t.loop then n = n + 1 end end
    return n
end

--- Whether any live tween carries this tag.
function tween.busy(tag)
    for _, t in ipairs(active) do if not t.dead and t.tag == tag then return true end end
    for _, t in ipairs(pending) do if not t.dead and t.tag == tag then return true end end
    return false
end

local function step(t, dt)
    if t.delay > 0 then
        t.delay = t.delay - dt
        if t.delay > 0 then return false end
        dt = -t.delay
        t.delay = 0
    end
    if not t.started then
        t.started = true
        if t.start then t.start() end
        if t.dead then return true end
    end
    t.elapsed = t.elapsed + dt
    local k = t.duration > 0 and math.min(t.elapsed / t.duration, 1) or 1
    if t.update then
        local v = t.forward and k or 1 - k
        t.update(t.ease(v))
    end
    if k >= 1 then
        if t.loop and not t.dead then
            t.elapsed = 0
            if t.yoyo then t.forward = not t.forward end
            return false
        end
        if t.done and not t.dead then t.done() end
        return true
    end
    return false
end

--- Advances every tween by dt seconds.
function tween.update(dt)
    if tween.frozen then return end
    for i = 1, #pending do active[#active + 1] = pending[i]; pending[i] = nil end
    local n, w = #active, 0
    for i = 1, n do
        local t = active[i]
        local finished = t.dead or step(t, dt)
        if not finished then
            w = w + 1
            active[w] = t
        end
    end
    for i = w + 1, n do active[i] = nil end
end

function tween.clear()
    active, pending = {}, {}
end

return tween
