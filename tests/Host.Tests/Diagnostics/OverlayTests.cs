/*
 * Checks the performance overlay and the lowest-rate label by advancing a virtual clock a chosen
 * number of frames and reading the label texts and colours. The static helpers for colours, memory
 * text and byte narrowing are tested directly with values on either side of their limits. The live
 * tests build an overlay through NewOverlay, which also creates the profiler. Frame counts and
 * step lengths matter there: they decide whether a measuring window or a memory interval has ended
 * before an assertion runs.
 */
using Engine;
using Engine.UI;

namespace Host.Tests.Diagnostics;

/// <summary>The performance overlay and the lowest-frame-rate label, driven by the real profiler on the virtual clock.</summary>
public sealed class OverlayTests : IDisposable
{
    private readonly HostFixture _f = new();

    public void Dispose() => _f.Dispose();

    private sealed record Overlay(PerformanceInfo Info, TextLabel Fps, TextLabel Memory, TextLabel Threads, SceneObject Rows);

    /// <summary>
    /// The root is inactive while the component is added and its fields are set, so that it becomes
    /// active only with its labels, rows and start mode in place.
    /// </summary>
    private static Overlay NewOverlay(bool startWithFpsOnly)
    {
        new SceneObject("Profiler").AddComponent<InGameProfiler>();
        var root = SceneObject.CreateUI("Performance Info");
        var fps = SceneObject.CreateUI("FPS", root.Transform).AddComponent<TextLabel>();
        var rows = SceneObject.CreateUI("Rows", root.Transform);
        var memory = SceneObject.CreateUI("Memory", rows.Transform).AddComponent<TextLabel>();
        var threads = SceneObject.CreateUI("Threads", rows.Transform).AddComponent<TextLabel>();
        root.SetActive(false);
        var info = root.AddComponent<PerformanceInfo>();
        info.m_fpsText = fps;
        info.m_memText = memory;
        info.m_threadText = threads;
        info.m_memThreadInfo = rows;
        info.m_startWithFPSOnly = startWithFpsOnly;
        root.SetActive(true);
        return new Overlay(info, fps, memory, threads, rows);
    }

    /// <summary>
    /// Each limit belongs to the better colour: 55 and up is green, 30 to 54 yellow, 29 and below
    /// red.
    /// </summary>
    [Theory]
    [InlineData(54, "yellow")]
    [InlineData(55, "green")]
    [InlineData(29, "red")]
    [InlineData(30, "yellow")]
    public void Frame_rate_colours_switch_at_55_and_30(int fps, string colour) =>
        Assert.Equal(Named(colour), PerformanceInfo.FpsColor(fps));

    /// <summary>
    /// Here the limit belongs to the worse colour: one byte below 500 MB is still green, and
    /// exactly 500 MB is yellow.
    /// </summary>
    [Theory]
    [InlineData(524_287_999, "green")]
    [InlineData(524_288_000, "yellow")] // exactly 500 MB
    [InlineData(681_574_399, "yellow")]
    [InlineData(681_574_400, "red")]    // 650 MB
    public void Memory_colours_switch_at_500_and_650_megabytes(int used, string colour) =>
        Assert.Equal(Named(colour), PerformanceInfo.MemoryColor(used));

    /// <summary>
    /// Attribute arguments must be constants, so the cases name their colour and it is looked up
    /// here. Any name other than green or yellow gives red.
    /// </summary>
    private static Color Named(string name) => name switch
    {
        "green" => Color.Green,
        "yellow" => Color.Yellow,
        _ => Color.Red,
    };

    [Fact]
    public void The_memory_row_truncates_the_process_figure_and_rounds_the_two_others()
    {
        // The process figure is one byte short of 501 MB and still prints 500. The others give
        // 12.34 as 12.3, and 3 MB plus 262,144 bytes as 3.25.
        Assert.Equal("500 /12.3 /3.25mb", PerformanceInfo.MemoryText(524_288_000 + 1_048_575, 12.34f, 3 * 1_048_576 + 262_144));
        Assert.Equal("0 /0.0 /0.00mb", PerformanceInfo.MemoryText(0, 0f, 0));
    }

