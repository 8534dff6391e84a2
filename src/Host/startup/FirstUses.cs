using System.Linq.Expressions;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

/// <summary>
/// The first uses, on a worker thread at the start of the process, of framework pieces the boot reaches later
/// on the main thread: the JSON reader and writer, addresses, the console, reflection, the hash provider, the compiler of the script
/// bridge's expression trees, the time zone and culture data, and the network interfaces that the loading key
/// points report. A first use loads and sets up code and data once per process (milliseconds each); done here,
/// beside the command line, the settings and the scene, the main thread finds them ready. Nothing here changes
/// what the boot does: each piece is either stateless or caches what it would have read anyway.
/// </summary>
public static class FirstUses
{
    private static int _started;

    public static void Start()
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        var thread = new Thread(Run) { IsBackground = true, Name = "First uses" };
        thread.Start();
    }

    private static void Run()
    {
        try
        {
            // In the order the main thread comes to them: the settings' addresses and JSON, the log's console.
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
            // The finder's warm-up needs nothing of the boot either: started once these are done (a thread
            // more at the very start slows the main thread's own first steps), it is done before the scripts run.
            ScriptWarmUp.Start(ScriptSurface.Register);
        }
        catch (Exception e)
        {
            // Only the boot's speed depends on it.
            EngineLog.Info("[main] first uses skipped: " + e.Message);
        }
    }

    private sealed class Probe
    {
        public float Field = -1f;

        public int Value { get; set; }
    }
}
