using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

using Engine;
using Engine.Platform;

/// <summary>How the analytics SDK reports: normal batching, or debug mode (every event posted at once and logged).</summary>
public enum AnalyticsMode
{
    Normal = 0,
    Debug = 1,
}

/// <summary>What the analytics SDK is started with.</summary>
public sealed class AnalyticsConfig
{
    public AnalyticsConfig(string appId, string serverUrl)
    {
        AppId = appId ?? throw new ArgumentNullException(nameof(appId));
        ServerUrl = (serverUrl ?? throw new ArgumentNullException(nameof(serverUrl))).TrimEnd('/');
    }

    public string AppId { get; }

    /// <summary>Base URL of the collection service; batches are posted to its "/collect" path.</summary>
    public string ServerUrl { get; }

    public AnalyticsMode Mode { get; set; } = AnalyticsMode.Normal;

    /// <summary>Events posted in one request at most.</summary>
    public int BatchSize { get; set; } = 50;

    /// <summary>False keeps every event in the queue file without posting (a build that must not reach the network).</summary>
    public bool PostEvents { get; set; } = true;

    /// <summary>Seconds of real time between two posts of the queue in normal mode.</summary>
    public float FlushIntervalSeconds { get; set; } = 5f;

    /// <summary>
    /// Events kept in the queue at most. A build that never posts (offline) or an endpoint that is down for
    /// long would otherwise grow the queue file on every run; past the bound the oldest events go first.
    /// </summary>
    public int MaxQueuedEvents { get; set; } = 2000;

    /// <summary>Bytes the queue file may take at most (as JSON); past the bound the oldest events go first.</summary>
    public long MaxQueueBytes { get; set; } = 1024 * 1024;
}

/// <summary>Device and app facts the SDK collects and sends with every event.</summary>
public sealed class PresetProperties
{
    public string DeviceId { get; init; } = "";
    public string OsName { get; init; } = "";
    public string OsVersion { get; init; } = "";
    public string DeviceModel { get; init; } = "";
    public string Locale { get; init; } = "";
    public string AppVersion { get; init; } = "";
    public int ScreenWidth { get; init; }
    public int ScreenHeight { get; init; }
    public string ZoneOffset { get; init; } = "";

    /// <summary>The facts as the property members of an event ("#os", "#device_id", …).</summary>
    public JsonObject ToJson() => new()
    {
        ["#device_id"] = DeviceId,
        ["#os"] = OsName,
        ["#os_version"] = OsVersion,
        ["#device_model"] = DeviceModel,
        ["#system_language"] = Locale,
        ["#app_version"] = AppVersion,
        ["#screen_width"] = ScreenWidth,
        ["#screen_height"] = ScreenHeight,
        ["#zone_offset"] = ZoneOffset,
    };
}

/// <summary>
/// The product-analytics SDK of the desktop build. Events and user-property changes are appended to a queue
/// file in the persistent data directory (so nothing is lost when the game quits or the network is down)
/// and posted in batches, as a JSON array, to the collection endpoint. A batch leaves the queue only when
/// the endpoint answered 200. Instances are keyed by app id; the empty app id selects the default instance
/// (the one started first).
/// </summary>
public sealed class AnalyticsSdk : IFrameSystem
{
    public const string QueueFolder = "analytics";

    private static readonly Dictionary<string, AnalyticsSdk> Instances = new(StringComparer.Ordinal);
    private static AnalyticsSdk? _default;
    private static EngineRuntime? _runtime;

    private readonly AnalyticsConfig _config;
    private readonly string _queuePath;
    // Each queued record as the queue file and a batch hold it: its compact UTF-8 JSON, oldest first. Records
    // are kept as text only: an offline player's queue fills up to its byte bound, and is read at every start
    // and written at the end of every frame with new events.
    private readonly List<byte[]> _queue = new();
    private long _queueBytes;
    private readonly JsonObject _superProperties = new();
    private readonly PresetProperties _preset;
    private WebRequest? _inFlight;
    private int _inFlightCount;
    private double _nextFlush;
    private bool _queueFileFailing;
    // Events of this frame not yet in the queue file: it is written once at the frame's end (and at the
    // engine's shutdown), not at every event.
    private bool _queueFileBehind;

    private AnalyticsSdk(AnalyticsConfig config, string persistentDir, PresetProperties preset)
    {
        _config = config;
        _preset = preset;
        _queuePath = Path.Combine(persistentDir, QueueFolder, config.AppId + ".queue.json");
        LoadQueue();
    }

    /// <summary>The account id sent with every later event (empty until a login).</summary>
    public string AccountId { get; private set; } = "";

    public AnalyticsConfig Config => _config;

    /// <summary>Events and user updates waiting to be posted, oldest first (copies).</summary>
    public IReadOnlyList<JsonObject> Pending => _queue.Select(e => JsonNode.Parse(e)!.AsObject()).ToList();

