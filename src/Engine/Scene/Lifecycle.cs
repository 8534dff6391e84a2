/*
 * Turns activation, deactivation and destruction of scene objects into component callbacks, and
 * keeps the lists the frame loop walks. ActivateTree goes through ComponentAdded, which creates a
 * component once and then calls Enable; Enable enters it in the lists its type overrides and
 * queues its start. The runtime calls RunPendingStarts before the fixed steps and again before
 * RunFrame, because the lists skip components that have not started. Destruction passes through
 * Disable first, so a live component leaves the lists before it is marked destroyed. Progress is
 * stored on the component itself, in its flags and slot indexes.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Drives the callbacks of components: creation, enable, start, the per-frame lists, disable and destroy.
/// Exceptions thrown by a callback are logged and the walk goes on with the next component.
/// </summary>
internal sealed class Lifecycle
{
    [Flags]
    private enum Overrides
    {
        None = 0,
        Frame = 1,
        Fixed = 2,
        Late = 4,
        Pause = 8,
    }

    private static readonly ConcurrentDictionary<Type, Overrides> OverrideCache = new();

    /// <summary>
    /// The number picks which slot field of the component the list uses, so two lists must not
    /// share one.
    /// </summary>
    private readonly UpdateList _frame = new(0);
    private readonly UpdateList _fixed = new(1);
    private readonly UpdateList _late = new(2);
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _pauseListeners = new();

    public int FrameListCount => _frame.Count;

    /// <summary>
    /// Reflection runs when a type is first enabled; later calls read the cache. ToastOverlay,
    /// which overrides OnLateFrame but none of the other three callbacks, gets Late and so enters
    /// only that list.
    /// </summary>
    private static Overrides For(Type type) => OverrideCache.GetOrAdd(type, static t =>
    {
        var o = Overrides.None;
        if (Declares(t, nameof(Component.OnFrame))) o |= Overrides.Frame;
        if (Declares(t, nameof(Component.OnFixedStep))) o |= Overrides.Fixed;
        if (Declares(t, nameof(Component.OnLateFrame))) o |= Overrides.Late;
        if (Declares(t, nameof(Component.OnPauseChanged))) o |= Overrides.Pause;
        return o;
    });

    private static bool Declares(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        // The base definition check rejects a method that merely hides the callback with the same
        // name; the last check rejects a callback inherited from Component without an override.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }

    /// <summary>Runs creation and enable callbacks for every component of a subtree that just became active.</summary>
    public void ActivateTree(SceneObject root)
    {
        if (!root.ActiveInTree) return;
        var comps = root.ComponentList;
        // The count is read again on each turn, so components added by a callback are reached too;
        // the flags checked in ComponentAdded keep them from being created twice.
        for (var i = 0; i < comps.Count; i++)
        {
            ComponentAdded(comps[i]);
            // A callback may destroy or deactivate this object, and the rest must then stay
            // uncreated until it is activated again.
            if (root.IsDestroyed || !root.ActiveInTree) return;
        }
        var children = root.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.ActiveFlag) ActivateTree(child);
            if (root.IsDestroyed || !root.ActiveInTree) return;
        }
    }

    /// <summary>Runs disable callbacks for every live component of a subtree that just became inactive.</summary>
    public void DeactivateTree(SceneObject root)
    {
        var comps = root.ComponentList;
        for (var i = 0; i < comps.Count; i++) Disable(comps[i]);
        var children = root.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.ActiveFlag) DeactivateTree(child);
        }
    }

    /// <summary>A component on an active object: create it if needed, then enable it if it is switched on.</summary>
    public void ComponentAdded(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Created)
        {
            // Set before the callback, so that re-entry from OnCreated cannot run it a second
            // time.
            c.Created = true;
            Invoke(c, static x => x.OnCreated());
            if (c.IsDestroyed || !c.SceneObject.ActiveInTree) return;
        }
        // OnCreated may have switched Enabled off and on, which already enables the component
        // through the setter; the Live check avoids repeating that.
        if (c.Enabled && !c.Live) Enable(c);
    }

    public void Enable(Component c)
    {
        if (c.Live || c.IsDestroyed) return;
        c.Live = true;
        var o = For(c.GetType());
        if ((o & Overrides.Frame) != 0) _frame.Add(c);
        if ((o & Overrides.Fixed) != 0) _fixed.Add(c);
        if ((o & Overrides.Late) != 0) _late.Add(c);
        if ((o & Overrides.Pause) != 0) _pauseListeners.Add(c);
        // A component disabled and enabled again before its start is still queued, so it is not
        // added twice.
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _pendingStart.Add(c);
        }
        Invoke(c, static x => x.OnEnabled());
    }

    public void Disable(Component c)
    {
        // Makes OnDisabled run once per enable, however many paths lead here.
        if (!c.Live) return;
        c.Live = false;
        _frame.Remove(c);
        _fixed.Remove(c);
        _late.Remove(c);
        _pauseListeners.Remove(c);
        Invoke(c, static x => x.OnDisabled());
    }

    public void RunPendingStarts()
    {
        // Components enabled by an OnStarted callback are appended and started in this same pass.
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            // Cleared even when the start is skipped, so a component disabled while waiting can be
            // queued again by its next Enable.
            c.StartQueued = false;
            if (c.Started || !c.Live) continue;
            c.Started = true;
            Invoke(c, static x => x.OnStarted());
        }
        _pendingStart.Clear();
    }

    public void RunFrame() => _frame.Run(static c => c.OnFrame());

    public void RunFixed() => _fixed.Run(static c => c.OnFixedStep());

    public void RunLate() => _late.Run(static c => c.OnLateFrame());

    public void BroadcastPause(bool paused)
    {
        // Listeners may enable or disable components, which changes the list; the copy keeps the
        // walk stable, and the Live check skips those disabled meanwhile.
        var snapshot = _pauseListeners.ToArray();
        foreach (var c in snapshot)
            if (c.Live)
            {
                try { c.OnPauseChanged(paused); }
                catch (Exception e) { EngineLog.Exception(e); }
            }
    }

    /// <summary>Destroys a component: disable callback if live, destroy callback if it was ever created.</summary>
    public void DestroyComponent(Component c, bool removeFromObject)
    {
        if (c.IsDestroyed) return;
        Disable(c);
        EngineRuntime.Current.Routines.StopAll(c);
        if (c.Created) Invoke(c, static x => x.OnDestroyed());
        c.IsDestroyed = true;
        if (removeFromObject) c.SceneObject.ComponentList.Remove(c);
    }

    /// <summary>Destroys a scene object and its subtree: all disable callbacks first, then all destroy callbacks.</summary>
    public void DestroyObject(SceneObject so)
    {
        if (so.IsDestroyed) return;
        so.Transform.DetachForDestroy();
        // Two full passes, so during any OnDisabled here no component of the subtree has yet been
        // destroyed by this call.
        DisableAll(so);
        DestroyAll(so);
    }

    private void DisableAll(SceneObject so)
    {
        var comps = so.ComponentList;
        for (var i = 0; i < comps.Count; i++) Disable(comps[i]);
        foreach (var child in so.Transform.ChildList.ToArray()) DisableAll(child.SceneObject);
    }

    private void DestroyAll(SceneObject so)
    {
        // The Transform is left for last because the walk to the children still needs it.
        foreach (var c in so.ComponentList.ToArray())
            if (c is not Transform) DestroyComponent(c, removeFromObject: false);
        foreach (var child in so.Transform.ChildList.ToArray()) DestroyAll(child.SceneObject);
        so.Transform.IsDestroyed = true;
        so.IsDestroyed = true;
    }

    private static void Invoke(Component c, Action<Component> callback)
    {
        try
        {
            callback(c);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    /// <summary>
    /// A list of components visited once per frame. Removal leaves a hole that is compacted after the walk,
    /// so components may enable, disable or destroy others while the list is being walked.
    /// </summary>
    private sealed class UpdateList(int which)
    {
        private Component?[] _items = new Component?[64];
        private int _count;
        private int _holes;
        private bool _walking;

        /// <summary>
        /// Holes left by removals during a walk are not counted.
        /// </summary>
        public int Count => _count - _holes;

        private ref int Slot(Component c)
        {
            switch (which)
            {
                case 0: return ref c.FrameSlot;
                case 1: return ref c.FixedSlot;
                default: return ref c.LateSlot;
            }
        }

        public void Add(Component c)
        {
            ref var slot = ref Slot(c);
            if (slot >= 0) return;
            if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
            _items[_count] = c;
            slot = _count++;
        }

        public void Remove(Component c)
        {
            ref var slot = ref Slot(c);
            if (slot < 0) return;
            _items[slot] = null;
            slot = -1;
            _holes++;
            if (!_walking) Compact();
        }

        public void Run(Action<Component> call)
        {
            _walking = true;
            // Fixed before the walk: components added meanwhile land beyond n and wait for the
            // next run.
            var n = _count;
            try
            {
                for (var i = 0; i < n; i++)
                {
                    var c = _items[i];
                    if (c is null || !c.Started) continue;
                    try
                    {
                        call(c);
                    }
                    catch (Exception e)
                    {
                        EngineLog.Exception(e);
                    }
                }
            }
            finally
            {
                _walking = false;
            }
            if (_holes > 0) Compact();
        }

        /// <summary>
        /// Closes the gaps in order and rewrites the moved slots. With A, hole, C, the count goes
        /// from 3 to 2 and C's slot from 2 to 1.
        /// </summary>
        private void Compact()
        {
            var w = 0;
            for (var r = 0; r < _count; r++)
            {
                var c = _items[r];
                if (c is null) continue;
                _items[w] = c;
                Slot(c) = w;
                w++;
            }
            // Drops the stale references left in the tail.
            Array.Clear(_items, w, _count - w);
            _count = w;
            _holes = 0;
        }
    }
}
