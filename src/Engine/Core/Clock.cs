using System.Diagnostics;

namespace Engine;

/// <summary>
/// The engine's clocks. Scaled time follows <see cref="TimeScale"/>; unscaled time ignores it; real time is
/// wall-clock time since start (virtual in headless runs, so timing tests are exact).
/// </summary>
public static class Clock
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private static readonly Stopwatch Wall = Stopwatch.StartNew();
    private static double _virtualReal;
    private static bool _virtual;
    private static float _timeScale = 1f;

    /// <summary>Scaled seconds since start (in a fixed step: the fixed-step time).</summary>
    public static float Time => InFixedStep ? FixedTime : ScaledTime;

    /// <summary>Scaled seconds of the current frame (in a fixed step: the fixed delta).</summary>
    public static float DeltaTime => InFixedStep ? FixedDeltaTime : ScaledDelta;

    public static float UnscaledTime { get; private set; }

    public static float UnscaledDeltaTime { get; private set; }

    public static float RealTimeSinceStart => _virtual ? (float)_virtualReal : (float)Wall.Elapsed.TotalSeconds;

    public static float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Scaled time at the start of the current fixed step.</summary>
    public static float FixedTime { get; private set; }

    public static float FixedUnscaledTime { get; private set; }

    public static float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be zero or positive");
            _timeScale = value;
        }
    }

    public static int FrameCount { get; private set; }

    /// <summary>A smoothed frame delta (exponential average of the scaled deltas).</summary>
    public static float SmoothedDelta { get; private set; }

    public static bool InFixedStep { get; internal set; }

    internal static float ScaledTime { get; private set; }

    internal static float ScaledDelta { get; private set; }

    internal static void Reset(bool virtualRealTime)
    {
        _virtual = virtualRealTime;
        _virtualReal = 0;
        Wall.Restart();
        _timeScale = 1f;
        FixedDeltaTime = DefaultFixedDeltaTime;
        UnscaledTime = UnscaledDeltaTime = FixedTime = FixedUnscaledTime = ScaledTime = ScaledDelta = 0;
        SmoothedDelta = 0;
        FrameCount = 0;
        InFixedStep = false;
    }

    internal static void BeginFrame(float unscaledDelta)
    {
        if (unscaledDelta < 0) unscaledDelta = 0;
        if (_virtual) _virtualReal += unscaledDelta;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTime += unscaledDelta;
        ScaledDelta = unscaledDelta * _timeScale;
        ScaledTime += ScaledDelta;
        SmoothedDelta = FrameCount == 0 ? ScaledDelta : SmoothedDelta + (ScaledDelta - SmoothedDelta) * 0.2f;
        FrameCount++;
    }

    internal static void AdvanceFixed()
    {
        FixedTime += FixedDeltaTime;
        FixedUnscaledTime += _timeScale > 0 ? FixedDeltaTime / _timeScale : 0;
    }
}
