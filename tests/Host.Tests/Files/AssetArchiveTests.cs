/*
 * Tests asset archives that are ZIP files with their bytes XORed by a one-byte key, and the small
 * asset types stored beside them. The plain archive is built in memory, scrambled by the test
 * itself and then read back through the file and memory streams or through AssetBundleHelper, so
 * the expected bytes do not come from the code under test. The key is a static value shared by the
 * streams, and the one test that changes it must restore it. SmallFileTypesTests covers curve
 * files and ResourcesHelper.
 */
using System.IO.Compression;
using System.Text;
using Engine;

namespace Host.Tests;

/// <summary>Scrambled asset archives read through the XOR streams, from files and from packed files.</summary>
public sealed class AssetArchiveTests : IDisposable
{
    private readonly HostFixture _host = new();
    private readonly byte[] _plain = MakeArchive();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The archive holds one stored and one compressed entry, so both kinds are read through the
    /// streams. The fixed seed repeats the same blob from run to run.
    /// </summary>
    private static byte[] MakeArchive()
    {
        var ms = new MemoryStream();
        // Disposing the archive writes the ZIP directory at its end, so the bytes may be taken
        // only after this block. leaveOpen keeps the memory stream usable until then.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            var rnd = new Random(7);
            var blob = new byte[5000];
            rnd.NextBytes(blob);
            using (var s = zip.CreateEntry("data/blob.bin", CompressionLevel.NoCompression).Open()) s.Write(blob);
            using (var s = zip.CreateEntry("texts/hello.txt").Open()) s.Write(Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("hello gems ", 200))));
        }
        return ms.ToArray();
    }

    /// <summary>
    /// XOR with the same key undoes itself, so this one method gives both the stored form and the
    /// expected result of a write.
    /// </summary>
    private byte[] Scrambled(byte key) => _plain.Select(b => (byte)(b ^ key)).ToArray();

    /// <summary>
    /// Collects the stream through repeated reads that start at the given offset of the buffer. A
    /// stream that unscrambled from index 0 instead of from the offset would return wrong bytes
    /// here. A read may return fewer bytes than asked for, so only n bytes are kept.
    /// </summary>
    private static byte[] ReadInPieces(Stream s, int piece, int offset)
    {
        var result = new MemoryStream();
        var buffer = new byte[offset + piece + 3];
        int n;
        while ((n = s.Read(buffer, offset, piece)) > 0) result.Write(buffer, offset, n);
        return result.ToArray();
    }

    /// <summary>
    /// The sizes run from single bytes to 1 MiB, which is larger than the whole archive and so gets
    /// it in one short read. The offsets 3 and 1 check reads that do not begin at the start of the
    /// buffer.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(7, 3)]
    [InlineData(4096, 1)]
    [InlineData(1 << 20, 0)]
    public void BothStreamsDeliverThePlainArchiveInPiecesOfAnySizeAtAnyOffset(int piece, int offset)
    {
        var path = Path.Combine(_host.Root, "archive.bin");
        File.WriteAllBytes(path, Scrambled(AssetBundleFileStream.KEY));
        using (var file = new AssetBundleFileStream(path, FileMode.Open, FileAccess.Read))
            Assert.Equal(_plain, ReadInPieces(file, piece, offset));
        using var memory = new AssetBundleMemoryStream(Scrambled(AssetBundleFileStream.KEY));
        Assert.Equal(_plain, ReadInPieces(memory, piece, offset));
    }

    /// <summary>
    /// Read methods of a stream may be built on one another, and applying the XOR twice would hand
    /// back scrambled bytes. The reads follow on from each other: 1 byte, then 100, then 50, so the
    /// final copy begins at 151.
    /// </summary>
    [Fact]
    public void SpanSingleByteAsyncAndCopyReadsAreUnscrambledOnce()
    {
        var path = Path.Combine(_host.Root, "archive.bin");
        File.WriteAllBytes(path, Scrambled(AssetBundleFileStream.KEY));
        foreach (var open in new Func<Stream>[] { () => new AssetBundleFileStream(path, FileMode.Open), () => new AssetBundleMemoryStream(Scrambled(AssetBundleFileStream.KEY)) })
        {
            using var s = open();
            Assert.Equal(_plain[0], (byte)s.ReadByte());
            Span<byte> span = new byte[100];
            s.ReadExactly(span);
            Assert.Equal(_plain.AsSpan(1, 100).ToArray(), span.ToArray());
            var chunk = new byte[50];
            // Off the engine's thread: its synchronisation context only runs continuations inside frames.
            Task.Run(async () => await s.ReadExactlyAsync(chunk)).GetAwaiter().GetResult();
            Assert.Equal(_plain.AsSpan(101, 50).ToArray(), chunk);
            var rest = new MemoryStream();
            // The memory stream is copied asynchronously and the file stream synchronously, so
            // both ways of copying are exercised.
            if (s is MemoryStream) Task.Run(() => s.CopyToAsync(rest)).GetAwaiter().GetResult();
            else s.CopyTo(rest);
            Assert.Equal(_plain.AsSpan(151).ToArray(), rest.ToArray());
        }
    }

    [Fact]
    public void WritesStoreScrambledBytesAndAChangedKeyAppliesToEveryLaterStream()
    {
        // The key is static, so without the finally block a failing assertion would leave the
        // changed key to tests that run later.
        var original = AssetBundleFileStream.KEY;
        try
        {
            // XOR with a non-zero value always gives a different key, whatever the current one is.
            AssetBundleFileStream.KEY = (byte)(original ^ 0x5A);
            var path = Path.Combine(_host.Root, "written.bin");
            using (var w = new AssetBundleFileStream(path, FileMode.Create, FileAccess.Write))
                w.Write((byte[])_plain.Clone(), 0, _plain.Length);
            Assert.Equal(Scrambled(AssetBundleFileStream.KEY), File.ReadAllBytes(path));
            // A memory stream takes over the static key when it is created, so this one must
            // already carry the changed value.
            Assert.Equal(AssetBundleFileStream.KEY, new AssetBundleMemoryStream([]).KEY);
            var archive = AssetBundleHelper.LoadFromPersistentData(path);
            Assert.NotNull(archive);
            Assert.Equal(["data/blob.bin", "texts/hello.txt"], archive.AssetNames);
            archive.Dispose();
        }
        finally
        {
            AssetBundleFileStream.KEY = original;
        }
    }

    [Fact]
    public void LoadingFromPersistentDataLogsAndYieldsNothingForABadFile()
    {
        var path = Path.Combine(_host.Root, "damaged.bin");
        // The first 100 bytes lack the directory that a ZIP file keeps at its end, so the archive
        // cannot be opened. The missing file must give null as well instead of throwing.
        File.WriteAllBytes(path, Scrambled(AssetBundleFileStream.KEY).AsSpan(0, 100).ToArray());
        Assert.Null(AssetBundleHelper.LoadFromPersistentData(path));
        Assert.Null(AssetBundleHelper.LoadFromPersistentData(Path.Combine(_host.Root, "missing.bin")));
        // The text is compared in full. It has a space before "bundle" that the message for packed
        // files does not have.
        Assert.Contains(_host.Log, l => l.Kind == LogKind.Error && l.Message == "已加载的 bundle: " + path);
    }

    [Fact]
    public void LoadingFromPackedFiles()
    {
        var packed = Path.Combine(_host.PackageDir, "Packed");
        HostFixture.WriteFile(Path.Combine(packed, "bundles", "ui.ab"), Scrambled(AssetBundleFileStream.KEY));
        HostFixture.WriteFile(Path.Combine(packed, "bundles", "empty.ab"), []);
        HostFixture.WriteFile(Path.Combine(packed, "bundles", "junk.ab"), [1, 2, 3]);

        using (var archive = AssetBundleHelper.LoadFromStreamingAssets("bundles/ui.ab"))
            Assert.Equal(Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("hello gems ", 200))), archive!.LoadBytes("texts/hello.txt"));

        // Three failures are told apart by the log: an empty file adds no entry, a missing one an
        // Info line with the name joined directly to the text, and one that is no archive an
        // Error. The caller gets null in each case.
        var before = _host.Log.Count;
        Assert.Null(AssetBundleHelper.LoadFromStreamingAssets("bundles/empty.ab"));
        Assert.Equal(before, _host.Log.Count); // an empty packed file is not an error
        Assert.Null(AssetBundleHelper.LoadFromStreamingAssets("bundles/none.ab"));
        Assert.Contains(("File not foundbundles/none.ab", LogKind.Info), _host.Log);
        Assert.Null(AssetBundleHelper.LoadFromStreamingAssets("bundles/junk.ab"));
        Assert.Contains(("已加载的bundle: bundles/junk.ab", LogKind.Error), _host.Log);
    }

    [Fact]
    public void CopyingAPackedFileReplacesThePersistentCopyBytesUnchanged()
    {
        var packed = Path.Combine(_host.PackageDir, "Packed", "a", "ui");
        // Packed scripts are stored under the hash of their file name, so the path is built from
        // the hash of "panel.lua" rather than from the name.
        var hashed = Crypt.CryptSHA256String("panel.lua");
        HostFixture.WriteFile(Path.Combine(packed, hashed), Crypt.CryptBytes("return 'copied'"u8.ToArray()));
        var target = Path.Combine(_host.PersistentDir, "a", "ui", hashed);
        HostFixture.WriteFile(target, "old"u8.ToArray());

        // The argument leaves out the "a/" folder, which the method puts in front for both the
        // source and the target.
        AssetBundleHelper.CopyStreamingAssetToPersistentPath("ui/" + hashed);
        // The copy must stay in the form CryptBytes produced, because the Lua loader decodes it
        // when it resolves the module name ui.panel to this file.
        Assert.Equal(Crypt.CryptBytes("return 'copied'"u8.ToArray()), File.ReadAllBytes(target));
        Assert.Contains("WTF: a/ui/" + hashed, _host.LogLines);
        var name = "ui.panel";
        Assert.Equal("return 'copied'", Encoding.UTF8.GetString(LuaManager.AssetCodeLoader(ref name)!));

        AssetBundleHelper.CopyStreamingAssetToPersistentPath("ui/none");
        Assert.Contains("File not founda/ui/none", _host.LogLines);
        // A name climbing out of "a/" is refused, whether or not the packed file it names exists.
        HostFixture.WriteFile(Path.Combine(_host.PackageDir, "Packed", "other.bin"), [1]);
        // With "a/" in front this resolves to other.bin directly under Packed, a file that does
        // exist, so the call has to throw and copy nothing.
        Assert.Throws<ArgumentException>(() => AssetBundleHelper.CopyStreamingAssetToPersistentPath("x/../../other.bin"));
        Assert.False(File.Exists(Path.Combine(_host.PersistentDir, "other.bin")));
        // No packed file exists at this path, so the call ends with the not-found message instead
        // of an exception.
        AssetBundleHelper.CopyStreamingAssetToPersistentPath("../../../escape");
        Assert.Contains("File not founda/../../../escape", _host.LogLines);
    }

    [Fact]
    public void EditorOnlyOperationsReportNothing()
    {
        // Callers may loop over these results without a null check, since the lists come back
        // empty; only the single asset is null.
        Assert.Empty(AssetBundleHelper.GetAllAssetBundleNames());
        Assert.Empty(AssetBundleHelper.GetAssetNamesFromAssetBundle("ui"));
        Assert.Empty(AssetBundleHelper.GetAssetPathsFromAssetBundleAndAssetName("ui", "x"));
        Assert.Null(AssetBundleHelper.LoadAssetAtPath("Assets/x", typeof(TextAsset)));
    }
}

