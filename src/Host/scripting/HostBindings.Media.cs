using Engine.Lua;

// Sound, particles, animation, physics and materials for scripts (prepared bindings, no reflection).
// From a script:
//     local audio = CLR.Engine.Audio.RuntimeManager
//     audio.PlayOneShot("event:/ui/button")
//     local match = audio.CreateInstance("event:/board/match")
//     match:SetParameter("combo", 3); match:Start(); match:Release()
//     audio.GetBus("bus:/music").Volume = 0.5
//     local sparks = obj:GetComponent(typeof(CLR.Engine.Particles.ParticleSystem)); sparks:Emit(20)
//     animator:SetTrigger("show")
//     local hit = CLR.RaycastWithHit.Raycast(CLR.Engine.Physics.Ray(origin, direction))
//     camera.TargetTexture = CLR.Engine.Drawing.RenderTexture(256, 256); image.Sprite = camera.TargetTexture:CreateSprite()
//     image.Sprite = resources:Load("Atlases/GalleryIcons", CLR.Engine.Drawing.SpriteAtlas):GetSprite("heart")
[LuaBind(typeof(Engine.Audio.AudioClip))]
[LuaBind(typeof(Engine.Audio.AudioSource))]
[LuaBind(typeof(Engine.Audio.PlaybackState))]
[LuaBind(typeof(Engine.Audio.StudioSystem))]
[LuaBind(typeof(Engine.Audio.AudioBus))]
[LuaBind(typeof(Engine.Audio.EventDescription))]
[LuaBind(typeof(Engine.Audio.EventInstance))]
[LuaBind(typeof(Engine.Audio.EventEmitter))]
[LuaBind(typeof(Engine.Audio.EventListener))]
[LuaBind(typeof(Engine.Audio.RuntimeManager))]
[LuaBind(typeof(Engine.Audio.AudioResult))]
[LuaBind(typeof(Engine.Audio.StopMode))]
[LuaBind(typeof(Engine.Particles.ParticleSystem))]
[LuaBind(typeof(Engine.Particles.ParticleSystemRenderer))]
[LuaBind(typeof(Engine.Particles.UIParticleRenderer))]
[LuaBind(typeof(Engine.Particles.ParticleShape))]
[LuaBind(typeof(Engine.Particles.ShapeType))]
[LuaBind(typeof(Engine.Particles.SimulationSpace))]
[LuaBind(typeof(Engine.Particles.Gradient))]
[LuaBind(typeof(Engine.Particles.GradientKey))]
[LuaBind(typeof(Engine.Animation.Animator))]
[LuaBind(typeof(Engine.Animation.AnimatorStateInfo))]
[LuaBind(typeof(Engine.Animation.AnimationCurve))]
[LuaBind(typeof(Engine.Animation.Keyframe))]
[LuaBind(typeof(Engine.Animation.WrapMode))]
[LuaBind(typeof(Engine.Animation.AnimationClip))]
[LuaBind(typeof(Engine.Animation.AnimatorController))]
[LuaBind(typeof(Engine.Physics.BoxCollider))]
[LuaBind(typeof(Engine.Physics.Physics))]
[LuaBind(typeof(Engine.Physics.Ray))]
[LuaBind(typeof(Engine.Physics.RaycastHit))]
[LuaBind(typeof(Engine.Physics.LayerMask))]
[LuaBind(typeof(RaycastWithHit))]
[LuaBind(typeof(Engine.Drawing.Material))]
[LuaBind(typeof(Engine.Drawing.Shader))]
[LuaBind(typeof(Engine.Drawing.BlendKind))]
[LuaBind(typeof(Engine.Drawing.RenderTexture))]
[LuaBind(typeof(Engine.Drawing.Camera2D))]
[LuaBind(typeof(Engine.Drawing.SpriteAtlas))]
[LuaBind(typeof(Engine.Drawing.SpriteMask))]
[LuaBind(typeof(Engine.Drawing.MaskInteraction))]
[LuaBind(typeof(Engine.Drawing.MeshCombiner))]
[LuaBind(typeof(Engine.Drawing.CombineInstance))]
[LuaBind(typeof(Engine.Drawing.MeshRenderer))]
[LuaBind(typeof(Engine.Drawing.SpriteRenderer))]
internal static partial class HostBindings
{
}
