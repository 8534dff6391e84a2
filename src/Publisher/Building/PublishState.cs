using System.Text.Json;
using System.Text.Json.Nodes;

namespace Publisher.Building;

/// <summary>
/// What the catalogue version endpoint answers from: the CDN name of the current catalogue, the publish id
/// (grows with every publish whose content changed), the base URL the server lists were written for (none
/// when the server fills it in from its own address) and the tags each server list carries.
/// </summary>
public sealed record PublishState(long Id, string Catalogue, string? BaseUrl, IReadOnlyList<string> ServerListTags, IReadOnlyList<string> TestServerListTags)
{
    /// <summary>Reads the state of a published tree; null when the tree has none yet.</summary>
    public static PublishState? Read(string root)
    {
        var path = TreeLayout.OnDisk(root, TreeLayout.StateFile);
        if (!File.Exists(path)) return null;
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(path)) as JsonObject
                ?? throw new PublishException($"Publish state '{path}' is not a JSON object");
            var id = node["id"]?.GetValue<long>() ?? throw new PublishException($"Publish state '{path}' lacks \"id\"");
            var catalogue = node["catalogue"]?.GetValue<string>() ?? throw new PublishException($"Publish state '{path}' lacks \"catalogue\"");
            var baseUrl = node["baseUrl"]?.GetValue<string>();
            return new PublishState(id, catalogue, baseUrl, Strings(node, "serverListTags", path), Strings(node, "testServerListTags", path));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            throw new PublishException($"Publish state '{path}' is malformed: {e.Message}", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PublishException($"Publish state '{path}' cannot be read: {e.Message}", e);
        }
    }

    private static List<string> Strings(JsonObject node, string name, string path)
    {
        if (node[name] is not JsonArray array) throw new PublishException($"Publish state '{path}' lacks \"{name}\"");
        return array.Select(x => x?.GetValue<string>() ?? throw new PublishException($"Publish state '{path}': \"{name}\" holds a null")).ToList();
    }

    public byte[] ToJsonBytes()
    {
        var node = new JsonObject
        {
            ["id"] = Id,
            ["catalogue"] = Catalogue,
            ["baseUrl"] = BaseUrl,
            ["serverListTags"] = new JsonArray(ServerListTags.Select(t => (JsonNode?)t).ToArray()),
            ["testServerListTags"] = new JsonArray(TestServerListTags.Select(t => (JsonNode?)t).ToArray()),
        };
        return JsonBytes(node);
    }

    /// <summary>
    /// A server list: one entry per tag, each naming the catalogue version endpoint and the CDN folder
    /// under <paramref name="baseUrl"/>.
    /// </summary>
    public static byte[] ServerListJson(IEnumerable<string> tags, string baseUrl)
    {
        var trimmed = baseUrl.TrimEnd('/');
        var node = new JsonObject();
        foreach (var tag in tags)
        {
            node[tag] = new JsonObject
            {
                ["catalogue"] = trimmed + TreeLayout.CatalogueVersionPath,
                ["cdn"] = trimmed + "/" + TreeLayout.CdnFolder + "/",
            };
        }

        return JsonBytes(node);
    }

    internal static byte[] JsonBytes(JsonNode node)
    {
        var text = node.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        return System.Text.Encoding.UTF8.GetBytes(text + "\n");
    }
}
