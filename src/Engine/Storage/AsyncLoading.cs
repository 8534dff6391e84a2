using System.Text.Json;

namespace Engine;

/// <summary>
/// Work that finishes later: done and progress as the main thread sees them, and a callback that runs on
/// the main thread when it finishes. A routine can wait for it (<c>yield return operation</c>).
/// </summary>
public abstract class AsyncOperation : IWaitCondition
{
    private Action<AsyncOperation>? _completed;

    public bool IsDone { get; private set; }

    /// <summary>0 until done, then 1.</summary>
    public float Progress => IsDone ? 1f : 0f;

    public bool KeepWaiting => !IsDone;

    /// <summary>Runs once on the main thread when done (at once when set after that).</summary>
    public Action<AsyncOperation>? Completed
    {
        get => _completed;
        set
        {
            _completed = value;
            if (IsDone && value is not null) Run(value);
        }
    }

    /// <summary>Called on the main thread when the work has ended.</summary>
    private protected void Finish()
    {
        IsDone = true;
        if (_completed is { } c) Run(c);
    }

    private void Run(Action<AsyncOperation> callback)
    {
        try
        {
            callback(this);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }
}

/// <summary>
/// An asset archive read from a file on the thread pool. <see cref="Archive"/> is the archive once done, or
/// null with <see cref="Error"/> set when the file is missing or damaged.
/// </summary>
public sealed class ArchiveLoadRequest : AsyncOperation
{
    private ArchiveLoadRequest(string path) => Path = path;

    public string Path { get; }

    public AssetArchive? Archive { get; private set; }

    public string? Error { get; private set; }

    /// <summary>Starts reading the archive file at <paramref name="path"/>; call on the main thread.</summary>
    public static ArchiveLoadRequest FromFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var runtime = RunningEngine.Current;
        if (!runtime.MainThread.IsMainThread) throw new InvalidOperationException("Archive loads are started from the main thread");
        var request = new ArchiveLoadRequest(System.IO.Path.GetFullPath(path));
        var main = runtime.MainThread;
        Task.Run(() =>
        {
            AssetArchive? archive = null;
            string? error = null;
            try
            {
                archive = AssetArchive.LoadFile(request.Path);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                error = e.Message;
            }

            main.Post(_ => request.Complete(archive, error), null);
        });
        return request;
    }

    private void Complete(AssetArchive? archive, string? error)
    {
        Archive = archive;
        Error = error;
        if (error is not null) EngineLog.Error("[AssetArchive] " + error);
        Finish();
    }
}

/// <summary>
/// The list of a build's asset archives with each one's content hash and the archives it depends on, read
/// from a JSON text: <c>{"archives": {"ui": {"hash": "…", "dependencies": ["fonts"]}, "fonts": {"hash": "…"}}}</c>.
/// </summary>
public sealed class ArchiveManifest
{
    private readonly SortedDictionary<string, (string Hash, string[] Dependencies)> _archives;

    private ArchiveManifest(SortedDictionary<string, (string, string[])> archives) => _archives = archives;

    /// <exception cref="FormatException">The text is not such a manifest; the message says where.</exception>
    public static ArchiveManifest Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var archives = new SortedDictionary<string, (string, string[])>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (!doc.RootElement.TryGetProperty("archives", out var list) || list.ValueKind != JsonValueKind.Object)
                throw new FormatException("archive manifest: no \"archives\" object");
            foreach (var a in list.EnumerateObject())
            {
                if (a.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"archive manifest: '{a.Name}' is not an object");
                var hash = a.Value.TryGetProperty("hash", out var h) && h.ValueKind == JsonValueKind.String ? h.GetString()! : "";
                var deps = a.Value.TryGetProperty("dependencies", out var d) && d.ValueKind == JsonValueKind.Array
                    ? d.EnumerateArray().Select(x => x.ValueKind == JsonValueKind.String ? x.GetString()! : throw new FormatException($"archive manifest: a dependency of '{a.Name}' is not a name")).ToArray()
                    : [];
                archives[a.Name] = (hash, deps);
            }
        }
        catch (JsonException e)
        {
            throw new FormatException("archive manifest: " + e.Message, e);
        }

        foreach (var (name, (_, deps)) in archives)
            foreach (var dep in deps)
                if (!archives.ContainsKey(dep)) throw new FormatException($"archive manifest: '{name}' depends on '{dep}', which is not listed");
        return new ArchiveManifest(archives);
    }

    public List<string> GetAllArchives() => _archives.Keys.ToList();

    public string GetHash(string archive) => _archives.TryGetValue(archive, out var a) ? a.Hash : "";

    public List<string> GetDirectDependencies(string archive) => _archives.TryGetValue(archive, out var a) ? a.Dependencies.ToList() : [];

    /// <summary>Every archive <paramref name="archive"/> needs, dependencies first; a cycle is an error.</summary>
    public List<string> GetAllDependencies(string archive)
    {
        var order = new List<string>();
        var visiting = new HashSet<string>(StringComparer.Ordinal);
        void Visit(string name)
        {
            if (order.Contains(name)) return;
            if (!visiting.Add(name)) throw new InvalidOperationException($"archive manifest: a dependency cycle through '{name}'");
            foreach (var d in GetDirectDependencies(name)) Visit(d);
            visiting.Remove(name);
            if (name != archive) order.Add(name);
        }

        Visit(archive);
        return order;
    }
}