/// <summary>
/// Checks curve files loaded through the resource system and the helper object that removes itself
/// once the game runs.
/// </summary>
public sealed class SmallFileTypesTests : IDisposable
{
    private readonly HostFixture _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void CurveAssetsLoadFromThePackageAndEvaluateBetweenKeys()
    {
        _host.Start("x = 1");
        _host.WriteResource("Curves/fade.json", """{ "keys": [[0, 0], [1, 10], [2, 10]] }""");
        _host.WriteResource("Curves/bad.json", """{ "keys": [[0]] }""");
        var asset = _host.Runtime.Resources.Load<CurveAsset>("Curves/fade")!;
        Assert.Equal("fade", asset.Name);
        // Values between keys are interpolated linearly, so 0.5 gives 5, halfway from 0 to 10.
        // Times outside the keys take the nearest end: -1 gives 0 and 9 gives 10.
        Assert.Equal([0f, 0f, 5f, 10f, 10f], new[] { -1f, 0f, 0.5f, 1.5f, 9f }.Select(asset.curve.Evaluate));
        Assert.Null(_host.Runtime.Resources.Load<CurveAsset>("Curves/none"));
        // A key needs both a time and a value. A malformed file throws with its name in the
        // message, whereas a missing one just gives null.
        var e = Assert.Throws<InvalidDataException>(() => _host.Runtime.Resources.Load<CurveAsset>("Curves/bad"));
        Assert.Contains("bad.json", e.Message);
        // Keys must come in order of time; a list that goes from 1 back to 0 is rejected when the
        // curve is built.
        Assert.Throws<ArgumentException>(() => new KeyframedCurve([new CurveKey(1, 0), new CurveKey(0, 0)]));
    }

    [Fact]
    public void ResourcesHelperRemovesItsObjectOnADevice()
    {
        var holder = new SceneObject("Resources Helper");
        var helper = holder.AddComponent<ResourcesHelper>();
        Assert.Equal("editor", helper.Impl);
        // The helper is still usable right after it is added; its whole object is gone once one
        // frame has run.
        _host.Frames(1);
        Assert.True(holder.IsDestroyed);
        Assert.Equal(new BundleInfo("ui", 3, "boot"), new BundleInfo("ui", 3, "boot"));
    }
}
