namespace Engine.Skeleton;

/// <summary>An animation playing (or queued) on a track.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(int track, SkeletonAnimationClip animation, bool loop)
    {
        TrackIndex = track;
        Animation = animation;
        Loop = loop;
    }

    public int TrackIndex { get; }

    public SkeletonAnimationClip Animation { get; }

    public bool Loop { get; set; }

    /// <summary>Seconds since the entry started (after its delay).</summary>
    public float TrackTime { get; set; }

    /// <summary>Seconds the entry waits (while queued) before it replaces the current one.</summary>
    public float Delay { get; set; }

    public float TimeScale { get; set; } = 1;

    /// <summary>The entry queued to play after this one.</summary>
    public TrackEntry? Next { get; internal set; }

    /// <summary>The time within the animation: wraps when looping, holds at the end otherwise.</summary>
    public float AnimationTime
    {
        get
        {
            var d = Animation.Duration;
            if (d <= 0) return 0;
            return Loop ? TrackTime % d : MathF.Min(TrackTime, d);
        }
    }

    /// <summary>True once a non-looping entry has played to its end.</summary>
    public bool IsComplete => !Loop && TrackTime >= Animation.Duration;

    /// <summary>Called each time the animation reaches its end (every loop).</summary>
    public event Action<TrackEntry>? Complete;

    internal void RaiseComplete() => Complete?.Invoke(this);
}

/// <summary>
/// Plays animations on numbered tracks; higher tracks apply after (over) lower ones. Each track has a
/// current entry and a queue of entries that follow it.
/// </summary>
public sealed class AnimationState
{
    private readonly List<TrackEntry?> _tracks = new();

    public AnimationState(SkeletonData data) => Data = data;

    public SkeletonData Data { get; }

    public float TimeScale { get; set; } = 1;

    public TrackEntry? GetCurrent(int track) => track < _tracks.Count ? _tracks[track] : null;

    /// <summary>Plays an animation on a track at once, dropping what was playing or queued there.</summary>
    public TrackEntry SetAnimation(int track, string name, bool loop)
    {
        var anim = Find(name);
        EnsureTrack(track);
        var entry = new TrackEntry(track, anim, loop);
        _tracks[track] = entry;
        return entry;
    }

    /// <summary>
    /// Queues an animation after the track's last entry. A delay of 0 or less starts it when the entry before it
    /// ends (for a looping entry: at the end of its current loop); a positive delay counts from that entry's start.
    /// </summary>
    public TrackEntry AddAnimation(int track, string name, bool loop, float delay)
    {
        var anim = Find(name);
        EnsureTrack(track);
        var entry = new TrackEntry(track, anim, loop);
        var last = _tracks[track];
        if (last is null)
        {
            // Nothing to follow: the delay postpones the start.
            entry.TrackTime = -MathF.Max(0, delay);
            _tracks[track] = entry;
            return entry;
        }
        var isCurrent = true;
        while (last.Next is not null)
        {
            last = last.Next;
            isCurrent = false;
        }
        if (delay <= 0)
        {
            var d = last.Animation.Duration;
            delay = isCurrent && last.Loop && d > 0 ? (MathF.Floor(last.TrackTime / d) + 1) * d : d;
        }
        entry.Delay = delay;
        last.Next = entry;
        return entry;
    }

    public void ClearTrack(int track)
    {
        if (track < _tracks.Count) _tracks[track] = null;
    }

    public void ClearTracks()
    {
        for (var i = 0; i < _tracks.Count; i++) _tracks[i] = null;
    }

    /// <summary>Advances every track; queued entries take over when their delay has passed.</summary>
    public void Update(float delta)
    {
        delta *= TimeScale;
        for (var i = 0; i < _tracks.Count; i++)
        {
            var e = _tracks[i];
            if (e is null) continue;
            var step = delta * e.TimeScale;
            var before = e.TrackTime;
            e.TrackTime += step;
            var d = e.Animation.Duration;
            if (d > 0 && (e.Loop ? MathF.Floor(e.TrackTime / d) > MathF.Floor(before / d) : before < d && e.TrackTime >= d))
                e.RaiseComplete();
            // Hand over to queued entries whose time has come (several in one long frame).
            while (e.Next is { } next && e.TrackTime >= next.Delay)
            {
                next.TrackTime = e.TrackTime - next.Delay;
                _tracks[i] = next;
                e = next;
            }
        }
    }

    /// <summary>Poses the skeleton: setup pose, then each track's current animation in track order.</summary>
    public void Apply(Skeleton skeleton)
    {
        skeleton.ResetBonePose();
        foreach (var s in skeleton.Slots) s.Color = s.Data.Color;
        foreach (var e in _tracks)
            if (e is not null && e.TrackTime >= 0) e.Animation.Apply(skeleton, e.AnimationTime);
    }

    private SkeletonAnimationClip Find(string name) =>
        Data.FindAnimation(name) ?? throw new ArgumentException($"The skeleton has no animation '{name}'", nameof(name));

    private void EnsureTrack(int track)
    {
        if (track < 0) throw new ArgumentOutOfRangeException(nameof(track));
        while (_tracks.Count <= track) _tracks.Add(null);
    }
}
