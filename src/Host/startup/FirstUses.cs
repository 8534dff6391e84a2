using System.Linq.Expressions;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

/// <summary>
/// The first uses, on worker threads at the start of the process, of framework pieces the boot reaches later
/// on the main thread: the JSON reader and writer, addresses, the console, reflection, the hash provider, the compiler of the script
/// bridge's expression trees, the time zone and culture data, the network interfaces that the loading key
/// points report, the scripting interface's registration (the finder's warm-up) and the start scene's build.
/// A first use loads and sets up code and data once per process (milliseconds each); done here, beside the
/// command line, the settings and the engine's start, the main thread finds them ready. Nothing here changes
/// what the boot does: each piece is either stateless or caches what it would have read anyway.
/// </summary>
public static class FirstUses
{
    private static int _started;

    /// <summary>
    /// Starts the first uses on worker threads: the descriptor table's growth, the formats the settings and the log
    /// need first, and the rest.
    /// </summary>
    public static void Start()
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        if (OperatingSystem.IsLinux()) StartThread("Descriptor table", GrowDescriptorTable);
        StartThread("First uses", Formats);
        StartThread("First uses (services)", Services);
    }

    /// <summary>
    /// Builds the start scene once, detached and thrown away, on a worker thread (see
    /// <see cref="SceneFile.WarmUp"/>), while the main thread reads the settings and starts the engine.
    /// </summary>
    public static void WarmUpScene(string packageDirectory, string sceneName)
    {
        var path = Path.Combine(packageDirectory, "Scenes", sceneName + ".json");
        StartThread("Scene warm-up", () =>
        {
            ComponentRegistry.RegisterAssembly(typeof(LuaManager).Assembly);
            SceneFile.WarmUp(path);
        });
    }

    /// <summary>The highest descriptor the table is grown to hold at the start (its size is the next power of two).</summary>
    internal const int DescriptorTableTop = 511;

    /// <summary>
    /// Grows the process's descriptor table once, on this thread, to hold <see cref="DescriptorTableTop"/>. The
    /// runtime keeps two descriptors for every assembly it loads, so a start passes the table's first size
    /// (64); the kernel grows the table of a process with threads only after waiting for every processor to
    /// pass a quiescent state (about 10 ms), and any thread that needs a descriptor above the old size waits
    /// with it. Grown here, early, the wait is this thread's alone: the others go on with the free
    /// descriptors below. A descriptor above every open one is made a copy of /dev/null and closed at once.
    /// </summary>
    internal static void GrowDescriptorTable()
    {
        var highest = 0;
        foreach (var entry in Directory.EnumerateFileSystemEntries("/proc/self/fd"))
            if (int.TryParse(Path.GetFileName(entry), out var open)) highest = Math.Max(highest, open);
        if (highest >= DescriptorTableTop) return;
        using var devNull = File.OpenHandle("/dev/null");
        if (Dup2((int)devNull.DangerousGetHandle(), DescriptorTableTop) == DescriptorTableTop) _ = Close(DescriptorTableTop);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "dup2")]
    private static extern int Dup2(int descriptor, int copy);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int descriptor);

    private static void StartThread(string name, Action uses) =>
        new Thread(() => Guarded(uses)) { IsBackground = true, Name = name }.Start();

    private static void Guarded(Action uses)
    {
        try
        {
            uses();
        }
        catch (Exception e)
        {
            // Only the boot's speed depends on it.
            EngineLog.Info("[main] first uses skipped: " + e.Message);
        }
    }

    // In the order the main thread comes to them: the settings' addresses and JSON, the log's console, the
    // documents of the progress record and the analytics queue.
    private static void Formats()
    {
        if (Uri.TryCreate("https://cdn.example.invalid/", UriKind.Absolute, out var address)) _ = address.IsLoopback && address.Scheme == Uri.UriSchemeHttps;
        using (var document = JsonDocument.Parse("{\"a\":[1,2.5,\"b\",true,null],\"c\":{}}",
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }))
        {
            foreach (var item in document.RootElement.GetProperty("a").EnumerateArray()) _ = item.ValueKind;
        }
        _ = Console.Out;
        _ = Console.Error;
        var node = new JsonObject { ["#time"] = DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture), ["n"] = 1, ["f"] = 0.5f };
        _ = JsonNode.Parse(node.ToJsonString())?.DeepClone();
    }

    // What the start scene's activation and the first frame reach: hashing (the system's crypto library),
    // identifiers, time zone and culture, the expression compiler, reflection, the network interfaces.
    private static void Services()
    {
        // The finder's warm-up makes a script state with the scripting interface, as the start scene's
        // activation does next to it: begun first, its registration's first uses are made by then.
        ScriptWarmUp.Start(ScriptSurface.Register);
        _ = Shared.Formats.Digests.Sha256Hex("first use");
        _ = Guid.NewGuid().ToString();
        _ = TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow);
        _ = System.Globalization.CultureInfo.CurrentUICulture.Name;
        var x = Expression.Parameter(typeof(int), "x");
        _ = Expression.Lambda<Func<int, int>>(Expression.Add(x, Expression.Constant(1)), x).Compile()(1);
        // What the scene file's build does for every object: components made by their type, members set
        // by reflection (from the second set of a member on, through a compiled stub), names of enumerations.
        var made = (Probe)Activator.CreateInstance(typeof(Probe))!;
        var property = typeof(Probe).GetProperty(nameof(Probe.Value))!;
        for (var i = 0; i < 2; i++) property.SetValue(made, i);
        typeof(Probe).GetField(nameof(Probe.Field))!.SetValue(made, 1f);
        _ = Enum.Parse(typeof(DayOfWeek), "Friday");
        _ = LoadingProgress.NetworkKind();
    }

    private sealed class Probe
    {
        public float Field = -1f;

        public int Value { get; set; }
    }
}
