-- Tweens for the game's animations, made with the engine's tweens: a value runs from 0 to 1 over a
-- duration, eased, after an optional delay, and a function applies it each frame. The engine advances
-- them once a frame in its tween phase (after the scripts' updates, before the UI events and the
-- drawing) by the scaled frame time; a tween made during a frame's updates takes its first step in the
-- same frame, one made later (a click, another tween's callback) in the next. An error in one of the
-- functions ends that tween and reaches the host like any script error.
-- Tweens carry a tag (a screen, a tile) so that everything belonging to something leaving can be
-- stopped; a tag that is a scene object also stops its tweens when it is destroyed.

local T = CLR.Engine.Tweening
local Tweens, Ease, LoopMode = T.Tweens, T.Ease, T.LoopMode

local tween = {}

-- The ease curves by the names the game uses.
local EASES = {
    linear = Ease.Linear,
    inQuad = Ease.InQuad, outQuad = Ease.OutQuad, inOutQuad = Ease.InOutQuad,
    inCubic = Ease.InCubic, outCubic = Ease.OutCubic,
    outBack = Ease.OutBack, outBounce = Ease.OutBounce,
    outSine = Ease.OutSine, inOutSine = Ease.InOutSine,
}

local function zero() return 0 end
local function nothing() end

--- Starts a tween. options: { duration, delay, ease (a name of EASES; outQuad when left out), start
--- (called once when the delay is over), update (called with the eased value 0..1), done, tag,
--- loop (true: restart for ever), yoyo (with loop: run back and forth) }. Returns the engine's tween
--- (pass it to `kill`).
function tween.run(options)
    local ease = EASES[options.ease or "outQuad"]
    if not ease then error("tween.run: no ease named '" .. tostring(options.ease) .. "'", 2) end
    local start = options.start
    -- The engine reads a tween's start value once, when its delay is over and it first plays: the
    -- moment `start` is for. The value runs from that 0 to 1.
    local from = start and function() start(); return 0 end or zero
    local t = Tweens.To(from, options.update or nothing, 1, math.max(options.duration or 0, 0)):WithEase(ease)
    if (options.delay or 0) > 0 then t:WithDelay(options.delay) end
    if options.loop then t:WithLoops(-1, options.yoyo and LoopMode.BackAndForth or LoopMode.Restart) end
    if options.done then t:WhenDone(options.done) end
    if options.tag ~= nil then t:WithTarget(options.tag) end
    return t
end

--- Calls `fn` after `seconds`.
function tween.delay(seconds, fn, tag)
    local t = Tweens.DelayedCall(math.max(seconds or 0, 0), fn)
    if tag ~= nil then t:WithTarget(tag) end
    return t
end

--- Stops a tween (its `done` is not called).
function tween.kill(t)
    if t then t:Kill() end
end

--- Stops every tween with this tag (their `done` is not called).
function tween.killTag(tag)
    if tag ~= nil then Tweens.Kill(tag) end
end

--- Whether a running tween will end by itself (endless loops left out): the game is still moving.
function tween.anyEnding()
    return Tweens.AnyEnding
end

--- Holds everything that runs on the game's time where it stands: tweens, particles, animations
--- (screenshots of a moment in play).
function tween.hold()
    CLR.Engine.Clock.TimeScale = 0
end

return tween
