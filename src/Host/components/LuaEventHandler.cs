using Engine;

/// <summary>
/// Base of the components that forward UI events to script functions. They drop their function handles
/// when they are destroyed and when the script host shuts down (<see cref="ClearLuaEvent"/>).
/// </summary>
public abstract class LuaEventHandler : Component
{
    /// <summary>Drops the script function handle(s) of this component; safe to call more than once.</summary>
    public abstract void ClearLuaEvent();

    protected override void OnDestroyed() => ClearLuaEvent();
}
