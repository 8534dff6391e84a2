using Engine;

/// <summary>
/// Base of the components that forward one kind of UI event to a script function. The function is dropped
/// by <see cref="ClearLuaEvent"/>, which runs when the component is destroyed and, for every instance active
/// or not, when the script host shuts down.
/// </summary>
public abstract class LuaEventHandler : Component
{
    public abstract void ClearLuaEvent();

    protected override void OnDestroyed() => ClearLuaEvent();

    /// <summary>Empties a handle field and gives its script reference back at once.</summary>
    private protected static void Release<T>(ref T? handle) where T : Engine.Lua.LuaHandle
    {
        var old = handle;
        handle = null;
        old?.Dispose();
    }
}
