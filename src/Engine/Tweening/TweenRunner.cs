/*
 * Steps every top-level tween once per frame. A new tween waits in _added; Advance moves it to
 * _running, steps it by scaled or unscaled time, and finally drops those that ended. Ended tweens
 * stay listed but inactive until then, so every walk over the lists tests IsActive, and tweens
 * with a Parent are passed over. Counting, matching and killing cover both lists, so a tween can
 * be found before its first step.
 */
namespace Engine.Tweening;

/// <summary>
/// Keeps the running tweens of one engine runtime and advances them in the tween phase of each frame.
/// Tweens made while the tweens advance wait in a list of their own until the next advance.
/// </summary>
internal sealed class TweenRunner : IFrameSystem, IDisposable
{
    private List<Tween> _running = new();
    private List<Tween> _added = new();
    private readonly Stack<Sequence.Entry> _entryPool = new();
    private bool _advancing;
    /// <summary>
    /// Set when Clear runs inside Advance's loop; the emptying of _running is then left to the end
    /// of that Advance.
    /// </summary>
    private bool _clearPending;

    /// <summary>
    /// The runner is stored as a service on first use, so later calls find it and the frame system
    /// is registered once.
    /// </summary>
    public static TweenRunner For(EngineRuntime runtime)
    {
        var runner = runtime.GetService<TweenRunner>();
        if (runner is not null) return runner;
        runner = new TweenRunner();
        runtime.SetService(runner);
        runtime.AddSystem(FramePhase.Tweens, runner);
        return runner;
    }

    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _running) if (t.IsActive && t.Parent is null) n++;
            foreach (var t in _added) if (t.IsActive && t.Parent is null) n++;
            return n;
        }
    }

    public int PooledCount => _entryPool.Count;

    public T Add<T>(T tween) where T : Tween
    {
        tween.Runner = this;
        _added.Add(tween);
        return tween;
    }

    public void RunPhase(FramePhase phase) => Advance(Clock.DeltaTime, Clock.UnscaledDeltaTime);

    public void Advance(float scaledDelta, float unscaledDelta)
    {
        if (_added.Count > 0)
        {
            // A tween killed or given a parent while it waited never enters _running.
            foreach (var t in _added)
                if (t.IsActive && t.Parent is null) _running.Add(t);
            _added.Clear();
        }
        _advancing = true;
        try
        {
            var n = _running.Count;
            for (var i = 0; i < n && i < _running.Count; i++)
            {
                var t = _running[i];
                if (!t.IsActive || t.Parent is not null || !t.IsPlaying) continue;
                // Tested before the step, so the setter is not called on a destroyed target.
                if (t.Target is EngineObject { IsDestroyed: true })
                {
                    t.Deactivate(runCallbacks: false, completed: false);
                    continue;
                }
                try
                {
                    // Ending the tween inside the try means an error from its end callbacks is
                    // reported like one from its setter.
                    if (t.Advance(t.IgnoreTimeScale ? unscaledDelta : scaledDelta))
                        t.Deactivate(runCallbacks: true, completed: true);
                }
                catch (Exception e)
                {
                    // A failing setter or callback would fail again every frame: the tween ends here.
                    t.Deactivate(runCallbacks: false, completed: false);
                    TweenFailures.Report(t, e);
                }
            }
        }
        finally
        {
            _advancing = false;
        }
        if (_clearPending)
        {
            _clearPending = false;
            _running.Clear();
        }
        else
        {
            // Paused tweens stay; a tween that gained a parent while running leaves along with the
            // ended ones.
            _running.RemoveAll(static t => !t.IsActive || t.Parent is not null);
        }
    }

    public int Kill(Func<Tween, bool> match, bool complete)
    {
        var killed = 0;
        foreach (var list in new[] { _running, _added })
        {
            // Indexed because a callback run by Kill may add a tween to _added, which would make a
            // foreach throw.
            for (var i = 0; i < list.Count; i++)
            {
                var t = list[i];
                if (!t.IsActive || t.Parent is not null || !match(t)) continue;
                t.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    public bool Any(Func<Tween, bool> match)
    {
        foreach (var t in _running) if (t.IsActive && t.Parent is null && match(t)) return true;
        foreach (var t in _added) if (t.IsActive && t.Parent is null && match(t)) return true;
        return false;
    }

    public void Clear(bool destroyPools)
    {
        foreach (var t in _running) t.Deactivate(runCallbacks: false, completed: false);
        foreach (var t in _added) t.Deactivate(runCallbacks: false, completed: false);
        _added.Clear();
        if (_advancing) _clearPending = true;
        else _running.Clear();
        if (!destroyPools) return;
        _entryPool.Clear();
        _entryPool.TrimExcess();
        // During an advance the loop is still reading _running, so that list is kept.
        if (!_advancing) _running = new List<Tween>();
        _added = new List<Tween>();
    }

    internal Sequence.Entry RentEntry() => _entryPool.TryPop(out var e) ? e : new Sequence.Entry();

    internal void ReturnEntry(Sequence.Entry entry)
    {
        // Entries are reset on return, so RentEntry can hand them out as they are.
        entry.Reset();
        _entryPool.Push(entry);
    }

    public void Dispose() => Clear(destroyPools: true);
}
