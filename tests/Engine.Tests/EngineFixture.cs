/*
 * Gives each test a headless engine with its own directories, which Dispose removes again. Tests
 * add resources or scenes, then move time on with explicit frame lengths.
 */
namespace Engine.Tests;

/// <summary>A fresh headless engine over temporary package and persistent directories.</summary>
public sealed class EngineFixture : IDisposable
{
    public EngineFixture()
    {
        // The directories are made before the engine, which receives their paths at creation.
        Root = Directory.CreateTempSubdirectory("engine-test-").FullName;
        PackageDir = Path.Combine(Root, "package");
        PersistentDir = Path.Combine(Root, "persistent");
        Directory.CreateDirectory(Path.Combine(PackageDir, "Resources"));
        Directory.CreateDirectory(Path.Combine(PackageDir, "Scenes"));
        Runtime = EngineRuntime.Create(new EngineOptions
        {
            PackageDirectory = PackageDir,
            PersistentDirectory = PersistentDir,
            VirtualRealTime = true,
        });
    }

    public string Root { get; }
    public string PackageDir { get; }
    public string PersistentDir { get; }
    public EngineRuntime Runtime { get; }

    public void Frames(int n, float delta = 1f / 60f)
    {
        for (var i = 0; i < n; i++) Runtime.RunFrame(delta);
    }

    /// <summary>
    /// Creates missing folders, so the name may contain a subdirectory such as Audio/events.json.
    /// An existing file is overwritten.
    /// </summary>
    public void WriteResource(string relative, string text)
    {
        var path = Path.Combine(PackageDir, "Resources", relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void WriteScene(string name, string json) =>
        File.WriteAllText(Path.Combine(PackageDir, "Scenes", name + ".json"), json);

    public void Dispose()
    {
        // The engine goes first, so that files it holds open do not block the deletion. An
        // IOException there is swallowed: a leftover directory should not fail a test.
        Runtime.Dispose();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
