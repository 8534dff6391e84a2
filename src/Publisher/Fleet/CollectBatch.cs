using System.Text.Json;
using System.Text.Json.Nodes;

namespace Publisher.Fleet;

/// <summary>A batch refused as a whole: nothing of it is stored.</summary>
public sealed class BatchException(string message) : Exception(message);

/// <summary>
/// Checks a batch posted to the collector: a JSON array of at most <see cref="MaxEvents"/> records, each an
/// object with a "#type" and the device's "#distinct_id"; tracked events name themselves in "#event_name".
/// The session and release events must carry what the release health is made of: "catalogue" always,
/// "session" for session events, and an "outcome" of "clean", "error" or "crash" for "session_end".
/// </summary>
public static class CollectBatch
{
    public const int MaxBytes = 512 * 1024;
    public const int MaxEvents = 500;
    private const int MaxIdLength = 128;
    private const int MaxNameLength = 64;
    private const int MaxCatalogueLength = 256;

    public static readonly IReadOnlySet<string> Outcomes = new HashSet<string>(StringComparer.Ordinal) { "clean", "error", "crash" };

    /// <exception cref="BatchException">The batch is malformed or too large; the message says where.</exception>
    public static List<CollectedEvent> Parse(JsonNode? node)
    {
        if (node is not JsonArray array) throw new BatchException("body must be a JSON array of events");
        if (array.Count > MaxEvents) throw new BatchException($"a batch holds at most {MaxEvents} events, this one {array.Count}");
        var list = new List<CollectedEvent>(array.Count);
        for (var i = 0; i < array.Count; i++)
        {
            var where = $"event {i}";
            if (array[i] is not JsonObject record) throw new BatchException($"{where} is not a JSON object");
            var type = Text(record, "#type", where, MaxNameLength, required: true)!;
            var device = Text(record, "#distinct_id", where, MaxIdLength, required: true)!;
            if (device.Length == 0) throw new BatchException($"{where}: \"#distinct_id\" is empty");
            var name = Text(record, "#event_name", where, MaxNameLength, required: type == "track") ?? type;
            if (name.Length == 0) throw new BatchException($"{where}: \"#event_name\" is empty");
            JsonObject? properties = null;
            if (record["properties"] is { } p)
            {
                properties = p as JsonObject ?? throw new BatchException($"{where}: \"properties\" must be an object");
            }

            string? catalogue = null, session = null, outcome = null;
            var isReport = FleetStore.IsReport(name) || name == "code_release_failed";
            if (isReport)
            {
                if (properties is null) throw new BatchException($"{where} ({name}) lacks \"properties\"");
                catalogue = Text(properties, "catalogue", $"{where} ({name})", MaxCatalogueLength, required: true);
                if (catalogue!.Length == 0) throw new BatchException($"{where} ({name}): \"catalogue\" is empty");
                if (name is "session_start" or "session_end")
                {
                    session = Text(properties, "session", $"{where} ({name})", MaxIdLength, required: true);
                    if (session!.Length == 0) throw new BatchException($"{where} ({name}): \"session\" is empty");
                }

                if (name == "session_end")
                {
                    outcome = Text(properties, "outcome", $"{where} ({name})", MaxNameLength, required: true);
                    if (!Outcomes.Contains(outcome!)) throw new BatchException($"{where} (session_end): \"outcome\" must be \"clean\", \"error\" or \"crash\"");
                }
            }

            list.Add(new CollectedEvent(device, name, catalogue, session, outcome, record.ToJsonString()));
        }

        return list;
    }

    private static string? Text(JsonObject o, string member, string where, int maxLength, bool required)
    {
        if (o[member] is not { } value)
        {
            if (required) throw new BatchException($"{where} lacks \"{member}\"");
            return null;
        }

        if (value.GetValueKind() != JsonValueKind.String) throw new BatchException($"{where}: \"{member}\" must be a string");
        var text = value.GetValue<string>();
        if (text.Length > maxLength) throw new BatchException($"{where}: \"{member}\" is longer than {maxLength} characters");
        if (text.Any(char.IsControl)) throw new BatchException($"{where}: \"{member}\" holds control characters");
        return text;
    }
}
