/*
 * Checks archive loading in the background and the manifest that describes archives. A load
 * request finishes while frames are run, so the tests pump frames until it is done, and its
 * callback must arrive on the thread that runs them. The manifest tests need no engine work: they
 * parse text and ask for hashes and dependencies.
 */
using System.Diagnostics;
using System.IO.Compression;

namespace Engine.Tests.Storage;

public sealed class AsyncLoadingTests : IDisposable
{
    private readonly EngineFixture _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Runs frames until the condition holds, with a short sleep in between so the background work
    /// gets time. The limit of 10 seconds turns a request that never ends into a failure instead of
    /// a hang.
    /// </summary>
    private void FramesUntil(Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed.TotalSeconds < 10, "not done in time");
            _engine.Frames(1);
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void AnArchiveLoadsOffTheMainThreadAndCompletesOnIt()
    {
        var path = Path.Combine(_engine.Root, "gems.zip");
        // The writer is closed before the zip, so the text is complete when the zip writes its
        // directory.
        using (var zip = ZipFile.Open(path, ZipArchiveMode.Create))
        using (var w = new StreamWriter(zip.CreateEntry("ruby.txt").Open()))
            w.Write("red");
        var request = ArchiveLoadRequest.FromFile(path);
        int? completedOn = null;
        request.Completed = r => completedOn = Environment.CurrentManagedThreadId;
        // No frame has run yet, so the request must count as unfinished however fast the file was
        // read.
        Assert.False(request.IsDone);
        FramesUntil(() => request.IsDone);
        Assert.Equal(Environment.CurrentManagedThreadId, completedOn);
        Assert.Null(request.Error);
        Assert.Equal("red", System.Text.Encoding.UTF8.GetString(request.Archive!.LoadBytes("ruby.txt")!));
        request.Archive.Dispose();

        var late = 0;
        // Setting the callback on a finished request calls it at once, so a late subscriber
        // doesn't wait for an event that has passed.
        request.Completed = _ => late++;
        Assert.Equal(1, late);
    }

    [Theory]
    [InlineData("missing.zip", null)]
    [InlineData("damaged.zip", "not a zip at all")]
    public void AMissingOrDamagedArchiveEndsWithAnError(string name, string? content)
    {
        var path = Path.Combine(_engine.Root, name);
        // Null content means the file is never created, which is the missing case.
        if (content is not null) File.WriteAllText(path, content);
        var request = ArchiveLoadRequest.FromFile(path);
        FramesUntil(() => request.IsDone);
        Assert.Null(request.Archive);
        Assert.False(string.IsNullOrEmpty(request.Error));
    }

    /// <summary>
    /// "ui" reaches "fonts" twice, directly and through "atlas", which tests both order and
    /// duplicates.
    /// </summary>
    private const string Manifest = """
        { "archives": {
            "ui": { "hash": "aa11", "dependencies": ["fonts", "atlas"] },
            "atlas": { "hash": "bb22", "dependencies": ["fonts"] },
            "fonts": { "hash": "cc33" } } }
        """;

    [Fact]
    public void AManifestListsArchivesHashesAndDependenciesInLoadOrder()
    {
        var m = ArchiveManifest.Parse(Manifest);
        Assert.Equal(["atlas", "fonts", "ui"], m.GetAllArchives());
        Assert.Equal("bb22", m.GetHash("atlas"));
        Assert.Equal("", m.GetHash("nothing"));
        Assert.Equal(["fonts", "atlas"], m.GetDirectDependencies("ui"));
        // Each archive comes after those it needs, and "fonts" appears once although two archives
        // ask for it.
        Assert.Equal(["fonts", "atlas"], m.GetAllDependencies("ui"));
        Assert.Empty(m.GetAllDependencies("fonts"));
    }

    [Theory]
    [InlineData("{}", "no \"archives\" object")]
    [InlineData("{\"archives\": {\"a\": 3}}", "'a' is not an object")]
    [InlineData("{\"archives\": {\"a\": {\"dependencies\": [\"b\"]}}}", "'a' depends on 'b', which is not listed")]
    [InlineData("{\"archives\": {\"a\": {\"dependencies\": [1]}}}", "a dependency of 'a' is not a name")]
    [InlineData("{\"archives\": ", "archive manifest:")]
    public void ABadManifestIsAFormatErrorSayingWhere(string json, string message)
    {
        var e = Assert.Throws<FormatException>(() => ArchiveManifest.Parse(json));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void ADependencyCycleIsReported()
    {
        var m = ArchiveManifest.Parse("""{"archives": {"a": {"dependencies": ["b"]}, "b": {"dependencies": ["a"]}}}""");
        // Parsing accepts the cycle; it is found only when the dependencies are followed.
        Assert.Throws<InvalidOperationException>(() => m.GetAllDependencies("a"));
    }
}
