namespace Engine;

/// <summary>The steps of a frame, in order. Engine systems register for the ones they need.</summary>
public enum FramePhase
{
    Input = 0,
    AfterRoutines = 1,
    Tweens = 2,
    UIEvents = 3,
    Layout = 4,
    Draw = 5,
    EndOfFrame = 6,
}

/// <summary>A per-frame engine service (input, tweens, UI events, layout, drawing).</summary>
public interface IFrameSystem
{
    void RunPhase(FramePhase phase);
}

/// <summary>Where the engine finds its data and how its clock runs.</summary>
public sealed class EngineOptions
{
    /// <summary>The package directory (scenes, Resources, Packed, settings): the application data directory.</summary>
    public string PackageDirectory { get; init; } = "";

    /// <summary>The persistent data directory (preference store, downloaded files).</summary>
    public string PersistentDirectory { get; init; } = "";

    /// <summary>Real time advances with the frame deltas instead of the wall clock (headless runs and tests).</summary>
    public bool VirtualRealTime { get; init; }

    /// <summary>Most fixed steps run in one frame; the rest of a long frame's time is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; init; } = 8;
}

/// <summary>
/// The engine: the loaded scene, the frame loop and the services every component reaches. One runtime is
/// current at a time (<see cref="Current"/>); it lives on the thread that created it.
/// </summary>
public sealed class EngineRuntime : IDisposable, IRunningEngine
{
    private static EngineRuntime? _current;

    private readonly List<SceneObject> _roots = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<IFrameSystem>[] _systems = new List<IFrameSystem>[7];
    private readonly Dictionary<Type, object> _services = new();
    private float _fixedAccumulator;
    private bool _shutDown;

    private EngineRuntime(EngineOptions options)
    {
        Options = options;
        for (var i = 0; i < _systems.Length; i++) _systems[i] = new List<IFrameSystem>();
        Lifecycle = new Lifecycle();
        Routines = new RoutineScheduler();
        MainThread = new MainThreadContext(Environment.CurrentManagedThreadId);
        Paths = new AppPaths(options.PackageDirectory, options.PersistentDirectory);
        Preferences = new PreferenceStore(Path.Combine(Paths.PersistentDataDirectory, PreferenceStore.FileName));
        Resources = new PackagedResources(Path.Combine(Paths.DataPath, "Resources"));
        PackedFiles = new PackedFiles(Path.Combine(Paths.DataPath, "Packed"));
    }

    public static EngineRuntime Current => _current ?? throw new InvalidOperationException("The engine is not running");

    public static bool IsRunning => _current is not null && !_current._shutDown;

    /// <summary>Starts a fresh engine and makes it current (a previous one is shut down first).</summary>
    public static EngineRuntime Create(EngineOptions options)
    {
        _current?.Dispose();
        Clock.Reset(options.VirtualRealTime);
        Transform.ChangeStamp = 0;
        var runtime = new EngineRuntime(options);
        _current = runtime;
        RunningEngine.Install(runtime);
        SynchronizationContext.SetSynchronizationContext(runtime.MainThread);
        return runtime;
    }

    public EngineOptions Options { get; }

    public AppPaths Paths { get; }

    public PreferenceStore Preferences { get; }

    public PackagedResources Resources { get; }

    public PackedFiles PackedFiles { get; }

    public MainThreadContext MainThread { get; }

    internal Lifecycle Lifecycle { get; }

    internal RoutineScheduler Routines { get; }

    /// <summary>Number of components visited by the per-frame update.</summary>
    public int FrameComponentCount => Lifecycle.FrameListCount;

    public int RunningRoutineCount => Routines.Count;

    public bool IsPaused { get; private set; }

    /// <summary>Set when something asked the engine to quit; the frame loop ends after the current frame.</summary>
    public int? QuitCode
    {
        get
        {
            var code = Volatile.Read(ref _quitCode);
            return code == NoQuit ? null : code;
        }
    }

    private const int NoQuit = int.MinValue;
    private int _quitCode = NoQuit;

    /// <summary>The name of the scene loaded last.</summary>
    public string ActiveSceneName { get; private set; } = "";

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Asks for an orderly quit after the current frame (safe from any thread; the first request wins).</summary>
    public void RequestQuit(int code = 0) => Interlocked.CompareExchange(ref _quitCode, code == NoQuit ? 1 : code, NoQuit);

    public void AddSystem(FramePhase phase, IFrameSystem system)
    {
        if (!_systems[(int)phase].Contains(system)) _systems[(int)phase].Add(system);
    }

    public void RemoveSystem(FramePhase phase, IFrameSystem system) => _systems[(int)phase].Remove(system);

    /// <summary>Registers an engine-wide service object (renderer, input, UI event system, …) by its type.</summary>
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Runs one whole frame: input, fixed steps, updates, routines, late updates, tweens, UI, layout, draw, destroys.</summary>
    public void RunFrame(float deltaSeconds)
    {
        if (_shutDown) throw new InvalidOperationException("The engine has shut down");
        Clock.BeginFrame(deltaSeconds);
        RunSystems(FramePhase.Input);

        Lifecycle.RunPendingStarts();
        _fixedAccumulator += Clock.ScaledDelta;
        var steps = 0;
        while (_fixedAccumulator >= Clock.FixedDeltaTime && Clock.FixedDeltaTime > 0)
        {
            _fixedAccumulator -= Clock.FixedDeltaTime;
            if (steps++ >= Options.MaxFixedStepsPerFrame) continue;
            Clock.InFixedStep = true;
            try
            {
                Lifecycle.RunFixed();
            }
            finally
            {
                Clock.InFixedStep = false;
            }
            Clock.AdvanceFixed();
        }

        Lifecycle.RunPendingStarts();
        Lifecycle.RunFrame();
        MainThread.Pump();
        Routines.ResumeAll();
        RunSystems(FramePhase.AfterRoutines);
        Lifecycle.RunLate();
        RunSystems(FramePhase.Tweens);
        RunSystems(FramePhase.UIEvents);
        RunSystems(FramePhase.Layout);
        RunSystems(FramePhase.Draw);
        FlushDestroys();
        RunSystems(FramePhase.EndOfFrame);
        Preferences.SaveIfChanged();
    }

