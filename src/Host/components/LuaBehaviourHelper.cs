using Engine;
using Engine.Lua;

/// <summary>Script components on scene objects; scripts call these as methods of a scene object.</summary>
public static class LuaBehaviourHelper
{
    /// <summary>Adds a script component of class <paramref name="luaType"/>, attaching the object's manager first if it has none.</summary>
    public static LuaTable AddLuaComponent(this SceneObject sceneObject, LuaTable luaType)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        var manager = sceneObject.GetComponent<LuaBehaviourManager>() ?? sceneObject.AddComponent<LuaBehaviourManager>();
        return manager.AddComponent(luaType);
    }

    /// <summary>The first script component of class <paramref name="luaType"/>; null when there is none or no manager.</summary>
    public static LuaTable? GetLuaComponent(this SceneObject sceneObject, LuaTable luaType)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        return sceneObject.GetComponent<LuaBehaviourManager>()?.GetComponent(luaType);
    }

    /// <summary>Every script component in the order of addition; null (not an empty list) when the object has no manager.</summary>
    public static List<LuaTable?>? GetLuaComponents(this SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        return sceneObject.GetComponent<LuaBehaviourManager>()?.GetComponents();
    }
}
