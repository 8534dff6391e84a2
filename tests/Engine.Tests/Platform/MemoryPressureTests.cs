using Engine.Platform;

namespace Engine.Tests.Platform;

public sealed class MemoryPressureTests
{
    [Fact]
    public void Low_memory_is_raised_once_per_drop_under_the_threshold_and_read_once_a_second()
    {
        using var engine = new EngineFixture();
        var pressure = MemoryPressure.Current;
        pressure.ThresholdBytes = 100;
        long available = 500;
        var reads = 0;
        pressure.ReadAvailable = () => { reads++; return available; };
        var raised = 0;
        engine.Frames(3);
        Assert.Equal(0, reads); // nobody listens: nothing is read

        pressure.LowMemory += () => raised++;
        engine.Frames(60); // one second at 60 fps
        Assert.Equal(1, reads);
        Assert.Equal(0, raised);

        available = 99;
        engine.Frames(61);
        Assert.Equal(1, raised);
        engine.Frames(180); // still low: no new warning
        Assert.Equal(1, raised);

        available = -1;     // unknown: changes nothing
        engine.Frames(61);
        available = 100;    // back at the threshold: no longer low
        engine.Frames(61);
        available = 10;
        engine.Frames(61);
        Assert.Equal(2, raised);
        Assert.InRange(reads, 8, 9); // about 8 seconds of frames: the first reading comes at once
    }
}
