using Engine.Lua;

// The UI helpers that scripts reach through prepared bindings. The diagnostics types are public and
// reached through reflective access. From a script:
//     if obj:IsNull() then ... end                       -- also true for an object destroyed earlier
//     CLR.EngineObjectExtention.IsNull(maybeNil)
//     local view = obj:GetComponent(typeof(CLR.SingleDirectionScrollView))
[LuaBind(typeof(EngineObjectExtention))]
[LuaBind(typeof(SingleDirectionScrollView))]
internal static partial class HostBindings
{
}