    private void RunSystems(FramePhase phase)
    {
        var list = _systems[(int)phase];
        for (var i = 0; i < list.Count; i++)
        {
            try
            {
                list[i].RunPhase(phase);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }

    /// <summary>Pauses (window lost focus or minimised) or resumes; components hear it once per change.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Lifecycle.BroadcastPause(paused);
    }

    private void QueueDestroy(EngineObject obj)
    {
        if (!_destroyQueue.Contains(obj)) _destroyQueue.Add(obj);
    }

    private readonly List<(EngineObject Obj, float Due)> _delayedDestroys = new();

    void IRunningEngine.QueueDestroy(EngineObject obj) => QueueDestroy(obj);

    void IRunningEngine.QueueDestroy(EngineObject obj, float dueTime) => _delayedDestroys.Add((obj, dueTime));

    private void FlushDestroys()
    {
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, due) = _delayedDestroys[i];
            if (obj.IsDestroyed) _delayedDestroys.RemoveAt(i);
            else if (Clock.Time >= due - 1e-5f)
            {
                _delayedDestroys.RemoveAt(i);
                QueueDestroy(obj);
            }
        }
        if (_destroyQueue.Count == 0) return;
        // Destroy callbacks may queue more destroys; those run in this same pass.
        for (var i = 0; i < _destroyQueue.Count; i++) DestroyImmediately(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    void IRunningEngine.DestroyImmediately(EngineObject obj) => DestroyImmediately(obj);

    private void DestroyImmediately(EngineObject obj)
    {
        switch (obj)
        {
            case SceneObject so:
                Lifecycle.DestroyObject(so);
                break;
            case Transform t:
                Lifecycle.DestroyObject(t.SceneObject);
                break;
            case Component c:
                Lifecycle.DestroyComponent(c, removeFromObject: true);
                break;
            default:
                obj.IsDestroyed = true;
                break;
        }
    }

    internal void AddRoot(SceneObject so)
    {
        if (!_roots.Contains(so)) _roots.Add(so);
    }

    internal void RemoveRoot(SceneObject so) => _roots.Remove(so);

    internal int RootIndex(SceneObject so) => _roots.IndexOf(so);

    internal void MoveRoot(SceneObject so, int index)
    {
        if (!_roots.Remove(so)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), so);
    }

    internal SceneObject? Find(string nameOrPath)
    {
        if (nameOrPath.StartsWith('/'))
        {
            var parts = nameOrPath.Split('/', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) return null;
            foreach (var root in _roots)
            {
                if (root.Name != parts[0] || !root.ActiveFlag) continue;
                var t = root.Transform;
                var ok = true;
                for (var i = 1; i < parts.Length && ok; i++)
                {
                    Transform? next = null;
                    foreach (var c in t.ChildList)
                        if (c.SceneObject.Name == parts[i] && c.SceneObject.ActiveFlag) { next = c; break; }
                    if (next is null) ok = false;
                    else t = next;
                }
                if (ok) return t.SceneObject;
            }
            return null;
        }
        foreach (var root in _roots)
        {
            var found = FindIn(root, nameOrPath);
            if (found is not null) return found;
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject so, string name)
    {
        if (!so.ActiveFlag || so.IsDestroyed) return null;
        if (so.Name == name) return so;
        foreach (var child in so.Transform.ChildList)
        {
            var found = FindIn(child.SceneObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    internal List<T> FindAll<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var root in _roots.ToArray()) SceneObject.CollectComponents(root, list, includeInactive);
        return list;
    }

    /// <summary>
    /// Loads a scene from the package's Scenes folder: every root object not kept across scene loads is
    /// destroyed, then the new scene's objects are built and started.
    /// </summary>
    public void LoadScene(string name)
    {
        var path = Path.Combine(Paths.DataPath, "Scenes", name + ".json");
        var built = SceneFile.LoadSceneFile(path);
        foreach (var root in _roots.ToArray())
            if (!root.KeptAcrossLoads) Lifecycle.DestroyObject(root);
        ActiveSceneName = name;
        SceneFile.AddToScene(built);
    }

    /// <summary>
    /// Orderly shutdown: every object gets its disable and destroy callbacks, routines stop, the preference
    /// store is written.
    /// </summary>
    public void Shutdown()
    {
        if (_shutDown) return;
        try
        {
            foreach (var root in _roots.ToArray())
                if (root.ActiveInTree) Lifecycle.DeactivateTree(root);
            foreach (var root in _roots.ToArray()) Lifecycle.DestroyObject(root);
            FlushDestroys();
            Routines.Clear();
            MainThread.Pump();
            foreach (var s in _services.Values)
                if (s is IDisposable d) d.Dispose();
            _services.Clear();
        }
        finally
        {
            Preferences.SaveIfChanged();
            _shutDown = true;
        }
    }

    public void Dispose()
    {
        Shutdown();
        RunningEngine.Remove(this);
        if (_current == this) _current = null;
    }
}
