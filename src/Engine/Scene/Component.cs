using System.Collections;

namespace Engine;

/// <summary>
/// A piece of behaviour or data attached to a scene object. Override the callbacks you need; only
/// components that override a per-frame callback are visited for it.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? _sceneObject;
    private bool _enabled = true;

    // Lifecycle state, driven by the lifecycle manager.
    internal bool Created;
    internal bool Live;          // enable callback ran and no disable since
    internal bool Started;
    internal bool StartQueued;
    internal int FrameSlot = -1, FixedSlot = -1, LateSlot = -1;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("Component is not attached to a scene object");

    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => _sceneObject?.Name ?? base.Name;
        set
        {
            if (_sceneObject is not null) _sceneObject.Name = value;
            else base.Name = value;
        }
    }

    internal virtual void Attach(SceneObject owner) => _sceneObject = owner;

    private protected override void KeepAcrossSceneLoads() => SceneObject.KeepAcrossSceneLoads(SceneObject);

    /// <summary>The component's own switch; a disabled component gets no per-frame callbacks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed || _sceneObject is null || !Created || !_sceneObject.ActiveInTree) return;
            if (value) EngineRuntime.Current.Lifecycle.Enable(this);
            else EngineRuntime.Current.Lifecycle.Disable(this);
        }
    }

    /// <summary>Enabled, on an object that is active in the tree (it and every parent active).</summary>
    public bool IsEnabledInTree => !IsDestroyed && Live;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    /// <summary>Starts a frame-stepped routine owned by this component; its first step runs at once.</summary>
    public Routine StartRoutine(IEnumerator steps) => EngineRuntime.Current.Routines.Start(this, steps);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => EngineRuntime.Current.Routines.StopAll(this);

    /// <summary>Called once, when the component first exists on an active object (the whole tree is built by then).</summary>
    protected internal virtual void OnCreated() { }

    /// <summary>Called each time the component becomes enabled on an active object.</summary>
    protected internal virtual void OnEnabled() { }

    /// <summary>Called once, before the component's first per-frame update.</summary>
    protected internal virtual void OnStarted() { }

    /// <summary>Called once per frame.</summary>
    protected internal virtual void OnFrame() { }

    /// <summary>Called once per fixed step (0.02 s of scaled time).</summary>
    protected internal virtual void OnFixedStep() { }

    /// <summary>Called once per frame after all per-frame updates and routines.</summary>
    protected internal virtual void OnLateFrame() { }

    /// <summary>Called when the component stops being enabled and active (also before destruction).</summary>
    protected internal virtual void OnDisabled() { }

    /// <summary>Called once when the component or its object is destroyed (only if it was ever created).</summary>
    protected internal virtual void OnDestroyed() { }

    /// <summary>Called when the application is paused (true) or resumed (false).</summary>
    protected internal virtual void OnPauseChanged(bool paused) { }
}
