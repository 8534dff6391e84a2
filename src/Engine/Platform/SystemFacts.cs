using System.Globalization;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Engine.Platform;

/// <summary>
/// The machine's processor, memory and battery as the operating system reports them. On Linux the figures
/// come from /proc/cpuinfo, /proc/meminfo, the processor frequency files and /sys/class/power_supply; a
/// figure the system does not give falls back to what the runtime knows (processor count, memory) or to
/// "unknown". The system root can be moved so the readers run on fixture files.
/// </summary>
public sealed class SystemFacts
{
    private readonly string _root;
    private readonly byte[] _memInfoBuffer = new byte[16384];
    private SafeFileHandle? _memInfo;
    private string? _processorType;
    private int? _processorFrequency;
    private int? _systemMemory;

    /// <param name="root">Where "proc" and "sys" are looked for ("/" for the real system).</param>
    public SystemFacts(string root = "/") => _root = root;

    /// <summary>The running machine (read on first use of each figure).</summary>
    public static SystemFacts Current { get; } = new();

    /// <summary>The processor description ("model name" of the first processor), or "unknown".</summary>
    public string ProcessorType => _processorType ??= ReadProcessorType();

    public int ProcessorCount => Environment.ProcessorCount;

    /// <summary>The highest frequency of the first processor in MHz (the current one where the maximum is not given); 0 when unknown.</summary>
    public int ProcessorFrequencyMHz => _processorFrequency ??= ReadProcessorFrequency();

    /// <summary>Total system memory in megabytes (2^20 bytes).</summary>
    public int SystemMemoryMB => _systemMemory ??= ReadSystemMemory();

    /// <summary>Memory available to new work without swapping, in bytes (read each time); -1 when unknown.</summary>
    public long AvailableMemoryBytes
    {
        get
        {
            var kb = MemInfoKilobytes("MemAvailable");
            return kb < 0 ? -1 : kb * 1024;
        }
    }

    /// <summary>
    /// The battery charge from 0 to 1 (the mean of the batteries' levels when there are several), or -1 when
    /// the machine has no battery (a desktop, a virtual machine).
    /// </summary>
    public float BatteryLevel
    {
        get
        {
            var dir = Path.Combine(_root, "sys", "class", "power_supply");
            if (!Directory.Exists(dir)) return -1;
            double sum = 0;
            var count = 0;
            foreach (var supply in Directory.GetDirectories(dir).Order(StringComparer.Ordinal))
            {
                if (!string.Equals(ReadLine(Path.Combine(supply, "type")), "Battery", StringComparison.OrdinalIgnoreCase)) continue;
                if (!string.Equals(ReadLine(Path.Combine(supply, "present")) ?? "1", "1", StringComparison.Ordinal)) continue;
                if (!int.TryParse(ReadLine(Path.Combine(supply, "capacity")), NumberStyles.Integer, CultureInfo.InvariantCulture, out var percent)) continue;
                sum += Math.Clamp(percent, 0, 100) / 100.0;
                count++;
            }
            return count == 0 ? -1 : (float)(sum / count);
        }
    }

    private string ReadProcessorType()
    {
        foreach (var line in Lines(Path.Combine(_root, "proc", "cpuinfo")))
        {
            var (key, value) = Split(line);
            if (key is "model name" or "Hardware" or "Processor" && value.Length > 0) return value;
        }
        return "unknown";
    }

    private int ReadProcessorFrequency()
    {
        var max = ReadLine(Path.Combine(_root, "sys", "devices", "system", "cpu", "cpu0", "cpufreq", "cpuinfo_max_freq"));
        if (long.TryParse(max, NumberStyles.Integer, CultureInfo.InvariantCulture, out var khz) && khz > 0) return (int)(khz / 1000);
        foreach (var line in Lines(Path.Combine(_root, "proc", "cpuinfo")))
        {
            var (key, value) = Split(line);
            if (key == "cpu MHz" && double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var mhz)) return (int)Math.Round(mhz);
        }
        return 0;
    }

    private int ReadSystemMemory()
    {
        var kb = MemInfoKilobytes("MemTotal");
        if (kb > 0) return (int)(kb / 1024);
        return (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes >> 20);
    }

    // The memory file is read once a second by the low-memory watch: it stays open and is read into one
    // buffer, so a reading allocates nothing.
    private long MemInfoKilobytes(string name)
    {
        int length;
        try
        {
            _memInfo ??= File.OpenHandle(Path.Combine(_root, "proc", "meminfo"));
            length = RandomAccess.Read(_memInfo, _memInfoBuffer, 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return -1;
        }
        Span<byte> key = stackalloc byte[64];
        var keyLength = Encoding.ASCII.GetBytes(name, key);
        key[keyLength++] = (byte)':';
        var text = _memInfoBuffer.AsSpan(0, length);
        for (var at = 0; at < text.Length;)
        {
            var end = text[at..].IndexOf((byte)'\n');
            var line = end < 0 ? text[at..] : text.Slice(at, end);
            at = end < 0 ? text.Length : at + end + 1;
            if (!line.StartsWith(key[..keyLength])) continue;
            var digits = line[keyLength..].Trim((byte)' ');
            if (digits.EndsWith(" kB"u8)) digits = digits[..^3];
            long kb = 0;
            if (digits.Length == 0) return -1;
            foreach (var d in digits)
            {
                if (d is < (byte)'0' or > (byte)'9') return -1;
                kb = kb * 10 + (d - '0');
            }
            return kb;
        }
        return -1;
    }

    private static (string Key, string Value) Split(string line)
    {
        var colon = line.IndexOf(':');
        return colon < 0 ? (line.Trim(), "") : (line[..colon].Trim(), line[(colon + 1)..].Trim());
    }

    private static IEnumerable<string> Lines(string path)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
        return lines;
    }

    private static string? ReadLine(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path).Trim() : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
