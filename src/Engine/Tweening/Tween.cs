namespace Engine.Tweening;

/// <summary>
/// Something that plays over time: a value tween, a sequence, or a delayed call. It waits out its delay,
/// then plays its loops (each <see cref="Duration"/> seconds long), calls its completion callback and ends.
/// Tweens advance once per frame in the tween phase, by the scaled frame delta or, when they ignore the time
/// scale, by the unscaled one. A tween made during an advance first moves at the next advance.
/// </summary>
public abstract class Tween
{
    /// <summary>Slack for float frame deltas that add up to a hair under a boundary.</summary>
    internal const double Epsilon = 1e-6;

    private double _delayElapsed;
    private double _position;
    private int _loop;
    private bool _started;
    private bool _killed;

    internal Action? CompleteCallback;
    internal Action? UpdateCallback;
    internal Action? KillCallback;

    private protected Tween()
    {
    }

    public object? Target { get; internal set; }

    public object? Id { get; internal set; }

    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; private protected set; }

    public float Delay { get; private set; }

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopMode LoopMode { get; private set; }

    public Ease Ease { get; internal set; } = Ease.Linear;

    /// <summary>Advances by unscaled time, so a time scale of 0 does not stop it.</summary>
    public bool IgnoreTimeScale { get; internal set; }

    /// <summary>False once the tween was killed or has completed.</summary>
    public bool IsActive => !_killed;

    public bool IsPlaying { get; private set; } = true;

    public bool IsComplete { get; private set; }

    /// <summary>True once the delay is over and the tween has begun to play.</summary>
    public bool HasStarted => _started;

    /// <summary>Seconds played past the delay, over all loops.</summary>
    public double Elapsed => _position;

    public int LoopsDone { get; private set; }

    /// <summary>The sequence this tween belongs to, if any; a sequence drives its members itself.</summary>
    public Sequence? Parent { get; internal set; }

    /// <summary>Length of all loops, without the delay; infinite for endless loops.</summary>
    public double FullDuration => Loops < 0 ? double.PositiveInfinity : (double)Duration * Loops;

    internal TweenRunner? Runner { get; set; }

    internal void ApplyDelay(float seconds)
    {
        ThrowIfFixed();
        if (!(seconds >= 0) || !float.IsFinite(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), "A delay is zero or more seconds");
        Delay = seconds;
    }

    internal void ApplyLoops(int loops, LoopMode type)
    {
        ThrowIfFixed();
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), "Loops are 1 or more, or -1 for endless");
        Loops = loops;
        LoopMode = type;
    }

    private protected void ThrowIfFixed()
    {
        if (_started || Parent is not null || _killed)
            throw new InvalidOperationException("The tween's timing is fixed once it has started or joined a sequence");
    }

    public void Pause() => IsPlaying = false;

    public void Play() => IsPlaying = true;

    /// <summary>
    /// Ends the tween. With <paramref name="complete"/> it first jumps to its end state and runs its completion
    /// callback. Members of a sequence are killed with their sequence.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (Parent is not null) throw new InvalidOperationException("A tween inside a sequence is killed with its sequence");
        if (complete) JumpToEnd();
        Deactivate(runCallbacks: true, completed: complete);
    }

    /// <summary>Jumps to the end and completes (the same as <c>Kill(true)</c>).</summary>
    public void Complete() => Kill(complete: true);

    internal void JumpToEnd()
    {
        _delayElapsed = Delay;
        if (Loops < 0)
        {
            EnsureStarted();
            Render(_loop, Duration);
        }
        else
        {
            MoveTo(FullDuration);
        }
    }

    /// <summary>Moves on by <paramref name="dt"/> seconds; true when the last loop has ended.</summary>
    internal bool Advance(double dt)
    {
        if (_delayElapsed < Delay)
        {
            _delayElapsed += dt;
            if (_delayElapsed + Epsilon < Delay) return false;
            dt = Math.Max(0, _delayElapsed - Delay);
            _delayElapsed = Delay;
        }
        return MoveTo(_position + dt);
    }

    /// <summary>
    /// Sets the played time (past the delay) to <paramref name="target"/>. Moving forward passes every loop
    /// boundary in between; moving backward (a sequence playing in reverse) renders the state at once.
    /// True when the end of the last loop is reached.
    /// </summary>
    internal bool MoveTo(double target)
    {
        EnsureStarted();
        var full = FullDuration;
        if (target + Epsilon >= full) target = full;
        if (target < 0) target = 0;
        if (Duration <= 0)
        {
            _position = full;
            _loop = Math.Max(0, Loops - 1);
            LoopsDone = Math.Max(0, Loops);
            Render(_loop, 0);
            OnUpdated();
            return Loops >= 0;
        }
        if (target < _position)
        {
            _position = target;
            _loop = (int)Math.Min(Math.Floor(target / Duration), Loops < 0 ? int.MaxValue : Loops - 1);
            LoopsDone = _loop;
            Render(_loop, target - (double)_loop * Duration);
            OnUpdated();
            return false;
        }
        while (true)
        {
            var loopEnd = (_loop + 1) * (double)Duration;
            var last = Loops >= 0 && _loop >= Loops - 1;
            if (target + Epsilon < loopEnd || last)
            {
                _position = target;
                Render(_loop, Math.Min(target - (double)_loop * Duration, Duration));
                var done = last && target >= full;
                if (done) LoopsDone = Loops;
                OnUpdated();
                return done;
            }
            Render(_loop, Duration);
            _position = loopEnd;
            _loop++;
            LoopsDone = _loop;
            OnLoopStart(_loop);
        }
    }

    /// <summary>Back to the state before the first frame of the first loop (a restarting sequence rewinds its members).</summary>
    internal void Rewind()
    {
        if (!_started) return;
        _position = 0;
        _loop = 0;
        LoopsDone = 0;
        IsComplete = false;
        Render(0, 0);
    }

    internal void EnsureStarted()
    {
        if (_started) return;
        _started = true;
        OnStart();
    }

    private void OnUpdated()
    {
        UpdateCallback?.Invoke();
    }

    /// <summary>Shows the state at <paramref name="local"/> seconds into loop <paramref name="loop"/>.</summary>
    internal virtual void Render(int loop, double local)
    {
        var fraction = Duration > 0 ? (float)(local / Duration) : 1f;
        if (LoopMode == LoopMode.BackAndForth && (loop & 1) == 1) fraction = 1f - fraction;
        ApplyProgress(Easing.Evaluate(Ease, fraction));
    }

    /// <summary>Called once, when the delay is over and the tween first plays (start values are taken here).</summary>
    private protected virtual void OnStart()
    {
    }

    private protected virtual void OnLoopStart(int loop)
    {
    }

    private protected abstract void ApplyProgress(float eased);

    /// <summary>Marks the tween complete and runs its completion callback; members of a sequence stay alive.</summary>
    internal void ResetCompletion() => IsComplete = false;

    internal void MarkComplete()
    {
        if (IsComplete) return;
        IsComplete = true;
        CompleteCallback?.Invoke();
    }

    internal void Deactivate(bool runCallbacks, bool completed)
    {
        if (_killed) return;
        try
        {
            if (runCallbacks && completed) MarkComplete();
        }
        finally
        {
            _killed = true;
            if (this is Sequence s) s.KillMembers();
            if (runCallbacks) KillCallback?.Invoke();
        }
    }
}

