namespace Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks. <see cref="Append"/> places a tween at the end, <see cref="Join"/>
/// beside the one appended last, <see cref="Insert"/> at a given time; intervals and callbacks go in the same
/// way. The sequence drives its members itself (they leave the list of running tweens) and can loop and ease
/// as a whole. Playing forward, each callback runs once per loop and each member's completion callback runs
/// when the member reaches its end; playing backward (the return half of a back-and-forth loop) members are moved back
/// and callbacks do not run.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = new();
    private double _lastAppendStart;
    private double _time = -1;
    private bool _sorted;

    internal sealed class Entry
    {
        public double Start;
        public int Order;
        public Tween? Member;
        public Action? Callback;
        public bool Fired;

        public void Reset()
        {
            Start = 0;
            Order = 0;
            Member = null;
            Callback = null;
            Fired = false;
        }
    }

    internal Sequence()
    {
    }

    public int MemberCount => _entries.Count;

    /// <summary>Places a tween at the current end of the sequence.</summary>
    public Sequence Append(Tween tween)
    {
        var start = (double)Duration;
        Add(start, tween);
        _lastAppendStart = start;
        return this;
    }

    /// <summary>Places a tween at the start of the tween or interval appended last.</summary>
    public Sequence Join(Tween tween)
    {
        Add(_lastAppendStart, tween);
        return this;
    }

    /// <summary>Places a tween at <paramref name="atSeconds"/> from the start of the sequence.</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        CheckTime(atSeconds);
        Add(atSeconds, tween);
        return this;
    }

    /// <summary>Adds an empty stretch at the end.</summary>
    public Sequence AppendPause(float seconds)
    {
        CheckTime(seconds);
        ThrowIfFixed();
        _lastAppendStart = Duration;
        Duration += seconds;
        return this;
    }

    /// <summary>Adds an empty stretch at the start, moving everything later.</summary>
    public Sequence PrependPause(float seconds)
    {
        CheckTime(seconds);
        ThrowIfFixed();
        foreach (var e in _entries) e.Start += seconds;
        _lastAppendStart += seconds;
        Duration += seconds;
        return this;
    }

    /// <summary>Adds a callback at the current end.</summary>
    public Sequence AppendCall(Action callback) => InsertCall(Duration, callback);

    /// <summary>Adds a callback at <paramref name="atSeconds"/> from the start.</summary>
    public Sequence InsertCall(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckTime(atSeconds);
        ThrowIfFixed();
        var e = NewEntry(atSeconds);
        e.Callback = callback;
        if (atSeconds > Duration) Duration = atSeconds;
        return this;
    }

    private static void CheckTime(float seconds)
    {
        if (!(seconds >= 0) || !float.IsFinite(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), "Times in a sequence are zero or more seconds");
    }

    private void Add(double start, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        ThrowIfFixed();
        if (tween == this) throw new ArgumentException("A sequence cannot contain itself", nameof(tween));
        if (!tween.IsActive || tween.HasStarted || tween.Parent is not null)
            throw new ArgumentException("Only a fresh tween that is not in a sequence can be added", nameof(tween));
        if (tween.Loops < 0) throw new ArgumentException("A tween with endless loops cannot be part of a sequence", nameof(tween));
        for (var p = this as Tween; p is not null; p = p.Parent)
            if (p == tween) throw new ArgumentException("A sequence cannot contain one of its own parents", nameof(tween));
        tween.Parent = this;
        var e = NewEntry(start);
        e.Member = tween;
        var end = start + tween.Delay + tween.FullDuration;
        if (end > Duration) Duration = (float)end;
    }

    private Entry NewEntry(double start)
    {
        var e = Runner?.RentEntry() ?? new Entry();
        e.Start = start;
        e.Order = _entries.Count;
        _entries.Add(e);
        _sorted = false;
        return e;
    }

    private void SortEntries()
    {
        if (_sorted) return;
        _entries.Sort(static (a, b) => a.Start != b.Start ? a.Start.CompareTo(b.Start) : a.Order.CompareTo(b.Order));
        _sorted = true;
    }

    internal override void Render(int loop, double local)
    {
        var fraction = Duration > 0 ? (float)(local / Duration) : 1f;
        if (LoopMode == LoopMode.BackAndForth && (loop & 1) == 1) fraction = 1f - fraction;
        DriveTo(Easing.Evaluate(Ease, fraction) * (double)Duration);
    }

    private protected override void ApplyProgress(float eased)
    {
    }

    private protected override void OnStart() => SortEntries();

    private void DriveTo(double time)
    {
        var forward = time >= _time;
        if (forward)
        {
            for (var i = 0; i < _entries.Count; i++) DriveEntry(_entries[i], time, true);
        }
        else
        {
            for (var i = _entries.Count - 1; i >= 0; i--) DriveEntry(_entries[i], time, false);
        }
        _time = time;
    }

    private void DriveEntry(Entry e, double time, bool forward)
    {
        if (e.Callback is not null)
        {
            if (forward && !e.Fired && e.Start <= time + Epsilon)
            {
                e.Fired = true;
                e.Callback();
            }
            return;
        }
        var member = e.Member!;
        var local = time - e.Start - member.Delay;
        if (local < 0)
        {
            if (member.HasStarted && !forward) member.MoveTo(0);
            return;
        }
        var reached = member.MoveTo(local);
        if (reached && forward && !e.Fired)
        {
            e.Fired = true;
            member.MarkComplete();
        }
    }

    private protected override void OnLoopStart(int loop)
    {
        foreach (var e in _entries)
        {
            e.Fired = false;
            e.Member?.ResetCompletion();
        }
        if (LoopMode == LoopMode.Restart)
        {
            for (var i = _entries.Count - 1; i >= 0; i--) _entries[i].Member?.Rewind();
            _time = -1;
        }
    }

    internal void KillMembers()
    {
        foreach (var e in _entries)
        {
            if (e.Member is { } m)
            {
                m.Parent = null;
                m.Deactivate(runCallbacks: false, completed: false);
            }
            Runner?.ReturnEntry(e);
        }
        _entries.Clear();
    }
}
