/*
 * Compares the scrambling stream with an ordinary MemoryStream over the same plain bytes. Run
 * interprets a small text language of stream operations and records each result; a read test runs
 * the same script on both streams and expects equal transcripts. Open supplies the three kinds of
 * stream under test, each fed with bytes from Scrambled, a simple XOR that serves as the
 * reference. Write tests go the other way, storing plain bytes and checking the stored form. The
 * fixture must exist before KEY is used, since it gives the build settings the key comes from.
 */
namespace Host.Tests;

/// <summary>
/// The archive scramble over any stream and under both archive streams: every operation sequence reads the
/// same plain bytes as a plain memory stream over the plain data, and writes store plain XOR key.
/// </summary>
public sealed class ArchiveScramblingStreamTests : IDisposable
{
    private readonly HostFixture _host = new(); // the archive key comes from the build settings it gives
    private readonly string _dir;
    private static readonly byte[] Plain = MakePlain();

    public ArchiveScramblingStreamTests() => _dir = _host.Root;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The fixed seed gives the same 5000 bytes on each run, so a failure can be repeated.
    /// </summary>
    private static byte[] MakePlain()
    {
        var bytes = new byte[5000];
        new Random(11).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// XOR undoes itself, so this produces both the stored form from plain bytes and the plain
    /// bytes from the stored form. It returns a new array and leaves its input alone.
    /// </summary>
    private static byte[] Scrambled(byte[] plain, byte key) => plain.Select(b => (byte)(b ^ key)).ToArray();

    private Stream Open(string kind, byte[] stored) => kind switch
    {
        "over a memory stream" => new ArchiveScramblingStream(new MemoryStream(stored), () => AssetBundleFileStream.KEY),
        "archive file stream" => OpenFile(stored),
        "archive memory stream" => new AssetBundleMemoryStream(stored),
        _ => throw new ArgumentException(kind),
    };

    private AssetBundleFileStream OpenFile(byte[] stored)
    {
        // A fresh name for each call keeps one case's file from being reused by another.
        var path = Path.Combine(_dir, Guid.NewGuid().ToString("N"));
        File.WriteAllBytes(path, stored);
        return new AssetBundleFileStream(path, FileMode.Open, FileAccess.Read);
    }

    /// <summary>Runs the operations and writes what each returned into a transcript.</summary>
    private static List<string> Run(Stream s, string operations)
    {
        var transcript = new List<string>();
        foreach (var op in operations.Split('|', StringSplitOptions.TrimEntries))
        {
            var w = op.Split(' ');
            int Arg(int i) => int.Parse(w[i], System.Globalization.CultureInfo.InvariantCulture);
            switch (w[0])
            {
                case "read": // read <count> <offset>: the bytes around the offset stay as they were
                {
                    // The buffer has two spare bytes past the requested range and goes into the
                    // transcript whole. For "read 7 3" it is 12 bytes long: 3 to 9 may change,
                    // while 0 to 2 and 10 to 11 must still be EE.
                    var buffer = Enumerable.Repeat((byte)0xEE, Arg(1) + Arg(2) + 2).ToArray();
                    // The returned count is recorded as well, so the stream must deliver as many
                    // bytes per call as a MemoryStream does, which is stricter than the general
                    // Stream contract.
                    var n = s.Read(buffer, Arg(2), Arg(1));
                    transcript.Add($"{op} -> {n} {Convert.ToHexString(buffer)}");
                    break;
                }
                case "span":
                {
                    var buffer = new byte[Arg(1)];
                    var n = s.Read(buffer.AsSpan());
                    transcript.Add($"{op} -> {n} {Convert.ToHexString(buffer, 0, n)}");
                    break;
                }
                case "byte":
                    transcript.Add($"{op} -> {s.ReadByte()}");
                    break;
                case "async":
                {
                    var buffer = new byte[Arg(1)];
                    // Task.Run starts the read away from any synchronization context of the test
                    // thread, so blocking on the result cannot deadlock. The async lambda also
                    // turns the ValueTask into a Task.
                    var n = Task.Run(async () => await s.ReadAsync(buffer.AsMemory())).GetAwaiter().GetResult();
                    transcript.Add($"{op} -> {n} {Convert.ToHexString(buffer, 0, n)}");
                    break;
                }
                case "seek":
                    transcript.Add($"{op} -> {s.Seek(Arg(1), Enum.Parse<SeekOrigin>(w[2], ignoreCase: true))}");
                    break;
                case "position":
                    s.Position = Arg(1);
                    transcript.Add($"{op} -> {s.Position}");
                    break;
                case "copy":
                case "copyasync":
                {
                    var to = new MemoryStream();
                    // A 333-byte buffer makes a full copy take several reads: 15 full pieces and a
                    // last one of 5 bytes.
                    if (w[0] == "copy") s.CopyTo(to, 333);
                    else Task.Run(() => s.CopyToAsync(to, 333)).GetAwaiter().GetResult();
                    transcript.Add($"{op} -> {Convert.ToHexString(to.ToArray())}");
                    break;
                }
                default:
                    throw new ArgumentException(op);
            }
        }
        // The closing entry catches a stream that returned the right bytes but ended at a
        // different position or reports another length.
        transcript.Add($"end at {s.Position} of {s.Length}");
        return transcript;
    }

    public static TheoryData<string, string> ReadCases()
    {
        string[] kinds = ["over a memory stream", "archive file stream", "archive memory stream"];
        // In the first script the reads take 1, 7 and 4096 bytes, then the 896 that remain, then
        // 0. In the last, the empty reads must not advance, so the following byte is the one at
        // position 0.
        string[] operations =
        [
            "read 1 0 | read 7 3 | read 4096 1 | read 100000 0 | read 5 0",        // pieces of any size, past the end
            "seek 10 begin | byte | span 33 | seek -5 current | read 9 2 | byte", // seeks between kinds of read
            "seek -20 end | read 64 0 | read 64 0 | byte",                         // a partial read at the end, then nothing
            "async 50 | seek 0 begin | copy",                                      // a copy after an asynchronous read
            "position 4999 | copyasync | copy",
            "span 0 | read 0 4 | byte | position 0 | span 5000 | span 1",          // empty reads, then all at once
        ];
        var data = new TheoryData<string, string>();
        foreach (var kind in kinds)
            foreach (var ops in operations) data.Add(kind, ops);
        return data;
    }

    [Theory]
    [MemberData(nameof(ReadCases))]
    public void Reads_deliver_the_plain_bytes_wherever_and_however_they_are_read(string kind, string operations)
    {
        using var expected = new MemoryStream(Plain, writable: false);
        using var scrambled = Open(kind, Scrambled(Plain, AssetBundleFileStream.KEY));
        Assert.Equal(Run(expected, operations), Run(scrambled, operations));
    }

    public static TheoryData<string> WriteKinds() => new() { "array", "span", "single bytes", "async array", "async memory" };

    [Theory]
    [MemberData(nameof(WriteKinds))]
    public void Writes_store_plain_xor_key_and_read_back_plain(string how)
    {
        var path = Path.Combine(_dir, "written.bin");
        var inner = new MemoryStream();
        using (var file = new AssetBundleFileStream(path, FileMode.Create, FileAccess.ReadWrite))
        using (var over = new ArchiveScramblingStream(inner, () => AssetBundleFileStream.KEY, leaveOpen: true))
        {
            // Both streams get the same steps, one with a real file beneath it and one with a
            // MemoryStream left open.
            foreach (var s in new Stream[] { file, over })
            {
                // Three pieces, the last written over the middle of the first after a seek back.
                Write(s, how, Plain.AsSpan(0, 3000));
                Write(s, how, Plain.AsSpan(3000, 2000));
                s.Seek(1000, SeekOrigin.Begin);
                // The seven bytes rewritten at 1000 are the ones already there, so the result
                // equals Plain only if the write lands exactly at the sought position.
                Write(s, how, Plain.AsSpan(1000, 7));
                s.Position = 0;
                // The first transcript entry ends with the bytes in hex, so its last word is the
                // content read back.
                Assert.Equal(Convert.ToHexString(Plain), Run(s, "span 5000")[0].Split(' ')[^1]);
            }
        }
        // The stored bytes are compared after the using block, once the file stream has been
        // flushed and closed.
        var stored = Scrambled(Plain, AssetBundleFileStream.KEY);
        Assert.Equal(stored, File.ReadAllBytes(path));
        Assert.Equal(stored, inner.ToArray());
    }

    private static void Write(Stream s, string how, ReadOnlySpan<byte> bytes)
    {
        // The array overload scrambles the buffer it is given. Without this copy it would alter
        // Plain, which is shared by the tests, and spoil later comparisons.
        var copy = bytes.ToArray();
        switch (how)
        {
            case "array":
                s.Write(copy, 0, copy.Length);
                Assert.Equal(Scrambled(bytes.ToArray(), AssetBundleFileStream.KEY), copy); // the caller's bytes, scrambled in place
                break;
            case "span":
                s.Write(copy.AsSpan());
                Assert.Equal(bytes.ToArray(), copy); // a read-only view is left alone
                break;
            case "single bytes":
                foreach (var b in copy) s.WriteByte(b);
                break;
            case "async array":
                Task.Run(() => s.WriteAsync(copy, 0, copy.Length)).GetAwaiter().GetResult();
                break;
            case "async memory":
                Task.Run(async () => await s.WriteAsync(copy.AsMemory())).GetAwaiter().GetResult();
                Assert.Equal(bytes.ToArray(), copy);
                break;
        }
    }

    [Fact]
    public void The_stored_form_is_each_byte_xor_the_key_asked_for_at_each_operation()
    {
        byte key = 0xAD;
        var inner = new MemoryStream();
        // The lambda captures the variable and not its value, so each assignment to key below
        // takes effect at the next operation.
        using var s = new ArchiveScramblingStream(inner, () => key, leaveOpen: true);
        s.Write("ti"u8);
        key = 0x01;
        s.Write("le"u8);
        // The first two bytes use 0xAD ('t' 0x74 gives 0xD9, 'i' 0x69 gives 0xC4), the last two
        // 0x01 ('l' 0x6C gives 0x6D, 'e' 0x65 gives 0x64).
        Assert.Equal(new byte[] { 0xD9, 0xC4, 0x6D, 0x64 }, inner.ToArray());
        s.Position = 0;
        // Stored 0xD9 read with key 0x01 gives 0xD8, not 't': the stream does not remember which
        // key a byte was written with.
        Assert.Equal((int)'t' ^ 0xAD ^ 0x01, s.ReadByte()); // read with the key of now
        key = 0xAD;
        Assert.Equal('i', s.ReadByte());
    }

    [Fact]
    public void Disposing_closes_the_inner_stream_unless_asked_to_leave_it_open()
    {
        var kept = new MemoryStream();
        new ArchiveScramblingStream(kept, () => 1, leaveOpen: true).Dispose();
        Assert.True(kept.CanRead);
        var closed = new MemoryStream();
        new ArchiveScramblingStream(closed, () => 1).Dispose();
        Assert.False(closed.CanRead);
        var path = Path.Combine(_dir, "kept.bin");
        File.WriteAllBytes(path, [1, 2, 3]);
        var file = new AssetBundleFileStream(path, FileMode.Open);
        file.Dispose(); // the file stream closes its own file
        // On Windows this delete would fail if the file were still held open without delete
        // sharing.
        File.Delete(path);
    }

    /// <summary>
    /// Lengths just below, at and above 32 would expose a block-wise transform that skips or
    /// repeats its tail; 1000 is 31 blocks of 32 plus 8 bytes, and 0 must simply do nothing.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(31)]
    [InlineData(32)]
    [InlineData(33)]
    [InlineData(1000)]
    public void The_transform_covers_every_byte_of_any_length(int length)
    {
        var bytes = Plain.AsSpan(0, length).ToArray();
        ArchiveScramblingStream.Apply(bytes, 0x5C);
        Assert.Equal(Scrambled(Plain.AsSpan(0, length).ToArray(), 0x5C), bytes);
    }
}
