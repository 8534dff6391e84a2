using Engine.Lua;

// Sound, particles, animation, physics and materials for scripts (prepared bindings, no reflection).
// The engine types are listed by kind in ScriptSurface.Kinds.cs; the host's own ray-cast helper is here.
// From a script:
//     local audio = CLR.Engine.Audio.RuntimeManager
//     audio.PlayDetached("ui/button")
//     local match = audio.CreateInstance("board/match")
//     match:SetParameter("combo", 3); match:Start(); match:Release()
//     audio.GetBus("music").Volume = 0.5
//     local sparks = obj:GetComponent(typeof(CLR.Engine.Particles.ParticleSystem)); sparks:Emit(20)
//     animator:FireTrigger("show")
//     local hit = CLR.RaycastWithHit.Raycast(CLR.Engine.Physics.Ray(origin, direction))
//     camera.TargetTexture = CLR.Engine.Drawing.RenderTexture(256, 256); image.Sprite = camera.TargetTexture:CreateSprite()
//     image.Sprite = resources:Load("Atlases/GalleryIcons", CLR.Engine.Drawing.SpriteAtlas):GetSprite("heart")
[LuaBind(typeof(RaycastWithHit))]
internal static partial class HostBindings
{
}
