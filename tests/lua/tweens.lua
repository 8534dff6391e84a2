-- Tweens from scripts: shortcuts on components, settings as plain calls, sequences, delayed calls,
-- kill and complete, Lua callbacks. A --lua run steps frames of exactly 1/60 s.
-- Run with: dotnet run --project src/Game -- --headless --lua tests/lua/tweens.lua

local T = CLR.Engine.Tweening
local Tweens, Ease, LoopMode = T.Tweens, T.Ease, T.LoopMode
local V2, V3 = CLR.System.Numerics.Vector2, CLR.System.Numerics.Vector3

local function near(a, b) return math.abs(a - b) < 0.02 end

local mover = CLR.Engine.SceneObject("tween mover").Transform
local other = CLR.Engine.SceneObject("tween other").Transform
local walker = CLR.Engine.SceneObject("tween walker").Transform
local panel = CLR.Engine.SceneObject.CreateUI("tween panel")
local rect = panel.RectTransform
local image = panel:AddComponent(CLR.Engine.UI.Image)

local frame = 0
local events = {}
local function mark(name) events[#events + 1] = name .. "@" .. frame end

-- Started in the update of frame 1: a tween moves in the same frame's tween phase, so a 0.5 s tween
-- (30 frames) has its end value after frame 30 and its completion runs in frame 30.
local move, seq, fade, spin, size, killed, completed

local checks = {
  [1] = function()
    move = mover:TweenPosition(V3(60, 0, 0), 0.5):WhenDone(function() mark("move done") end)
    fade = image:TweenFade(0, 0.25):WithEase(Ease.InQuad)
    spin = mover:TweenRotation(90, 1):WithLoops(2, LoopMode.BackAndForth)
    size = rect:TweenSize(V2(200, 100), 0.5):WithDelay(0.5)
    -- A sequence: anchored move, a callback, an interval, a scale; then the whole sequence completes.
    seq = Tweens.Sequence()
    seq:Append(rect:TweenAnchoredPosition(V2(0, 30), 0.25))
    seq:AppendCall(function() mark("sequence callback") end)
    seq:AppendPause(0.25)
    seq:Append(mover:TweenScale(2, 0.25))
    seq:WhenDone(function() mark("sequence done") end)
    walker:TweenPath({ V3(10, 0, 0), V3(10, 10, 0) }, 0.5, T.PathType.Linear)
    Tweens.DelayedCall(0.1, function() mark("delayed") end)
    killed = rect:TweenSize(V2(10, 10), 10):WithId("doomed"):WhenKilled(function() mark("killed") end)
    completed = other:TweenPosition(V3(-5, 0, 0), 10):WithId("finish")
    assert(Tweens.HasTweens("doomed") and Tweens.HasTweens(mover))
  end,
  [2] = function()
    assert(near(mover.LocalPosition.X, 2), "one frame of 30: " .. mover.LocalPosition.X)
  end,
  [15] = function()
    assert(near(mover.LocalPosition.X, 28), "half way minus a frame: " .. mover.LocalPosition.X)
    assert(near(image.Color.A, 1 - (14 / 15) ^ 2), "in-quad fade after 14 of 15 frames: " .. image.Color.A)
  end,
  [16] = function()
    assert(near(image.Color.A, 0) and not fade.IsActive, "a 15-frame fade is over after frame 15")
    assert(near(rect.AnchoredPosition.Y, 30))
    assert(near(walker.LocalPosition.X, 10) and near(walker.LocalPosition.Y, 0), "half the path length is the first corner")
    assert(Tweens.Kill("doomed") == 1)
    assert(not killed.IsActive and not Tweens.HasTweens("doomed"))
  end,
  [30] = function()
    assert(not size.HasStarted, "the size tween still waits out its delay")
  end,
  [31] = function()
    assert(near(mover.LocalPosition.X, 60) and not move.IsActive, "the end value after the last frame")
    assert(near(walker.LocalPosition.X, 10) and near(walker.LocalPosition.Y, 10), "the path's last point")
    completed:Complete()
    assert(near(other.LocalPosition.X, -5) and not completed.IsActive, "complete jumps to the end value")
  end,
  [61] = function()
    assert(near(rect.SizeOffset.X, 200) and near(rect.SizeOffset.Y, 100), "delay 0.5 s + 0.5 s")
    assert(near(mover.LocalRotation, 90), "the first yoyo loop ends at the end value: " .. mover.LocalRotation)
    assert(near(mover.LocalScale.X, 2) and not seq.IsActive)
  end,
  [121] = function()
    assert(near(mover.LocalRotation, 0) and not spin.IsActive, "the yoyo comes back: " .. mover.LocalRotation)
    local got = table.concat(events, ",")
    local want = "delayed@6,sequence callback@15,killed@16,move done@30,sequence done@45"
    assert(got == want, "events: " .. got)
    assert(Tweens.ActiveCount == 0, "all tweens ended: " .. Tweens.ActiveCount)
    print("tweens: all checks passed")
    os.exit(0)
  end,
}

function LuaUpdate()
  frame = frame + 1
  local check = checks[frame]
  if check then check() end
end
