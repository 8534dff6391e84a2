using System.Text.Json;
using System.Text.Json.Nodes;
using Publisher.Building;

namespace Publisher.Serving;

/// <summary>
/// The maintenance switch: while the file exists, the catalogue version endpoint answers with the shutdown
/// form it describes instead of the current catalogue. The file is a JSON object:
/// <code>
/// { "status": 200 or 202, "action": "notice" | "update",
///   "data": { "title": "…", "msg": "…", "link": "…" }, "data_cn": { … }, "data_en": { … } }
/// </code>
/// With status 200 (the default) the answer also carries "rcode": 1. Only "action" and the three message
/// objects are passed on; each message object may have the texts "title", "msg" and "link".
/// </summary>
public static class MaintenanceSwitch
{
    private static readonly string[] MessageMembers = ["data", "data_cn", "data_en"];

    /// <summary>The shutdown answer (status and body), or null when the switch is off.</summary>
    public static (int Status, JsonObject Body)? Read(string root)
    {
        var path = TreeLayout.OnDisk(root, TreeLayout.MaintenanceFile);
        if (!File.Exists(path)) return null;
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(File.ReadAllText(path));
        }
        catch (JsonException e)
        {
            throw new PublishException($"Maintenance file '{path}' is not valid JSON: {e.Message}", e);
        }

        return FromJson(node, path);
    }

    internal static (int Status, JsonObject Body) FromJson(JsonNode? node, string source)
    {
        if (node is not JsonObject file) throw new PublishException($"Maintenance file '{source}' must hold a JSON object");
        var status = 200;
        if (file["status"] is { } s)
        {
            if (s.GetValueKind() != JsonValueKind.Number || !s.AsValue().TryGetValue<int>(out status) || (status != 200 && status != 202))
                throw new PublishException($"Maintenance file '{source}': \"status\" must be 200 or 202");
        }

        var body = new JsonObject();
        if (status == 200) body["rcode"] = 1;
        if (file["action"] is { } action)
        {
            if (action.GetValueKind() != JsonValueKind.String) throw new PublishException($"Maintenance file '{source}': \"action\" must be a string");
            body["action"] = action.GetValue<string>();
        }

        foreach (var name in MessageMembers)
        {
            if (file[name] is not { } message) continue;
            if (message is not JsonObject m) throw new PublishException($"Maintenance file '{source}': \"{name}\" must be an object");
            var copy = new JsonObject();
            foreach (var member in new[] { "title", "msg", "link" })
            {
                if (m[member] is not { } text) continue;
                if (text.GetValueKind() != JsonValueKind.String)
                    throw new PublishException($"Maintenance file '{source}': \"{name}.{member}\" must be a string");
                copy[member] = text.GetValue<string>();
            }

            body[name] = copy;
        }

        return (status, body);
    }
}