    public string QueuePath => _queuePath;

    /// <summary>Number of batches the endpoint accepted.</summary>
    public int PostedBatches { get; private set; }

    /// <summary>
    /// Starts an SDK instance for the config's app id in the running engine (a second start with the same app
    /// id replaces the first). Its queue file is read back, so events of an earlier run are posted too.
    /// </summary>
    public static AnalyticsSdk Init(AnalyticsConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var runtime = EngineRuntime.Current;
        if (_runtime != runtime)
        {
            Instances.Clear();
            _default = null;
            _runtime = runtime;
        }
        if (Instances.TryGetValue(config.AppId, out var old))
        {
            runtime.RemoveSystem(FramePhase.AfterRoutines, old);
            old.WriteQueueIfBehind();
        }
        if (runtime.GetService<QueueFiles>() is null) runtime.SetService(new QueueFiles());
        RemoveOwnDeviceIdFile(runtime.Paths.PersistentDataDirectory);
        var sdk = new AnalyticsSdk(config, runtime.Paths.PersistentDataDirectory, CollectPreset(runtime));
        Instances[config.AppId] = sdk;
        if (_default is null || _default._config.AppId == config.AppId) _default = sdk;
        runtime.AddSystem(FramePhase.AfterRoutines, sdk);
        EngineLog.Info($"[Analytics] started for app {config.AppId}, {sdk._queue.Count} queued, mode {config.Mode}");
        return sdk;
    }

    /// <summary>The instance for an app id; the empty text selects the default instance. Null when not started.</summary>
    public static AnalyticsSdk? Get(string appId = "")
    {
        if (_runtime is null || _runtime != (EngineRuntime.IsRunning ? EngineRuntime.Current : null)) return null;
        if (string.IsNullOrEmpty(appId)) return _default;
        return Instances.GetValueOrDefault(appId);
    }

    private static AnalyticsSdk Require(string appId) =>
        Get(appId) ?? throw new InvalidOperationException(appId.Length == 0 ? "The analytics SDK is not started" : $"No analytics instance for app '{appId}'");

    public static void Login(string accountId, string appId = "") => Require(appId).AccountId = accountId ?? "";

    public static string GetDeviceId(string appId = "") => Require(appId)._preset.DeviceId;

    public static PresetProperties GetPresetProperties(string appId = "") => Require(appId)._preset;