    [Theory]
    [InlineData(600_000_000L, 600_000_000)]
    [InlineData(3L << 30, int.MaxValue)] // 3 GiB does not wrap to a negative reading
    [InlineData(-1L, 0)]
    public void A_process_reading_is_narrowed_without_wrapping(long bytes, int narrowed)
    {
        Assert.Equal(narrowed, PerformanceInfo.NarrowBytes(bytes));
        if (bytes > int.MaxValue) Assert.Equal(Color.Red, PerformanceInfo.MemoryColor(PerformanceInfo.NarrowBytes(bytes)));
    }

    [Fact]
    public void The_overlay_shows_the_rate_in_colour_and_writes_labels_only_when_a_shown_value_changes()
    {
        var o = NewOverlay(startWithFpsOnly: true);
        Assert.False(o.Rows.ActiveFlag);
        // No measuring window has closed after one frame, so the rate still reads 0, in red.
        _f.Frames(1, 1f / 40f);
        Assert.Equal("0", o.Fps.Text);
        Assert.Equal(Color.Red, o.Fps.Color);

        _f.Frames(45, 1f / 40f); // the first window closes: 40 fps
        Assert.Equal("40", o.Fps.Text);
        Assert.Equal(Color.Yellow, o.Fps.Color);
        var writes = o.Info.TextWrites;
        // Three more seconds at an unchanged rate; TextWrites would grow if the label were
        // rewritten at each window.
        _f.Frames(120, 1f / 40f);
        Assert.Equal(writes, o.Info.TextWrites); // same rate, fps only: no label touched
        Assert.Equal("", o.Memory.Text);
    }

    [Fact]
    public void With_every_row_the_threads_and_memory_are_shown_and_memory_is_read_once_per_interval()
    {
        var o = NewOverlay(startWithFpsOnly: true);
        o.Info.fpsOnly = false;
        Assert.True(o.Rows.ActiveFlag);
        _f.Frames(1);
        // The limits depend on the machine, so they are read from the pool; the third figure can
        // vary and is left out of the comparison.
        ThreadPool.GetMaxThreads(out var max, out _);
        ThreadPool.GetMinThreads(out var min, out _);
        Assert.StartsWith($"{max} / {min} / ", o.Threads.Text);
        Assert.Equal(Color.White, o.Threads.Color);
        Assert.Equal("", o.Memory.Text);

        _f.Frames(60);
        Assert.Matches(@"^\d+ /\d+\.\d /\d+\.\d\dmb$", o.Memory.Text);
        var memoryText = o.Memory.Text;
        // The marker exposes any write, even one whose text would equal the previous reading.
        o.Memory.Text = "marker";
        _f.Frames(30);
        Assert.Equal("marker", o.Memory.Text); // half an interval later: no new reading
        _f.Frames(31);
        Assert.NotEqual("marker", o.Memory.Text);
        Assert.NotEmpty(memoryText);

        o.Info.fpsOnly = true;
        Assert.False(o.Rows.ActiveFlag);
        // Rows are switched on behind the overlay's back; had the setter acted on an equal value,
        // it would have hidden them again.
        o.Rows.SetActive(true);
        o.Info.fpsOnly = true; // the same value: nothing happens
        Assert.True(o.Rows.ActiveFlag);
    }

    [Fact]
    public void The_lowest_rate_label_stays_empty_for_four_seconds_and_never_shows_a_lowest_above_60()
    {
        var so = SceneObject.CreateUI("Fps");
        var label = so.AddComponent<TextLabel>();
        so.AddComponent<FpsDisplay>();

        _f.Frames(399, 0.01f); // 3.99 s
        Assert.Equal("", label.Text);
        _f.Frames(5, 0.01f);
        // The actual rate is 100, but the lowest figure is capped at 60.
        Assert.Equal("Fps: 100, Lowest: 60", label.Text);

        _f.Frames(60, 1f / 30f);
        Assert.Matches(@"^Fps: 30, Lowest: (29|30)$", label.Text);
        // The current rate recovers while the lowest stays near 30, so a dip is remembered.
        _f.Frames(60, 0.01f);
        Assert.Matches(@"^Fps: (99|100), Lowest: (29|30)$", label.Text);
    }
}
