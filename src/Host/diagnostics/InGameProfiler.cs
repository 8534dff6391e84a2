using Engine;
using Engine.Drawing;
using Engine.Platform;

/// <summary>A screen size in pixels.</summary>
public readonly record struct ScreenResolution(int Width, int Height);

/// <summary>
/// The process-wide frame-rate meter with the device and memory figures the diagnostics show. The first
/// profiler created is the one the static figures read, and its object survives scene loads. Frames are
/// counted in windows of <see cref="m_fpsCheckInterval"/> seconds of unscaled time; the first frame after a
/// resume counts but adds no time, so time spent in the background never lowers the rate or the play time.
/// </summary>
public sealed class InGameProfiler : Component
{
    private const string LowMemoryWarning = "Low memory warning received.";

    internal static InGameProfiler? s_inst;

    /// <summary>Length of one frame-rate sampling window, in seconds.</summary>
    public float m_fpsCheckInterval = 1f;

    /// <summary>The system's available memory under which the low-memory warning is given, in megabytes.</summary>
    public int m_lowMemoryThresholdMB = (int)(MemoryPressure.DefaultThresholdBytes >> 20);

    private float m_fps;
    private float m_fpsCheckTimer;
    private int m_fpsFrameCount;
    private bool m_pause;
    private bool m_frameFromBackground;
    private double m_gameTime;
    private float m_awakeTime;
    private MemoryPressure? _memoryPressure;

    /// <summary>Unpaused, unscaled seconds of play measured by the profiler, truncated; 0 without a profiler.</summary>
    public static int gameTime => s_inst is null ? 0 : (int)s_inst.m_gameTime;

    /// <summary>The real time since start at which the profiler was created; 0 without a profiler.</summary>
    public static float timeSinceStartup => s_inst?.m_awakeTime ?? 0f;

    /// <summary>Bytes allocated on the managed heap (no collection is forced).</summary>
    public static long monoMemory => GC.GetTotalMemory(false);

    public static float monoMemoryInMB => monoMemory * (1f / (1 << 20));

    /// <summary>Frames per second of the last completed window; 0 without a profiler or before the first window.</summary>
    public static float fps => s_inst?.m_fps ?? 0f;

    /// <summary><see cref="fps"/> to the nearest integer, halves to the even neighbour.</summary>
    public static int roundFps => RoundHalfEven(fps);

    public static string processorType => SystemFacts.Current.ProcessorType;

    /// <summary>System memory in megabytes.</summary>
    public static int systemMem => SystemFacts.Current.SystemMemoryMB;

    /// <summary>The battery level in percent, rounded like <see cref="roundFps"/>; -100 when the machine has no battery.</summary>
    public static int batteryLevel => RoundHalfEven(SystemFacts.Current.BatteryLevel * 100f);

    public static ScreenResolution resolution => new(Screen.Width, Screen.Height);

    public static int processorCount => SystemFacts.Current.ProcessorCount;

    /// <summary>Processor frequency in MHz.</summary>
    public static int processorFrequency => SystemFacts.Current.ProcessorFrequencyMHz;

    /// <summary>The graphics device's name.</summary>
    public static string gpu => GraphicsDevice.Current.Name;

    /// <summary>The graphics interface in use, as the engine names it.</summary>
    public static string gpuType => GraphicsDevice.Current.Api.ToString();

    public static int maxTextureSize => GraphicsDevice.Current.MaxTextureSize;

    /// <summary>Bit mask of the compressed-texture block sizes the device samples: bit 0 12×12 up to bit 5 4×4.</summary>
    public static int astcSupport => AstcMask(GraphicsDevice.Current);

    internal static int AstcMask(GraphicsDevice device)
    {
        var mask = 0;
        for (var bit = 0; bit < GraphicsDevice.AstcBlockSizes.Length; bit++)
            if (device.SupportsAstc(GraphicsDevice.AstcBlockSizes[bit])) mask |= 1 << bit;
        return mask;
    }

    internal static int RoundHalfEven(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>Kills the process with a native access violation; the crash reporter writes its report first.</summary>
    public static void Crash() => NativeCrash.AccessViolation();

    /// <summary>A new 1 MB array with every byte set to 1, so every page of it is really committed.</summary>
    public static byte[] Generate1MBBytes()
    {
        var bytes = new byte[1 << 20];
        Array.Fill(bytes, (byte)1);
        return bytes;
    }

    protected override void OnCreated()
    {
        if (s_inst is null || s_inst.IsDestroyed)
        {
            s_inst = this;
            KeepAcrossSceneLoads(SceneObject);
        }
        m_awakeTime = Clock.RealTimeSinceStart;
    }

    protected override void OnStarted()
    {
        _memoryPressure = MemoryPressure.Current;
        _memoryPressure.ThresholdBytes = (long)Math.Max(0, m_lowMemoryThresholdMB) << 20;
        _memoryPressure.LowMemory += OnLowMemory;
    }

    protected override void OnDestroyed()
    {
        if (s_inst == this) s_inst = null;
        if (_memoryPressure is not null) _memoryPressure.LowMemory -= OnLowMemory;
        _memoryPressure = null;
    }

    private static void OnLowMemory() => EngineLog.Warning(LowMemoryWarning);

    protected override void OnPauseChanged(bool paused)
    {
        if (paused)
        {
            m_pause = true;
        }
        else if (m_pause)
        {
            m_frameFromBackground = true;
            m_pause = false;
        }
    }

    protected override void OnFrame()
    {
        if (m_pause) return;
        var dt = m_frameFromBackground ? 0f : Clock.UnscaledDeltaTime;
        m_frameFromBackground = false;
        m_fpsCheckTimer += dt;
        m_gameTime += dt;
        m_fpsFrameCount++;
        if (m_fpsCheckTimer >= m_fpsCheckInterval)
        {
            if (m_fpsCheckTimer > 0) m_fps = m_fpsFrameCount / m_fpsCheckTimer;
            m_fpsCheckTimer = 0;
            m_fpsFrameCount = 0;
        }
    }
}
