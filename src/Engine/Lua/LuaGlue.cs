namespace Engine.Lua;

/// <summary>The Lua half of the bridge (<c>bridge.lua</c>, embedded), compiled once per state.</summary>
internal static class LuaGlue
{
    public const string ChunkName = "=bridge";

    public const string ResourceName = "bridge.lua";
}
