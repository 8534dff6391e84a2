namespace Engine;

/// <summary>
/// What the layers below the scene reach of the running engine: its main thread and the destruction of
/// engine objects. The engine runtime (Scene/EngineRuntime.cs) installs itself here when it becomes
/// current and takes itself out when it is disposed, so that engine objects, assets and loads work without
/// naming the scene.
/// </summary>
internal interface IRunningEngine
{
    MainThreadContext MainThread { get; }

    /// <summary>Destroys the object at the end of the current frame.</summary>
    void QueueDestroy(EngineObject obj);

    /// <summary>Destroys the object at the end of the first frame whose scaled time reaches <paramref name="dueTime"/>.</summary>
    void QueueDestroy(EngineObject obj, float dueTime);

    /// <summary>Destroys the object now, with its disable and destroy callbacks.</summary>
    void DestroyImmediately(EngineObject obj);
}

/// <summary>The current <see cref="IRunningEngine"/>.</summary>
internal static class RunningEngine
{
    private static IRunningEngine? _current;

    public static IRunningEngine Current => _current ?? throw new InvalidOperationException("The engine is not running");

    public static void Install(IRunningEngine engine) => _current = engine;

    /// <summary>Takes <paramref name="engine"/> out if it is the current one.</summary>
    public static void Remove(IRunningEngine engine)
    {
        if (_current == engine) _current = null;
    }
}
