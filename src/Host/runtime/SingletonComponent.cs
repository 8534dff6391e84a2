using System.Reflection;
using Engine;

/// <summary>
/// Base of host components of which exactly one exists. The first access creates a scene object named
/// after the component's full type name, adds the component, keeps the object across scene loads and
/// calls the component's public "OnSingletonInit" method, if it has one. Later accesses return the same
/// component until it is destroyed.
/// </summary>
public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>, new()
{
    protected static T? sInstance;

    public static T Instance => GetInstance();

    public static T GetInstance()
    {
        if (sInstance is null || sInstance.IsDestroyed)
        {
            var holder = new SceneObject(typeof(T).FullName ?? typeof(T).Name);
            sInstance = holder.AddComponent<T>();
            KeepAcrossSceneLoads(holder);
            var init = sInstance.GetType().GetMethod("OnSingletonInit", BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
            init?.Invoke(sInstance, null);
        }
        return sInstance;
    }
}
