/*
 * Builds ZIP archives in memory and loads them through AssetArchive from streams of differing
 * abilities, both intact and damaged. BuildArchive supplies good bytes, and the tests wrap them in
 * a stream, cut them short or overwrite some of them before loading. Damage surfaces at two
 * points: a broken container fails in Load, while a broken or oversized entry lets Load succeed
 * and fails when that entry is read. Several tests rely on the exact entry names, their order and
 * their contents, so changes to BuildArchive affect them.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Engine.Tests.Storage;

public class AssetArchiveTests
{
    /// <summary>
    /// Makes just the start of a PNG: 8 bytes of signature, 4 of length, 4 of chunk type, 13 of
    /// header data and 4 of checksum give 33. Only width and height are filled in, big-endian as
    /// PNG requires. There are no pixels and the checksum stays zero, so this serves tests that
    /// read the size, not ones that decode the image.
    /// </summary>
    private static byte[] Png(int width, int height)
    {
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13 }.CopyTo(bytes, 0);
        "IHDR"u8.CopyTo(bytes.AsSpan(12));
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        return bytes;
    }

    private static byte[] BuildArchive(CompressionLevel level = CompressionLevel.Optimal)
    {
        using var ms = new MemoryStream();
        // The archive's directory is written when the ZipArchive is disposed, so this block must
        // close before ToArray is called; leaveOpen keeps the memory stream usable after that.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            void Add(string name, byte[] data)
            {
                // The entry stream is closed before the next entry is made, as ZipArchive in
                // Create mode allows one open entry at a time.
                using var s = zip.CreateEntry(name, level).Open();
                s.Write(data);
            }
            Add("Textures/Logo.png", Png(64, 32));
            Add("Data/config.json", Encoding.UTF8.GetBytes("""{"level":3}"""));
            // A directory entry with no data: it must not be listed among the assets, and reading
            // it gives null.
            zip.CreateEntry("Empty/");
            Add("notes.txt", Encoding.UTF8.GetBytes(new string('n', 4000)));
            // Shares its path with config.json apart from the extension, so a lookup without
            // extension has two candidates.
            Add("Data/config.png", Png(1, 1));
        }
        return ms.ToArray();
    }

    /// <summary>A stream that cannot seek, as a network or decrypting pipe would be.</summary>
    private sealed class ForwardOnlyStream(byte[] data) : Stream
    {
        private readonly MemoryStream _inner = new(data);

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        /// <summary>
        /// Gives at most 7 bytes per call, whatever was asked for, so a loader that takes one Read
        /// for a full buffer fails. Since a ZIP directory sits at the end and this stream cannot
        /// seek, the loader has to take in everything before it can find an entry.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => _inner.Read(buffer, offset, Math.Min(count, 7));
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    /// <summary>A seekable one-byte XOR stream over scrambled bytes that hands out odd-sized pieces.</summary>
    private sealed class XorStream(byte[] scrambled, byte key) : Stream
    {
        private readonly MemoryStream _inner = new(scrambled, writable: false);

        public override bool CanRead => true;
        public override bool CanSeek => true;
        public override bool CanWrite => false;
        public override long Length => _inner.Length;
        public override long Position { get => _inner.Position; set => _inner.Position = value; }

        /// <summary>
        /// Decodes in place, touching just the n bytes that were read, from offset onwards. The key
        /// is the same at every position, so seeking needs no extra state.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count)
        {
            var n = _inner.Read(buffer, offset, Math.Min(count, 13));
            for (var i = 0; i < n; i++) buffer[offset + i] ^= key;
            return n;
        }

        public override long Seek(long offset, SeekOrigin origin) => _inner.Seek(offset, origin);
        public override void Flush() { }
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    /// <summary>
    /// The cases are names, not streams, so that each test run opens its own unread stream through
    /// Open.
    /// </summary>
    public static TheoryData<string> Sources() => new("seekable", "forward-only", "scrambled");

    /// <summary>
    /// The last arm scrambles the archive with the same key the stream applies on reading; XOR with
    /// one value twice gives back the first byte.
    /// </summary>
    private static Stream Open(string source, byte[] archive) => source switch
    {
        "seekable" => new MemoryStream(archive),
        "forward-only" => new ForwardOnlyStream(archive),
        _ => new XorStream(archive.Select(b => (byte)(b ^ 0x5A)).ToArray(), 0x5A),
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void Assets_load_by_name_from_any_readable_stream(string source)
    {
        using var archive = AssetArchive.Load(Open(source, BuildArchive()), "ui.bundle");

        Assert.Equal(["Textures/Logo.png", "Data/config.json", "notes.txt", "Data/config.png"], archive.AssetNames);
        var logo = Assert.IsType<Texture>(archive.LoadAsset("Textures/Logo.png"));
        Assert.Equal((64, 32, "Logo"), (logo.Width, logo.Height, logo.Name));
        // Neither case nor a missing extension matters in a name, and a second load returns the
        // object already made.
        Assert.Same(logo, archive.LoadAsset("textures/logo"));
        var config = Assert.IsType<TextAsset>(archive.LoadAsset("Data/config.json"));
        Assert.Equal("""{"level":3}""", config.Text);
        Assert.Equal(4000, archive.LoadBytes("notes.txt")!.Length);
        // The same path without extension names a text asset and a texture: the type asked for decides.
        Assert.Equal("Data/config.json", archive.LoadAsset<TextAsset>("Data/config")!.ResourcePath);
        Assert.Equal("Data/config.png", archive.LoadAsset<Texture>("Data/config")!.ResourcePath);
        Assert.Null(archive.LoadAsset("missing"));
        // The entry exists but is text, so asking for a texture gives null and not an exception.
        Assert.Null(archive.LoadAsset<Texture>("notes"));
        Assert.Null(archive.LoadBytes("Empty/"));
    }

    [Fact]
    public void Unload_closes_the_stream_and_may_take_the_loaded_assets_with_it()
    {
        var stream = new MemoryStream(BuildArchive());
        var archive = AssetArchive.Load(stream);
        // Loaded before Unload, to show that a plain Unload leaves assets alive even though the
        // stream is closed and further loads throw. The second archive below shows the opposite
        // choice.
        var kept = archive.LoadAsset("notes")!;
        archive.Unload();
        Assert.False(stream.CanRead);
        Assert.False(kept.IsDestroyed);
        Assert.Throws<InvalidOperationException>(() => archive.LoadAsset("notes"));

        var second = AssetArchive.Load(new MemoryStream(BuildArchive()));
        var gone = second.LoadAsset("notes")!;
        second.Unload(unloadLoadedAssets: true);
        Assert.True(gone.IsDestroyed);
    }

    [Fact]
    public void The_caller_can_keep_the_stream()
    {
        var stream = new MemoryStream(BuildArchive());
        AssetArchive.Load(stream, leaveOpen: true).Unload();
        Assert.True(stream.CanRead);
    }

    /// <summary>
    /// The fixed seed gives the same random bytes on every run. Cutting the archive in half removes
    /// its directory, which lies at the end.
    /// </summary>
    public static TheoryData<string, byte[]> Damaged()
    {
        var good = BuildArchive();
        var random = new byte[2048];
        new Random(7).NextBytes(random);
        return new()
        {
            { "empty", [] },
            { "random", random },
            { "truncated", good[..(good.Length / 2)] },
            { "text", Encoding.UTF8.GetBytes("this is not an archive at all, just words") },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_archive_fails_clearly(string label, byte[] bytes)
    {
        var e = Assert.Throws<InvalidDataException>(() => AssetArchive.Load(new MemoryStream(bytes), label + ".bundle"));
        Assert.Contains($"Asset archive '{label}.bundle' is damaged", e.Message);

        // The same bytes go through TryLoad, which must turn the failure into null and exactly one
        // logged error. It gets a stream of its own because Load has already used the first.
        var errors = new List<string>();
        LogReceiver receiver = (m, _, k) => { if (k == LogKind.Error) errors.Add(m); };
        EngineLog.AddReceiver(receiver);
        try
        {
            Assert.Null(AssetArchive.TryLoad(new MemoryStream(bytes), label));
        }
        finally
        {
            EngineLog.RemoveReceiver(receiver);
        }
        Assert.Single(errors);
    }

    /// <summary>
    /// Both levels are needed: flipped bytes in stored data still read without a decoding error and
    /// show up just against the recorded checksum, while compressed data may already fail to
    /// unpack. Either way the caller must see the same exception.
    /// </summary>
    [Theory]
    [InlineData(CompressionLevel.NoCompression)]
    [InlineData(CompressionLevel.Optimal)]
    public void A_damaged_entry_fails_when_read_and_names_the_entry(CompressionLevel level)
    {
        var bytes = BuildArchive(level);
        // The long text entry: damage its data in the middle, past the local header, and leave the directory whole.
        var name = Encoding.ASCII.GetBytes("notes.txt");
        // The first match is the entry's local header, because the directory with its copy of the
        // name comes last. Skipping the 9 letters and 10 more bytes lands inside the data, and XOR
        // with 0xFF is certain to change each byte.
        var at = bytes.AsSpan().IndexOf(name) + name.Length + 10;
        for (var i = 0; i < 8; i++) bytes[at + i] ^= 0xFF;
        using var archive = AssetArchive.Load(new MemoryStream(bytes), "hurt.bundle");
        var e = Assert.Throws<InvalidDataException>(() => archive.LoadBytes("notes.txt"));
        Assert.Contains("Asset 'notes.txt' in archive 'hurt.bundle' is damaged", e.Message);
        // Damage in one entry must not make the others unreadable.
        Assert.NotNull(archive.LoadAsset("Data/config.json"));
    }

    // Found by the fuzzer: an entry whose recorded size is beyond what an array holds failed with
    // OverflowException when its buffer was made; one that records gigabytes would take them.
    public static TheoryData<string> FuzzedArchives() => FuzzedInputs.Names("archive");

    [Theory]
    [MemberData(nameof(FuzzedArchives))]
    public void Archives_found_by_the_fuzzer_fail_as_damaged(string name) =>
        Assert.Throws<InvalidDataException>(() =>
        {
            // Loading sits inside the checked lambda as well, so the exception may come from
            // opening the archive or from reading any of its entries.
            using var archive = AssetArchive.Load(new MemoryStream(FuzzedInputs.Read("archive", name)), "fuzzed");
            foreach (var entry in archive.AssetNames) archive.LoadBytes(entry);
        });

    /// <summary>
    /// The first value is 4294967280, more than an int can hold; the second is one byte over the
    /// limit and pins the boundary.
    /// </summary>
    [Theory]
    [InlineData(0xFFFFFFF0u)]
    [InlineData((uint)AssetArchive.MaxAssetBytes + 1)]
    public void An_entry_that_records_too_many_bytes_is_refused_before_anything_is_allocated(uint recorded)
    {
        var bytes = BuildArchive(CompressionLevel.NoCompression);
        // The central directory record of every entry: its uncompressed size lies 24 bytes in.
        for (var at = bytes.AsSpan().IndexOf("PK\u0001\u0002"u8); at >= 0;)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(at + 24), recorded);
            // The search resumes 4 bytes on, past the signature just found, and its result counts
            // from there. With a record at 500 and next equal to 60, the following record is at
            // 564.
            var next = bytes.AsSpan(at + 4).IndexOf("PK\u0001\u0002"u8);
            at = next < 0 ? -1 : at + 4 + next;
        }
        using var archive = AssetArchive.Load(new MemoryStream(bytes), "big.bundle");
        // Load accepts the altered sizes, and the refusal comes when the entry is asked for, with
        // the recorded number in the message.
        var e = Assert.Throws<InvalidDataException>(() => archive.LoadBytes("notes.txt"));
        Assert.Contains($"records {recorded} bytes", e.Message);
    }
}
