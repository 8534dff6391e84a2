namespace Engine.Platform;

/// <summary>
/// The system's low-memory notification. Once a second of real time (while anyone listens) the memory the
/// system still has available is read; when it drops under <see cref="ThresholdBytes"/>, <see cref="LowMemory"/>
/// is raised once, and again only after the available memory has climbed back over the threshold and
/// fallen under it once more.
/// </summary>
public sealed class MemoryPressure : IFrameSystem
{
    public const long DefaultThresholdBytes = 256L << 20;

    private float _nextCheck;
    private bool _low;

    private MemoryPressure(Func<long> readAvailable) => ReadAvailable = readAvailable;

    /// <summary>The running engine's monitor (installed on first use).</summary>
    public static MemoryPressure Current => PlatformServices.Of(r =>
    {
        var m = new MemoryPressure(() => SystemFacts.Current.AvailableMemoryBytes);
        r.AddSystem(FramePhase.EndOfFrame, m);
        return m;
    });

    /// <summary>Raised on the main thread when the available memory falls under the threshold.</summary>
    public event Action? LowMemory;

    /// <summary>Available memory under this many bytes counts as low.</summary>
    public long ThresholdBytes { get; set; } = DefaultThresholdBytes;

    /// <summary>Seconds of real time between two readings.</summary>
    public float CheckInterval { get; set; } = 1f;

    /// <summary>Reads the available memory in bytes (negative: unknown). Tests put their own figures here.</summary>
    public Func<long> ReadAvailable { get; set; }

    public void RunPhase(FramePhase phase)
    {
        if (LowMemory is null) return;
        var now = Clock.RealTimeSinceStart;
        if (now < _nextCheck) return;
        _nextCheck = now + CheckInterval;
        var available = ReadAvailable();
        if (available < 0) return;
        if (available >= ThresholdBytes)
        {
            _low = false;
            return;
        }
        if (_low) return;
        _low = true;
        LowMemory?.Invoke();
    }
}
