-- Sound, particles, animation and physics as scripts see them, on the silent sound output (a script run
-- has no window). Run with: dotnet run --project src/Game -- --headless --lua tests/lua/media.lua

local Engine, Audio, Particles, Anim, Phys = CLR.Engine, CLR.Engine.Audio, CLR.Engine.Particles, CLR.Engine.Animation, CLR.Engine.Physics
local V2, V3 = CLR.System.Numerics.Vector2, CLR.System.Numerics.Vector3

local function check(condition, what)
    if not condition then error("check failed: " .. what, 2) end
end

local function frame() coroutine.yield() end

local steps = coroutine.wrap(function()
    -- Events from the package's event file, result codes and the two ways to stop.
    local rm = Audio.RuntimeManager
    check(rm.IsSilent, "a script run plays silently")
    check(rm.PlayDetached("ui/button") == Audio.AudioResult.Ok, "a one-shot plays")
    check(rm.PlayDetached("nope") == Audio.AudioResult.EventNotFound, "an unknown event says so")
    local match = rm.CreateInstance("board/match")
    check(match:SetParameter("combo", 3) == Audio.AudioResult.Ok, "the combo parameter exists")
    check(match:SetParameter("speed", 1) == Audio.AudioResult.ParameterNotFound, "unknown parameters say so")
    check(match:Start() == Audio.AudioResult.Ok, "the match sound starts")
    local music = rm.CreateInstance("music/map")
    local stopped = false
    music.Stopped:Add(function() stopped = true end)
    music:Start()
    frame()
    check(music.IsPlaying, "music plays")
    check(music:Stop(Audio.StopMode.AllowFadeOut) == Audio.AudioResult.Ok, "music fades out")
    check(music.State == Audio.PlaybackState.Stopping, "fading out")
    for _ = 1, 60 do frame() end
    check(stopped and music.State == Audio.PlaybackState.Stopped, "the fade-out ended and told us")

    local bus = rm.GetBus("music")
    bus.Volume = 0.5
    bus:FadeTo(0, 0.5)
    for _ = 1, 31 do frame() end
    check(bus.Volume == 0, "the bus faded to silence")

    -- A clip on a source keeps its time on the silent output.
    local speaker = Engine.SceneObject("Speaker")
    local source = speaker:AddComponent(Audio.AudioSource)
    source.Clip = Engine.EngineRuntime.Current.Resources:Load("Audio/sfx/lose", Audio.AudioClip)
    check(source.Clip ~= nil and source.Clip.Length > 1, "a packaged clip loads")
    source:Play()
    for _ = 1, 30 do frame() end
    check(math.abs(source.Time - 0.5) < 0.02, "half a second played: " .. source.Time)

    -- A particle system with a fixed seed and a burst.
    local sparks = Engine.SceneObject("Sparks")
    local ps = sparks:AddComponent(Particles.ParticleSystem)
    ps.PlayOnStart = false
    ps.AutoRandomSeed = false
    ps.RandomSeed = 5
    ps.EmissionRate = 0
    ps.StartLifetime = V2(1, 1)
    ps:AddBurst(0, 25, 1, 0.01)
    ps.ShapeType = Particles.ShapeType.Circle
    ps.ColorOverLifetime = Particles.Gradient.Even({ Engine.Color.White, Engine.Color.Clear })
    sparks:AddComponent(Particles.ParticleSystemRenderer)
    ps:Play()
    frame() -- a component added this frame is first updated on the next one
    frame()
    check(ps.ParticleCount == 25, "the burst emitted 25: " .. ps.ParticleCount)
    for _ = 1, 65 do frame() end
    check(ps.ParticleCount == 0, "they lived one second")

    local curve = Anim.AnimationCurve.Linear(0, 0, 2, 10)
    check(curve:Evaluate(1) == 5, "curves evaluate")

    -- Physics: the hit record.
    local wall = Engine.SceneObject("Wall")
    wall.Transform.LocalPosition = V3(4, 0, 0)
    wall:AddComponent(Phys.BoxCollider).Size = V3(2, 2, 1)
    local hit = CLR.RaycastWithHit.Raycast(Phys.Ray(V3(0, 0, 0), V3(1, 0, 0)))
    check(hit.Collider ~= nil and math.abs(hit.Distance - 3) < 1e-4, "the wall is hit 3 units away")
    local miss = CLR.RaycastWithHit.Raycast(Phys.Ray(V3(0, 5, 0), V3(1, 0, 0)))
    check(miss.Collider == nil and miss.Distance == 0, "a miss gives an empty record")

    print("media: all checks passed")
    os.exit(0)
end)

function LuaUpdate()
    steps()
end
