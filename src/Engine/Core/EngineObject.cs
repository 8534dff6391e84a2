namespace Engine;

/// <summary>
/// Base of everything the engine owns (scene objects and components). A destroyed object stays a valid
/// reference but reports <see cref="IsDestroyed"/>, so holders can tell it is gone.
/// </summary>
public abstract class EngineObject
{
    private string _name = string.Empty;

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>True once the object has been destroyed (immediately or at the end of the frame).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True for a null reference or a destroyed object.</summary>
    public static bool IsAbsent(EngineObject? obj) => obj is null || obj.IsDestroyed;

    /// <summary>True for a live object.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Destroys a scene object (with its subtree) or a component at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        RunningEngine.Current.QueueDestroy(obj);
    }

    /// <summary>Destroys a scene object or a component once <paramref name="delaySeconds"/> of scaled time have passed.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (delaySeconds <= 0) Destroy(obj);
        else RunningEngine.Current.QueueDestroy(obj, Clock.Time + delaySeconds);
    }

    /// <summary>Destroys at once, running the disable and destroy callbacks before returning.</summary>
    public static void DestroyNow(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        RunningEngine.Current.DestroyImmediately(obj);
    }

    /// <summary>Marks a root scene object (or a component's object) to survive scene loads.</summary>
    public static void KeepAcrossSceneLoads(EngineObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.KeepAcrossSceneLoads();
    }

    /// <summary>Scene objects and components keep their root across scene loads; other objects cannot be kept.</summary>
    private protected virtual void KeepAcrossSceneLoads() =>
        throw new ArgumentException("Only scene objects and components can be kept across scene loads", "obj");

    public override string ToString() => $"{Name} ({GetType().Name})";
}
