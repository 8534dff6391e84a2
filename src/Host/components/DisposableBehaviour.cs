using Engine;

/// <summary>
/// Base of components that hold script handles. They give the handles up when they are destroyed and
/// when the script host shuts down (<see cref="LuaDispose"/>, called by LuaManager for every one of them,
/// inactive ones included).
/// </summary>
public abstract class DisposableBehaviour : Component
{
    /// <summary>Releases every script handle this component holds; safe to call more than once.</summary>
    public abstract void LuaDispose();

    protected override void OnDestroyed() => LuaDispose();
}
