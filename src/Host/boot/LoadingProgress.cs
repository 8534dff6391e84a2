using System.Globalization;
using System.Net.NetworkInformation;
using System.Text;
using Engine;

/// <summary>
/// The key points of the loading road (code update milestones, then the scripts' own), each recorded with
/// the seconds of game time since the previous one, so the scripts can log the timing of the whole road.
/// </summary>
public static class LoadingProgress
{
    /// <summary>Event under which each key point's progress record goes to analytics.</summary>
    public const string ProgressEventName = "loading_key_point";

    public static readonly Dictionary<string, int> KeyPointToId;

    public static float lastTime;

    public static readonly List<(string name, float seconds)> logs;

    static LoadingProgress()
    {
        KeyPointToId = new Dictionary<string, int>(StringComparer.Ordinal)
        {
            ["StartGame"] = 1,
            ["GetCatalogVersion"] = 2,
            ["UpdateCatalog"] = 3,
            ["UpdateCodeMd5"] = 4,
            ["EnterPreload"] = 5,
            ["UpdateGameText"] = 7,
            ["UpdateConfigFile"] = 8,
            ["UpdateCDN"] = 9,
            ["Login"] = 10,
            ["GetUserData"] = 11,
            ["GetExtraData"] = 12,
        };
        lastTime = Clock.Time;
        logs = new List<(string, float)>();
    }

    /// <summary>
    /// Records a key point. A name outside the table is still logged and recorded, and then fails with the
    /// missing-key error.
    /// </summary>
    public static void SetKeyPoint(string name)
    {
        EngineLog.Info("LoadingProgress.SetKeyPoint: " + name);
        var now = Clock.Time;
        logs.Add((name, now - lastTime));
        lastTime = now;
        var id = KeyPointToId[name];
        SendProgressRecord(id, name);
    }

    /// <summary>"name@seconds" lines, one per recorded key point, in recording order.</summary>
    public static string GenerateLog()
    {
        var sb = new StringBuilder();
        foreach (var (name, seconds) in logs)
            sb.AppendFormat(CultureInfo.InvariantCulture, "{0}@{1}\n", name, FormatSeconds(seconds));
        return sb.ToString();
    }

    /// <summary>A 32-bit float in its short general form: up to seven significant digits, no trailing zeros.</summary>
    internal static string FormatSeconds(float seconds) => seconds.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>The progress record of a key point as JSON text: {"initid":…,"initname":…,"network":…}.</summary>
    /// <remarks>
    /// Written as <see cref="JsonRecord"/> writes such a record (its escaping, compact), but straight to a
    /// writer: the general serializer's first use, and its options, cost the boot milliseconds of set-up and compiling.
    /// </remarks>
    internal static string ProgressRecordJson(int id, string name, string network)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(96);
        using (var writer = new System.Text.Json.Utf8JsonWriter(buffer, new System.Text.Json.JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("initid", id);
            writer.WriteString("initname", name);
            writer.WriteString("network", network);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void SendProgressRecord(int id, string name)
    {
        var network = NetworkKind();
        var json = ProgressRecordJson(id, name, network);
        if (!EngineRuntime.IsRunning) return;
        AnalyticsHelper.GetInstance().Upload(ProgressEventName,
            new Dictionary<string, object?> { ["initid"] = id, ["initname"] = name, ["network"] = network, ["record"] = json });
    }

    private static string? _networkKind;
    private static long _networkKindAt;

    /// <summary>How long a reading of <see cref="NetworkKind"/> is reused: the key points of one boot come in a burst.</summary>
    private static readonly TimeSpan NetworkKindLifetime = TimeSpan.FromSeconds(5);

    /// <summary>
    /// "wifi" when a local-area network interface is up with a gateway, "4g" in every other case. Reading the
    /// interfaces walks the system's network tables (milliseconds), so a reading is reused for a few seconds.
    /// </summary>
    internal static string NetworkKind()
    {
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (_networkKind is { } kind && System.Diagnostics.Stopwatch.GetElapsedTime(_networkKindAt, now) < NetworkKindLifetime) return kind;
        kind = ReadNetworkKind();
        (_networkKind, _networkKindAt) = (kind, now);
        return kind;
    }

    private static string ReadNetworkKind()
    {
        try
        {
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (ni.OperationalStatus != OperationalStatus.Up) continue;
                if (ni.NetworkInterfaceType is not (NetworkInterfaceType.Ethernet or NetworkInterfaceType.Wireless80211 or NetworkInterfaceType.GigabitEthernet))
                    continue;
                if (ni.GetIPProperties().GatewayAddresses.Count > 0) return "wifi";
            }
        }
        catch (NetworkInformationException)
        {
        }
        return "4g";
    }
}
