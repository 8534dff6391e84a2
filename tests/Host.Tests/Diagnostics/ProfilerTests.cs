/*
 * Tests the in-game profiler, whose figures are static while their source is a component in the
 * scene. A test creates a profiler, advances the fixture's clock with frames of chosen length and
 * reads the static members. The figures follow the first profiler created and fall back to zero
 * when it is destroyed, so tests depend on none being left over from an earlier one. Device and
 * memory figures are checked by swapping in a graphics device and a memory reading.
 */
using Engine;
using Engine.Drawing;
using Engine.Platform;

namespace Host.Tests.Diagnostics;

public sealed class ProfilerTests : IDisposable
{
    private readonly HostFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The window is set after the component is added but before any frame has run, so the first
    /// measurement already uses it.
    /// </summary>
    private static InGameProfiler NewProfiler(string name = "Profiler", float window = 1f)
    {
        var profiler = new SceneObject(name).AddComponent<InGameProfiler>();
        profiler.m_fpsCheckInterval = window;
        return profiler;
    }

    [Fact]
    public void A_one_second_window_of_quarter_second_frames_closes_on_the_fourth_frame_at_four_fps()
    {
        NewProfiler();
        // Three frames make 0.75 s, so the window is still open and the rate stays 0; the fourth
        // reaches 1 s and gives 4 / 1 = 4. Quarters and eighths are exact in binary, so the sums
        // hit the limit without rounding error.
        _f.Frames(3, 0.25f);
        Assert.Equal(0f, InGameProfiler.fps);
        _f.Frames(1, 0.25f);
        Assert.Equal(4f, InGameProfiler.fps);
        Assert.Equal(4, InGameProfiler.roundFps);

        _f.Frames(8, 0.125f); // the next window: 8 frames in one second
        Assert.Equal(8f, InGameProfiler.fps);
        Assert.Equal(2, InGameProfiler.gameTime);
    }

    [Fact]
    public void A_pause_of_any_length_adds_no_time_and_the_first_frame_back_counts_without_time()
    {
        // A window of 100 s does not close during the 4 s that are counted, so only the game time
        // is under test.
        NewProfiler(window: 100f);
        _f.Frames(60, 0.05f); // 3 s
        Assert.Equal(3, InGameProfiler.gameTime);

        _f.Runtime.SetPaused(true);
        // These frames would add 300 s and the one after the pause another 600 s if the time away
        // were counted.
        _f.Frames(10, 30f);       // frames that still run while in the background
        _f.Runtime.SetPaused(false);
        _f.Frames(1, 600f);       // the long frame that spans the time away
        Assert.Equal(3, InGameProfiler.gameTime);

        _f.Frames(20, 0.05f);
        Assert.Equal(4, InGameProfiler.gameTime);
    }

    /// <summary>
    /// Halves go to the even neighbour, so 58.5 falls to 58 but 59.5 rises to 60. Rounding halves
    /// upwards would give 59 and 1 for the first and third cases.
    /// </summary>
    [Theory]
    [InlineData(58.5f, 58)]
    [InlineData(59.5f, 60)]
    [InlineData(0.5f, 0)]
    [InlineData(59.4999f, 59)]
    [InlineData(-100f, -100)]
    public void Rounding_takes_halves_to_the_even_neighbour(float value, int rounded) =>
        Assert.Equal(rounded, InGameProfiler.RoundHalfEven(value));

