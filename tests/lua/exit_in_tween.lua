-- os.exit(code) from a tween's callback ends the run with that code, like one from a frame callback.
CLR.Engine.Tweening.Tweens.DelayedCall(0.05, function() os.exit(5) end)
function LuaUpdate() end