/// <summary>A call that runs once its delay has passed.</summary>
internal sealed class DelayedCallTween : Tween
{
    public DelayedCallTween(float delay, Action callback)
    {
        ApplyDelay(delay);
        CompleteCallback = callback;
    }

    private protected override void ApplyProgress(float eased)
    {
    }
}

/// <summary>A tween of one value through a getter and a setter, from the value at its start to an end value.</summary>
public sealed class ValueTween<T> : Tween where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly Func<T, T, T> _add;
    private T _end;
    private T _start;

    internal ValueTween(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, Func<T, T, T> add)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        if (!(duration >= 0) || !float.IsFinite(duration)) throw new ArgumentOutOfRangeException(nameof(duration), "A duration is zero or more seconds");
        _getter = getter;
        _setter = setter;
        _end = end;
        _lerp = lerp;
        _add = add;
        Duration = duration;
    }

    /// <summary>The value at the start (read from the getter when the tween begins to play).</summary>
    public T StartValue => _start;

    /// <summary>The value at the end (for a relative tween: the start value plus the given change).</summary>
    public T EndValue => _end;

    /// <summary>The end value is a change added to the start value.</summary>
    public bool IsRelative { get; internal set; }

    private protected override void OnStart()
    {
        _start = _getter();
        if (IsRelative) _end = _add(_start, _end);
    }

    private protected override void ApplyProgress(float eased) => _setter(_lerp(_start, _end, eased));
}