    [Fact]
    public void Figures_of_the_profiler_are_zero_without_one_and_follow_the_first_one_created()
    {
        Assert.Equal(0, InGameProfiler.gameTime);
        Assert.Equal(0f, InGameProfiler.fps);
        Assert.Equal(0f, InGameProfiler.timeSinceStartup);

        // 30 frames of 0.1 s pass before the first profiler exists, so its start time is 3 s. The
        // next 3 s and the second profiler must leave that figure alone.
        _f.Frames(30, 0.1f);
        var first = NewProfiler("First");
        _f.Frames(30, 0.1f);
        var second = NewProfiler("Second");
        Assert.Equal(3f, InGameProfiler.timeSinceStartup, 3); // when the first was made, not now
        _f.WriteScene("Other", """{ "objects": [] }""");
        _f.Runtime.LoadScene("Other");
        Assert.False(first.IsDestroyed); // the first profiler's object survives scene loads
        Assert.True(second.IsDestroyed);

        // No other profiler is left once the scene load has removed the second, so destroying the
        // first returns the figures to zero.
        EngineObject.DestroyNow(first.SceneObject);
        Assert.Equal(0f, InGameProfiler.timeSinceStartup);
        Assert.Equal(0, InGameProfiler.gameTime);
    }

    [Fact]
    public void Device_figures_come_from_the_graphics_context_and_the_system()
    {
        Assert.Equal(0, InGameProfiler.astcSupport); // headless: no device
        Assert.Equal(GraphicsApi.None.ToString(), InGameProfiler.gpuType);

        // The figures are read from the service at the time of the call, so installing a device
        // changes them without creating a profiler.
        _f.Runtime.SetService(new GraphicsDevice("Test GPU 9000", GraphicsApi.OpenGL33, 16384, ["GL_KHR_texture_compression_astc_ldr"]));
        Assert.Equal(63, InGameProfiler.astcSupport);
        Assert.Equal("Test GPU 9000", InGameProfiler.gpu);
        Assert.Equal("OpenGL33", InGameProfiler.gpuType);
        Assert.Equal(16384, InGameProfiler.maxTextureSize);

        Assert.Equal(new ScreenResolution(Screen.Width, Screen.Height), InGameProfiler.resolution);
        // These values depend on the machine running the tests, so only their plausible ranges are
        // checked.
        Assert.True(InGameProfiler.processorCount >= 1);
        Assert.True(InGameProfiler.systemMem > 0);
        Assert.NotEmpty(InGameProfiler.processorType);
        var battery = InGameProfiler.batteryLevel;
        Assert.True(battery == -100 || battery is >= 0 and <= 100, $"battery {battery}");
        // The two sides read the memory separately and the heap may change in between, so they are
        // compared after rounding to whole megabytes.
        Assert.Equal(InGameProfiler.monoMemory / 1048576f, InGameProfiler.monoMemoryInMB, 0);
    }

    [Fact]
    public void Generate1MBBytes_gives_a_megabyte_of_ones()
    {
        var bytes = InGameProfiler.Generate1MBBytes();
        Assert.Equal(1_048_576, bytes.Length);
        Assert.All(bytes, b => Assert.Equal(1, b));
    }

    [Fact]
    public void Low_memory_from_the_system_logs_the_warning_under_the_scene_threshold_until_the_profiler_goes()
    {
        var profiler = new SceneObject("Profiler").AddComponent<InGameProfiler>();
        profiler.m_lowMemoryThresholdMB = 300;
        long available = 400L << 20;
        // The delegate captures the local variable, so assigning to available later changes what
        // the system appears to report.
        MemoryPressure.Current.ReadAvailable = () => available;
        _f.Frames(2);
        Assert.Equal(300L << 20, MemoryPressure.Current.ThresholdBytes);
        Assert.DoesNotContain(_f.Log, l => l.Message == "Low memory warning received.");

        // One megabyte under the threshold is enough, and the warning must appear once rather than
        // on each check during the 70 frames.
        available = 299L << 20;
        _f.Frames(70);
        Assert.Single(_f.Log, l => l.Message == "Low memory warning received." && l.Kind == LogKind.Warning);

        EngineObject.DestroyNow(profiler.SceneObject);
        // Memory first recovers, so that the drop to 1 byte is a fresh shortage. The log must
        // still hold just the earlier warning, which shows that the destroyed profiler no longer
        // reacts.
        available = 400L << 20;
        _f.Frames(70);
        available = 1;
        _f.Frames(70);
        Assert.Single(_f.Log, l => l.Message == "Low memory warning received.");
    }
}
