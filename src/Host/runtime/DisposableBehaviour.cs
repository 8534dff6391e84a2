using Engine;

/// <summary>
/// Base of host components that hold script handles. They give them up in <see cref="LuaDispose"/>, which
/// runs when the component is destroyed and, for every instance active or not, when the script host shuts
/// down; so it must be harmless to call twice.
/// </summary>
public abstract class DisposableBehaviour : Component
{
    public abstract void LuaDispose();

    protected override void OnDestroyed() => LuaDispose();
}
