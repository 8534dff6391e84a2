using System.Runtime.InteropServices;

namespace Host.Tests;

/// <summary>The start's early growth of the descriptor table.</summary>
public sealed class DescriptorTableTests
{
    private static int TableSize() =>
        int.Parse(File.ReadLines("/proc/self/status").First(l => l.StartsWith("FDSize:", StringComparison.Ordinal))[7..].Trim());

    private static string? Target(int descriptor) => new FileInfo("/proc/self/fd/" + descriptor).LinkTarget;

    [Fact]
    public void The_table_is_grown_and_no_descriptor_is_left_open_or_taken_over()
    {
        if (!OperatingSystem.IsLinux()) return;
        var top = FirstUses.DescriptorTableTop;
        // The test process's table is small unless the tests beside this one hold hundreds of descriptors
        // (servers, sockets); then the top one may be theirs, and must stay so.
        var grownBefore = TableSize() > top;
        var before = Target(top);
        FirstUses.GrowDescriptorTable();
        if (!grownBefore) Assert.True(TableSize() > top, $"table of {TableSize()} descriptors");
        Assert.Equal(before, Target(top));
        if (before is not null) return;

        // A descriptor the process was started with at the very top is the process's own: left alone.
        var kept = Path.GetTempFileName();
        using (var file = File.OpenHandle(kept))
        {
            Assert.Equal(top, Dup2((int)file.DangerousGetHandle(), top));
            try
            {
                FirstUses.GrowDescriptorTable();
                Assert.Equal(kept, Target(top));
            }
            finally
            {
                _ = Close(top);
                File.Delete(kept);
            }
        }
    }

    [DllImport("libc", EntryPoint = "dup2")]
    private static extern int Dup2(int descriptor, int copy);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int descriptor);
}
