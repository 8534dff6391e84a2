/*
 * Sets up and takes down what one host test needs. The constructor builds the directories, hooks
 * into the log, creates the runtime and then provides settings and platform; Start adds an entry
 * script and a scene, and Frames moves time on. Log messages collect in one locked list, which
 * tests read as copies. The log and the settings are reached through static members, so a fixture
 * has to be disposed to detach its receiver.
 */
using Engine;

namespace Host.Tests;

/// <summary>
/// A fresh headless engine over a temporary package and persistent directory, with the host's build
/// settings given. <see cref="Start"/> boots the real host from a start scene whose entry script is given.
/// </summary>
public sealed class HostFixture : IDisposable
{
    private readonly List<(string Message, LogKind Kind)> _log = new();
    private readonly LogReceiver _receiver;

    public HostFixture()
    {
        Root = Directory.CreateTempSubdirectory("host-test-").FullName;
        PackageDir = Path.Combine(Root, "package");
        PersistentDir = Path.Combine(Root, "persistent");
        foreach (var d in new[] { "Resources", "Scenes", "Packed" }) Directory.CreateDirectory(Path.Combine(PackageDir, d));
        EngineLog.EchoToConsole = false;
        // The lock is needed because messages may arrive on another thread while a test reads the
        // list. The delegate is kept in a field so that Dispose can remove the very same one.
        _receiver = (m, _, k) => { lock (_log) _log.Add((m, k)); };
        // Registered ahead of the runtime, so that messages from its creation are recorded too.
        EngineLog.AddReceiver(_receiver);
        Runtime = EngineRuntime.Create(new EngineOptions
        {
            PackageDirectory = PackageDir,
            PersistentDirectory = PersistentDir,
            VirtualRealTime = true,
        });
        HostSettings.Provide(Repo.Settings);
        HostPlatform.Install(Runtime);
    }

    public string Root { get; }
    public string PackageDir { get; }
    public string PersistentDir { get; }
    public EngineRuntime Runtime { get; }

    public IReadOnlyList<string> LogLines
    {
        // Copies under the lock, so a caller can enumerate the result while further messages
        // arrive.
        get { lock (_log) return _log.Select(l => l.Message).ToList(); }
    }

    public IReadOnlyList<(string Message, LogKind Kind)> Log
    {
        get { lock (_log) return _log.ToList(); }
    }

    public LuaManager Manager => LuaManager.Instance;

    /// <summary>Writes a start scene with the boot objects and the entry script, and starts the host from it.</summary>
    public void Start(string entryScript, bool withCanvas = true)
    {
        // The script and the scene must be on disk before Configure. The scene refers to the
        // script without its extension.
        WriteResource("Boot/Entry.txt", entryScript);
        // The trailing comma belongs to the inserted text, so leaving the canvas out still gives a
        // valid JSON array.
        var canvas = withCanvas ? """{ "name": "Canvas", "rect": {} },""" : "";
        WriteScene("Start", $$"""
            { "objects": [
              { "name": "Lua Manager", "components": [ { "type": "LuaManager", "fields": { "LuaEntry": { "$res": "Boot/Entry" } } } ] },
              {{canvas}}
              { "name": "Http Client" },
              { "name": "Reporter" }
            ] }
            """);
        HostStartup.Configure(Runtime, Repo.Settings, entryScriptOverridePath: null);
    }

    public void Frames(int n, float delta = 1f / 60f)
    {
        for (var i = 0; i < n; i++) Runtime.RunFrame(delta);
    }

    public void WriteResource(string relative, string text) => WriteFile(Path.Combine(PackageDir, "Resources", relative), System.Text.Encoding.UTF8.GetBytes(text));

    public void WriteScene(string name, string json) => File.WriteAllText(Path.Combine(PackageDir, "Scenes", name + ".json"), json);

    public static void WriteFile(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public void Dispose()
    {
        // The runtime goes first, while the receiver is still attached, so messages from its
        // shutdown are recorded.
        Runtime.Dispose();
        EngineLog.RemoveReceiver(_receiver);
        // A directory that can't be deleted because of an I/O error doesn't fail the test.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
