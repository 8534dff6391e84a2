using System.IO.Compression;
using BenchmarkDotNet.Attributes;

namespace Bench.Files;

/// <summary>
/// Reading a scrambled 4 MB asset archive held in memory: every entry opened and read to its end, as the
/// engine reads an archive's assets. The rows are a plain memory stream over the plain archive (the floor),
/// the per-byte XOR the archive streams used before the one scrambling stream (the anchor), and a memory
/// stream put over the scrambling stream as the archive memory stream is.
/// </summary>
[MemoryDiagnoser]
public class ArchiveStreamBench
{
    private const byte Key = 0xAD;
    private byte[] _plain = [];
    private byte[] _scrambled = [];
    private readonly byte[] _sink = new byte[16384];

    [GlobalSetup]
    public void Setup()
    {
        var ms = new MemoryStream();
        var random = new Random(5);
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
            for (var i = 0; i < 64; i++)
            {
                var blob = new byte[64 * 1024];
                random.NextBytes(blob);
                using var s = zip.CreateEntry($"assets/{i}.bin", CompressionLevel.NoCompression).Open();
                s.Write(blob);
            }
        _plain = ms.ToArray();
        _scrambled = _plain.Select(b => (byte)(b ^ Key)).ToArray();
    }

    private long ReadAll(Stream stream)
    {
        using var zip = new ZipArchive(stream, ZipArchiveMode.Read);
        long total = 0;
        foreach (var entry in zip.Entries)
        {
            using var s = entry.Open();
            int n;
            while ((n = s.Read(_sink, 0, _sink.Length)) > 0) total += n;
        }
        return total;
    }

    [Benchmark]
    public long PlainMemoryStream() => ReadAll(new MemoryStream(_plain, writable: false));

    [Benchmark(Baseline = true)]
    public long PerByteXorStream() => ReadAll(new PerByteXorMemoryStream(_scrambled));

    [Benchmark]
    public long OverTheScramblingStream() => ReadAll(new ScrambledMemoryStream(_scrambled));

    /// <summary>The archive memory stream as it was: its own overrides, one byte at a time.</summary>
    private sealed class PerByteXorMemoryStream(byte[] buffer) : MemoryStream(buffer, writable: false)
    {
        public override int Read(byte[] array, int offset, int count)
        {
            var n = base.Read(array, offset, count);
            for (var i = offset; i < offset + n; i++) array[i] ^= Key;
            return n;
        }

        public override int ReadByte()
        {
            var b = base.ReadByte();
            return b < 0 ? b : b ^ Key;
        }
    }

    /// <summary>The archive memory stream as it is now (with a fixed key instead of the build's).</summary>
    private sealed class ScrambledMemoryStream : MemoryStream
    {
        private readonly ArchiveScramblingStream _scrambled;

        public ScrambledMemoryStream(byte[] buffer) : base(buffer, writable: false) =>
            _scrambled = ArchiveScramblingStream.OverBase(this, static () => Key, base.Read, base.ReadByte, base.Write, base.WriteByte);

        public override int Read(byte[] array, int offset, int count) => _scrambled.Read(array, offset, count);

        public override int ReadByte() => _scrambled.ReadByte();
    }
}
