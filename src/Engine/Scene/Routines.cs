/*
 * Runs iterators as routines that pause at each yield and go on in a later frame. Start runs a new
 * routine up to its first wait at once and lists it only if it has not ended; ResumeAll then stops
 * listed routines whose owner is gone and steps those whose wait is over. A routine keeps a stack
 * of nested iterators of which the top one runs, and Step rewrites the fields that describe the
 * current wait at each yield.
 */
using System.Collections;

namespace Engine;

/// <summary>
/// A frame-stepped routine: an iterator owned by a component that resumes once per frame after the
/// per-frame updates. Yield null to wait a frame, or a <see cref="WaitSeconds"/>, <see cref="WaitRealSeconds"/>,
/// <see cref="IWaitCondition"/>, <see cref="Task"/>, another <see cref="Routine"/> or a nested iterator.
/// It stops when its owner is destroyed or its owner's object becomes inactive.
/// </summary>
public sealed class Routine : IWaitCondition
{
    private readonly Stack<IEnumerator> _stack = new();
    private int _yieldFrame;
    private double _until;
    private bool _untilReal;
    private bool _timed;
    private object? _waitOn;

    internal Routine(Component? owner, IEnumerator steps)
    {
        Owner = owner;
        _stack.Push(steps);
    }

    public Component? Owner { get; }

    public bool IsFinished { get; private set; }

    public bool KeepWaiting => !IsFinished;

    public void Stop()
    {
        IsFinished = true;
        _stack.Clear();
    }

    /// <summary>
    /// A routine without an owner is never gone. An inactive owner ends the routine for good:
    /// ResumeAll stops it, so it does not go on when the object becomes active again.
    /// </summary>
    internal bool OwnerGone => Owner is not null && (Owner.IsDestroyed || !Owner.SceneObject.ActiveInTree);

    internal bool Ready
    {
        get
        {
            // A routine that yielded in frame 10 is not ready before frame 11, so a ResumeAll
            // later in the frame that started it does not step it again.
            if (Clock.FrameCount <= _yieldFrame) return false;
            if (_timed)
            {
                var now = _untilReal ? Clock.RealTimeSinceStart : Clock.ScaledTime;
                return now >= _until - 1e-5; // tolerate float drift of accumulated frame deltas
            }
            // A yielded object of no known kind costs one frame. A failed or cancelled task counts
            // as completed too, and its exception is not raised here.
            return _waitOn switch
            {
                null => true,
                IWaitCondition w => !w.KeepWaiting,
                Task t => t.IsCompleted,
                _ => true,
            };
        }
    }

    /// <summary>Runs steps until the routine waits or ends.</summary>
    internal void Step()
    {
        while (!IsFinished)
        {
            if (_stack.Count == 0)
            {
                IsFinished = true;
                return;
            }
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
                Stop();
                return;
            }
            if (!moved)
            {
                _stack.Pop();
                continue;
            }
            _yieldFrame = Clock.FrameCount;
            _timed = false;
            _waitOn = null;
            switch (top.Current)
            {
                case null:
                    return;
                case WaitSeconds ws:
                    _timed = true;
                    _untilReal = false;
                    _until = Clock.ScaledTime + ws.Seconds;
                    return;
                case WaitRealSeconds wr:
                    _timed = true;
                    _untilReal = true;
                    _until = Clock.RealTimeSinceStart + wr.Seconds;
                    return;
                case IEnumerator nested:
                    // The nested iterator starts in this same frame. When it ends it is popped,
                    // and the outer iterator goes on without a frame's wait in between.
                    _stack.Push(nested);
                    continue;
                case Routine r when r == this:
                    throw new InvalidOperationException("A routine cannot wait for itself");
                default:
                    _waitOn = top.Current;
                    return;
            }
        }
    }
}

/// <summary>Keeps the running routines and resumes them once per frame.</summary>
internal sealed class RoutineScheduler
{
    private readonly List<Routine> _active = new();

    public int Count => _active.Count;

    public Routine Start(Component? owner, IEnumerator steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        var r = new Routine(owner, steps);
        r.Step();
        if (!r.IsFinished) _active.Add(r);
        return r;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in _active)
            if (r.Owner == owner) r.Stop();
    }

    public void ResumeAll()
    {
        // The count is taken first and the list read by index because a step may start routines,
        // which appends to the list. Those have already run their first step in Start.
        var n = _active.Count;
        for (var i = 0; i < n; i++)
        {
            var r = _active[i];
            if (r.IsFinished) continue;
            if (r.OwnerGone)
            {
                r.Stop();
                continue;
            }
            if (r.Ready) r.Step();
        }
        _active.RemoveAll(static r => r.IsFinished);
    }

    public void Clear()
    {
        foreach (var r in _active) r.Stop();
        _active.Clear();
    }
}
