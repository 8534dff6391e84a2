using System.Globalization;
using Engine;
using Engine.UI;
using Verdo.Common;

/// <summary>
/// The on-screen performance overlay: the frame rate, the thread pool's worker counts and three memory
/// figures, in traffic-light colours. A label is written only when what it shows changes (frame rate,
/// thread counts) or once per <see cref="m_memCheckTime"/> (memory), so most frames build no text.
/// </summary>
public sealed class PerformanceInfo : Component
{
    internal const int MemoryGreenBelow = 524_288_000;   // 500 MB
    internal const int MemoryRedFrom = 681_574_400;      // 650 MB

    public TextLabel? m_fpsText;
    public TextLabel? m_memText;
    public TextLabel? m_threadText;

    /// <summary>The object that holds the memory and thread rows, shown or hidden as a whole.</summary>
    public SceneObject? m_memThreadInfo;

    public bool m_startWithFPSOnly;

    /// <summary>Seconds between two memory readings.</summary>
    public float m_memCheckTime = 1f;

    private int m_fps = -1;
    private int m_threadMax = -1;
    private int m_threadMin = -1;
    private int m_threadAvailable = -1;
    private float m_memCheckTimer;
    private bool m_fpsOnly = true;

    /// <summary>Only the frame-rate row (true) or the memory and thread rows too.</summary>
    public bool fpsOnly
    {
        get => m_fpsOnly;
        set
        {
            if (m_fpsOnly == value) return;
            m_fpsOnly = value;
            m_memThreadInfo?.SetActive(!value);
        }
    }

    /// <summary>How often a label's text was set (the overlay's own measure of its work).</summary>
    internal int TextWrites { get; private set; }

    protected override void OnCreated()
    {
        m_fpsOnly = m_startWithFPSOnly;
        m_memThreadInfo?.SetActive(!m_fpsOnly);
        m_memCheckTimer = 0;
    }

    protected override void OnFrame()
    {
        var fps = InGameProfiler.roundFps;
        if (fps != m_fps)
        {
            m_fps = fps;
            if (m_fpsText is not null)
            {
                m_fpsText.Text = IntegerText(fps);
                m_fpsText.Color = FpsColor(fps);
                TextWrites++;
            }
        }
        if (m_fpsOnly) return;

        ThreadPool.GetMaxThreads(out var max, out _);
        ThreadPool.GetMinThreads(out var min, out _);
        ThreadPool.GetAvailableThreads(out var available, out _);
        if (max != m_threadMax || min != m_threadMin || available != m_threadAvailable)
        {
            m_threadMax = max;
            m_threadMin = min;
            m_threadAvailable = available;
            if (m_threadText is not null)
            {
                m_threadText.Text = string.Format(CultureInfo.InvariantCulture, "{0} / {1} / {2}", max, min, available);
                m_threadText.Color = available != 0 ? Color.White : Color.Red;
                TextWrites++;
            }
        }

        m_memCheckTimer += Clock.UnscaledDeltaTime;
        if (m_memCheckTimer < m_memCheckTime) return;
        m_memCheckTimer = 0;
        var used = NarrowBytes(SystemUtil.GetMemoryUsed());
        var scriptBytes = LuaManager.TryGetInstance()?.GetMemory() ?? 0;
        if (m_memText is not null)
        {
            m_memText.Color = MemoryColor(used);
            m_memText.Text = MemoryText(used, InGameProfiler.monoMemoryInMB, scriptBytes);
            TextWrites++;
        }
    }

    // The row works in 32-bit figures; a process past 2 GiB shows as 2 GiB (red) rather than wrapping to a
    // negative, green reading.
    internal static int NarrowBytes(long bytes) => (int)Math.Clamp(bytes, 0, int.MaxValue);

    internal static Color FpsColor(int fps) => fps >= 55 ? Color.Green : fps < 30 ? Color.Red : Color.Yellow;

    internal static Color MemoryColor(int usedBytes) =>
        usedBytes < MemoryGreenBelow ? Color.Green : usedBytes >= MemoryRedFrom ? Color.Red : Color.Yellow;

    internal static string MemoryText(int usedBytes, float managedMB, long scriptBytes) =>
        string.Format(CultureInfo.InvariantCulture, "{0} /{1:0.0} /{2:0.00}mb", usedBytes / 1_048_576, managedMB, scriptBytes / 1_048_576.0);

    // Frame rates repeat: their texts are made once.
    private static readonly string[] SmallIntegers = Enumerable.Range(0, 241).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    private static string IntegerText(int value) =>
        (uint)value < (uint)SmallIntegers.Length ? SmallIntegers[value] : value.ToString(CultureInfo.InvariantCulture);
}