    /// <summary>Queues an event with optional properties (text keys to plain values).</summary>
    public static void Track(string eventName, IDictionary<string, object?>? properties = null, string appId = "")
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);
        var sdk = Require(appId);
        var props = sdk._preset.ToJson();
        foreach (var (k, v) in sdk._superProperties) props[k] = v?.DeepClone();
        if (properties is not null)
            foreach (var (k, v) in properties) props[k] = ToNode(v);
        sdk.Enqueue("track", eventName, props);
    }

    /// <summary>Properties sent with every later event; a key given again replaces its value.</summary>
    public static void SetSuperProperties(IDictionary<string, object?> properties, string appId = "")
    {
        ArgumentNullException.ThrowIfNull(properties);
        var sdk = Require(appId);
        foreach (var (k, v) in properties) sdk._superProperties[k] = ToNode(v);
    }

    public static void UserSet(IDictionary<string, object?> properties, string appId = "") => UserUpdate("user_set", properties, appId);

    public static void UserSetOnce(IDictionary<string, object?> properties, string appId = "") => UserUpdate("user_setOnce", properties, appId);

    /// <summary>Adds numbers to user properties; a value that is not a number is refused.</summary>
    public static void UserAdd(IDictionary<string, object?> properties, string appId = "")
    {
        ArgumentNullException.ThrowIfNull(properties);
        foreach (var (k, v) in properties)
            if (v is not (int or long or float or double or decimal or short or byte))
                throw new ArgumentException($"User property '{k}' can only be added to with a number", nameof(properties));
        UserUpdate("user_add", properties, appId);
    }

    private static void UserUpdate(string type, IDictionary<string, object?> properties, string appId)
    {
        ArgumentNullException.ThrowIfNull(properties);
        var props = new JsonObject();
        foreach (var (k, v) in properties) props[k] = ToNode(v);
        Require(appId).Enqueue(type, null, props);
    }

    /// <summary>Posts what is queued now (normally done every few seconds, or at once in debug mode).</summary>
    public static void Flush(string appId = "") => Require(appId).PostBatch();

    private void Enqueue(string type, string? eventName, JsonObject properties)
    {
        var record = new JsonObject
        {
            ["#type"] = type,
            ["#app_id"] = _config.AppId,
            ["#account_id"] = AccountId,
            ["#distinct_id"] = _preset.DeviceId,
            ["#time"] = DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture),
            ["#uuid"] = Guid.NewGuid().ToString(),
        };
        if (eventName is not null) record["#event_name"] = eventName;
        record["properties"] = properties;
        var text = record.ToJsonString();
        Add(Encoding.UTF8.GetBytes(text));
        DropOldestOverLimits();
        _queueFileBehind = true;
        if (_config.Mode == AnalyticsMode.Debug)
        {
            EngineLog.Info("[Analytics] " + text);
            _nextFlush = 0;
        }
    }

    public void RunPhase(FramePhase phase)
    {
        WriteQueueIfBehind();
        if (!_config.PostEvents) return;
        if (_inFlight is not null || _queue.Count == 0) return;
        if (Clock.RealTimeSinceStart < _nextFlush) return;
        PostBatch();
    }

    private void PostBatch()
    {
        if (!_config.PostEvents) return;
        if (_inFlight is not null || _queue.Count == 0) return;
        _nextFlush = Clock.RealTimeSinceStart + _config.FlushIntervalSeconds;
        var count = Math.Min(_queue.Count, Math.Max(1, _config.BatchSize));
        var body = JsonArrayOf(count);
        _inFlightCount = count;
        _inFlight = WebRequest.Post(_config.ServerUrl + "/collect", body, "application/json");
        _inFlight.SetRequestHeader("appid", _config.AppId);
        _inFlight.TimeoutSeconds = 30;
        _inFlight.Send(OnPosted);
    }

    private void OnPosted(WebRequest request)
    {
        _inFlight = null;
        if (request.ResponseReceived && request.StatusCode == 200)
        {
            RemoveOldest(Math.Min(_inFlightCount, _queue.Count));
            PostedBatches++;
            SaveQueue();
            if (_queue.Count > 0) _nextFlush = 0; // more waiting: post the next batch at once
        }
        else if (request.ResponseReceived && request.StatusCode == 400)
        {
            // The collector refused the batch as malformed: sent again it would be refused again and hold
            // back every later event, so it goes.
            RemoveOldest(Math.Min(_inFlightCount, _queue.Count));
            SaveQueue();
            EngineLog.Error($"[Analytics] batch of {_inFlightCount} refused by the collector as malformed (status 400); dropped");
            if (_queue.Count > 0) _nextFlush = 0;
        }
        else
        {
            // Kept for the next attempt; the queue file still has them.
            EngineLog.Warning($"[Analytics] batch of {_inFlightCount} not accepted ({request.Error ?? "status " + request.StatusCode}); kept for later");
        }
        _inFlightCount = 0;
    }

    private void Add(byte[] record)
    {
        _queue.Add(record);
        _queueBytes += record.Length + 1; // and its separator
    }

    private void RemoveOldest(int count)
    {
        for (var i = 0; i < count; i++) _queueBytes -= _queue[i].Length + 1;
        _queue.RemoveRange(0, count);
    }

    /// <summary>Drops the oldest records while the queue is over either bound; true when it dropped any.</summary>
    private bool DropOldestOverLimits()
    {
        var maxCount = Math.Max(1, _config.MaxQueuedEvents);
        var drop = 0;
        var bytes = _queueBytes + 2;
        while (_queue.Count - drop > 1 && (_queue.Count - drop > maxCount || bytes > _config.MaxQueueBytes))
            bytes -= _queue[drop++].Length + 1;
        if (drop == 0) return false;
        RemoveOldest(drop);
        // A batch on its way holds the oldest records; those dropped no longer need removing when it lands.
        _inFlightCount = Math.Max(0, _inFlightCount - drop);
        EngineLog.Warning($"[Analytics] queue full: dropped the {drop} oldest event(s) to stay within {maxCount} events and {_config.MaxQueueBytes} bytes");
        return true;
    }

    private void LoadQueue()
    {
        if (!File.Exists(_queuePath)) return;
        try
        {
            // Each record is kept as the text it was stored as (compact, as written): read as a document
            // only, no record is rebuilt.
            using (var document = JsonDocument.Parse(File.ReadAllBytes(_queuePath)))
            {
                if (document.RootElement.ValueKind != JsonValueKind.Array) throw new JsonException("the queue is not a JSON array");
                foreach (var item in document.RootElement.EnumerateArray())
                    if (item.ValueKind == JsonValueKind.Object) Add(System.Runtime.InteropServices.JsonMarshal.GetRawUtf8Value(item).ToArray());
            }
            // A queue written before the bounds (or under larger ones) is cut down once here.
            if (DropOldestOverLimits()) SaveQueue();
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            var aside = _queuePath + ".damaged";
            EngineLog.Error($"[Analytics] queue file '{_queuePath}' is damaged ({e.Message}); moved to '{aside}'");
            try { File.Move(_queuePath, aside, overwrite: true); } catch (IOException) { }
        }
    }

    private void WriteQueueIfBehind()
    {
        if (_queueFileBehind) SaveQueue();
    }

    /// <summary>
    /// At the engine's shutdown (after the last objects' callbacks, which send the session's end): the queue
    /// files of every instance that has events of the last frame still to write.
    /// </summary>
    private sealed class QueueFiles : IDisposable
    {
        public void Dispose()
        {
            foreach (var sdk in Instances.Values) sdk.WriteQueueIfBehind();
        }
    }

    private void SaveQueue()
    {
        _queueFileBehind = false;
        try
        {
            // Written at the end of every frame with new events, so not waited for on the disk: a power cut (or
            // a killed process) may lose the newest events, never the file. The records go to the file one by
            // one: a queue of up to a megabyte made whole at once cost the boot collections of the large-object heap.
            using var file = AtomicFile.Begin(_queuePath, createDirectory: true);
            WriteArray(file.Stream, _queue.Count); // buffered by the file stream itself
            file.Commit(flushToDisk: false);
            if (_queueFileFailing) EngineLog.Info($"[Analytics] queue file '{_queuePath}' is written again");
            _queueFileFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Told once (a full disk fails every event's write), not at every event; the queue stays in memory.
            if (!_queueFileFailing) EngineLog.Error($"[Analytics] queue file '{_queuePath}' could not be written: {e.Message}");
            _queueFileFailing = true;
        }
    }

    /// <summary>The oldest <paramref name="count"/> records as one JSON array (UTF-8).</summary>
    private byte[] JsonArrayOf(int count)
    {
        var length = 2 + Math.Max(0, count - 1);
        for (var i = 0; i < count; i++) length += _queue[i].Length;
        var json = new byte[length];
        WriteArray(new MemoryStream(json), count);
        return json;
    }

    /// <summary>Writes the oldest <paramref name="count"/> records as one JSON array, each as it is stored.</summary>
    private void WriteArray(Stream stream, int count)
    {
        stream.WriteByte((byte)'[');
        for (var i = 0; i < count; i++)
        {
            if (i > 0) stream.WriteByte((byte)',');
            stream.Write(_queue[i]);
        }
        stream.WriteByte((byte)']');
    }

    private static JsonNode? ToNode(object? value) => value switch
    {
        null => null,
        JsonNode n => n.DeepClone(),
        string s => JsonValue.Create(s),
        bool b => JsonValue.Create(b),
        int i => JsonValue.Create(i),
        long l => JsonValue.Create(l),
        float f => JsonValue.Create(f),
        double d => JsonValue.Create(d),
        decimal m => JsonValue.Create(m),
        short s16 => JsonValue.Create(s16),
        byte u8 => JsonValue.Create(u8),
        DateTime t => JsonValue.Create(t.ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture)),
        IDictionary<string, object?> map => ToObject(map),
        System.Collections.IEnumerable list => ToArray(list),
        _ => JsonValue.Create(value.ToString()),
    };

    private static JsonObject ToObject(IDictionary<string, object?> map)
    {
        var o = new JsonObject();
        foreach (var (k, v) in map) o[k] = ToNode(v);
        return o;
    }

    private static JsonArray ToArray(System.Collections.IEnumerable list)
    {
        var a = new JsonArray();
        foreach (var item in list) a.Add(ToNode(item));
        return a;
    }

    // Earlier builds kept a device id of their own beside the engine's; the engine's is the one id now.
    private const string OldDeviceIdFile = "device_id.txt";

    private static void RemoveOwnDeviceIdFile(string persistentDir)
    {
        var path = Path.Combine(persistentDir, OldDeviceIdFile);
        if (!File.Exists(path)) return;
        try
        {
            File.Delete(path);
            EngineLog.Info($"[Analytics] removed the old analytics device id file {path}; events carry the engine's device id");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"[Analytics] the old analytics device id file {path} could not be removed: {e.Message}");
        }
    }

    private static PresetProperties CollectPreset(EngineRuntime runtime)
    {
        return new PresetProperties
        {
            // The engine's device id, the one the code update sends too: one device, one id.
            DeviceId = Engine.Platform.DeviceFacts.Current.UniqueIdentifier,
            OsName = OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : OperatingSystem.IsLinux() ? "Linux" : "Other",
            OsVersion = Environment.OSVersion.VersionString,
            DeviceModel = Environment.MachineName.Length > 0 ? "Desktop" : "",
            Locale = System.Globalization.CultureInfo.CurrentUICulture.Name,
            AppVersion = typeof(AnalyticsSdk).Assembly.GetName().Version?.ToString() ?? "",
            ScreenWidth = Engine.Drawing.Screen.Width,
            ScreenHeight = Engine.Drawing.Screen.Height,
            ZoneOffset = TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow).TotalHours.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
    }
}
