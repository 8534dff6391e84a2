/*
 * Checks how SystemFacts turns Linux proc and sys text files into figures by giving it a temporary
 * directory as the root of the system. Write and Supply lay down the files, then a test builds a
 * SystemFacts and reads its properties, with a new instance whenever the files have changed. The
 * last test needs no files and checks which compressed block sizes a GraphicsDevice reports for a
 * list of extensions.
 */
using Engine.Drawing;
using Engine.Platform;

namespace Engine.Tests.Platform;

/// <summary>The processor, memory and battery readers over a small fake system tree.</summary>
public sealed class SystemFactsTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("system-facts-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Creates missing directories and replaces an existing file. The path must not start with a
    /// slash, or Path.Combine would drop the temporary root.
    /// </summary>
    private void Write(string relative, string text)
    {
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// A null leaves the file out, as for a mains adapter without a capacity or a battery that does
    /// not say whether it is present.
    /// </summary>
    private void Supply(string name, string type, string? capacity, string? present = null)
    {
        Write($"sys/class/power_supply/{name}/type", type + "\n");
        if (capacity is not null) Write($"sys/class/power_supply/{name}/capacity", capacity + "\n");
        if (present is not null) Write($"sys/class/power_supply/{name}/present", present + "\n");
    }

    /// <summary>
    /// The two processors have different rates, so the test can tell that the first one counts:
    /// 2111.998 rounds to 2112.
    /// </summary>
    private const string CpuInfo = """
        processor	: 0
        vendor_id	: GenuineIntel
        model name	: Intel(R) Core(TM) i7-8650U CPU @ 1.90GHz
        cpu MHz		: 2111.998

        processor	: 1
        model name	: Intel(R) Core(TM) i7-8650U CPU @ 1.90GHz
        cpu MHz		: 799.512
        """;

    private const string MemInfo = """
        MemTotal:       16259420 kB
        MemFree:          734112 kB
        MemAvailable:    9215544 kB
        Buffers:          321644 kB
        """;

    [Fact]
    public void Processor_and_memory_figures_come_from_the_proc_files()
    {
        Write("proc/cpuinfo", CpuInfo);
        Write("proc/meminfo", MemInfo);
        var facts = new SystemFacts(_root);

        Assert.Equal("Intel(R) Core(TM) i7-8650U CPU @ 1.90GHz", facts.ProcessorType);
        Assert.Equal(2112, facts.ProcessorFrequencyMHz); // the first processor's current rate, rounded, when no maximum is given
        Assert.Equal(15878, facts.SystemMemoryMB);        // 16,259,420 kB / 1024
        Assert.Equal(9215544L * 1024, facts.AvailableMemoryBytes);
        Assert.Equal(Environment.ProcessorCount, facts.ProcessorCount);

        // The file is in kHz, so 4,200,000 becomes 4200 MHz, and it wins over the 2112 from
        // cpuinfo.
        Write("sys/devices/system/cpu/cpu0/cpufreq/cpuinfo_max_freq", "4200000\n");
        Assert.Equal(4200, new SystemFacts(_root).ProcessorFrequencyMHz);
    }

    [Fact]
    public void Missing_or_damaged_files_give_unknown_figures_not_errors()
    {
        Write("proc/cpuinfo", "garbage without colons\n");
        // The key is there but its value is no number, and MemTotal is missing altogether, so both
        // kinds of damage are covered.
        Write("proc/meminfo", "MemAvailable: lots kB\n");
        var facts = new SystemFacts(_root);

        Assert.Equal("unknown", facts.ProcessorType);
        Assert.Equal(0, facts.ProcessorFrequencyMHz);
        Assert.Equal(-1, facts.AvailableMemoryBytes);
        Assert.True(facts.SystemMemoryMB > 0); // the runtime's own figure stands in
        Assert.Equal(-1, facts.BatteryLevel);
    }

    [Fact]
    public void The_battery_level_is_the_mean_of_the_present_batteries_and_minus_one_without_any()
    {
        // A mains supply is not a battery, so the level stays unknown.
        Supply("AC", "Mains", null);
        Assert.Equal(-1, new SystemFacts(_root).BatteryLevel);

        Supply("BAT0", "Battery", "57");
        Assert.Equal(0.57f, new SystemFacts(_root).BatteryLevel, 4);

        Supply("BAT1", "Battery", "100");
        Supply("BAT2", "Battery", "3", present: "0"); // an empty bay
        Supply("hid-mouse", "Battery", "bogus");     // unreadable level: skipped
        // Only BAT0 and BAT1 count: (57 + 100) / 2 = 78.5 percent. With the empty bay's 3 it would
        // be about 53.
        Assert.Equal(0.785f, new SystemFacts(_root).BatteryLevel, 4);
    }

    [Theory]
    [InlineData(new[] { "GL_ARB_texture_float", "GL_KHR_texture_compression_astc_ldr" }, true)]
    [InlineData(new[] { "GL_OES_texture_compression_astc" }, true)]
    [InlineData(new[] { "GL_ARB_texture_float", "GL_EXT_texture_compression_s3tc" }, false)]
    public void Compressed_block_sizes_follow_the_contexts_extensions(string[] extensions, bool supported)
    {
        var device = new GraphicsDevice("Test GPU", GraphicsApi.OpenGL33, 8192, extensions);
        // Either of the two ASTC extensions turns on every listed size, and without them none is
        // supported.
        foreach (var size in GraphicsDevice.AstcBlockSizes) Assert.Equal(supported, device.SupportsAstc(size));
        Assert.False(device.SupportsAstc(7)); // not a block size of the format
    }
}
