using System.Text;
using System.Text.Json;
using Engine;

namespace Verdo.Test;

/// <summary>
/// A recorded UI test: an ordered list of steps. Stored as JSON, in the package under
/// "Resources/Tests/&lt;name&gt;.json" or at any path:
/// <c>{"steps": [{"kind": "TestStepClickButton", "path": "/Canvas/Panel/Button"},
/// {"kind": "TestStepLuaCode", "code": "…"}, {"kind": "TestStepUIAdd", "name": "Settings"}]}</c>.
/// </summary>
public sealed class Verdo_TestAsset : Asset
{
    /// <summary>The step kinds of the file form, by the name they are stored under.</summary>
    private static readonly Dictionary<string, Func<TestStepBase>> Kinds = new(StringComparer.Ordinal)
    {
        [nameof(TestStepBase)] = () => new TestStepBase(),
        [nameof(TestStepClickButton)] = () => new TestStepClickButton(),
        [nameof(TestStepLuaCode)] = () => new TestStepLuaCode(),
        [nameof(TestStepUIAdd)] = () => new TestStepUIAdd(),
    };

    private List<TestStepBase>? m_steps;

    public Verdo_TestAsset() => OnEnable();

    public IReadOnlyList<TestStepBase> steps => m_steps ??= new List<TestStepBase>();

    /// <summary>A loaded asset without a list gets an empty one.</summary>
    public void OnEnable() => m_steps ??= new List<TestStepBase>();

    public void AddStep(TestStepBase step)
    {
        ArgumentNullException.ThrowIfNull(step);
        (m_steps ??= new List<TestStepBase>()).Add(step);
    }

    public void RemoveStep(TestStepBase step) => m_steps?.Remove(step);

    /// <summary>Reads a test asset from a JSON file.</summary>
    /// <exception cref="InvalidDataException">The file is not a test asset; the message names the file and the step.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static Verdo_TestAsset LoadFile(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Test asset '{path}' cannot be read: {e.Message}", e);
        }
        return Parse(bytes, path, Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>Reads a test asset from its JSON text; <paramref name="source"/> names it in errors.</summary>
    public static Verdo_TestAsset Parse(ReadOnlySpan<byte> utf8, string source, string name)
    {
        // The JSON reader checks the UTF-8 of a text only when the text is read, with an exception of another kind.
        if (!System.Text.Unicode.Utf8.IsValid(utf8))
            throw new InvalidDataException($"Test asset '{source}' is not valid UTF-8 text");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(utf8.ToArray(), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Test asset '{source}' is not JSON: {e.Message}", e);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("steps", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException($"Test asset '{source}' must be an object with a \"steps\" array");
            var asset = new Verdo_TestAsset { Name = name };
            var index = 0;
            foreach (var item in list.EnumerateArray())
            {
                index++;
                asset.AddStep(ReadStep(item, $"Test asset '{source}', step {index}"));
            }
            return asset;
        }
    }

    private static TestStepBase ReadStep(JsonElement item, string where)
    {
        if (item.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{where}: a step must be an object");
        if (!item.TryGetProperty("kind", out var kindValue) || kindValue.ValueKind != JsonValueKind.String)
            throw new InvalidDataException($"{where}: the step has no \"kind\"");
        var kind = kindValue.GetString()!;
        if (!Kinds.TryGetValue(kind, out var create))
            throw new InvalidDataException($"{where}: unknown step kind '{kind}' (known: {string.Join(", ", Kinds.Keys)})");
        var step = create();
        foreach (var member in item.EnumerateObject())
        {
            if (member.Name == "kind") continue;
            var field = FieldOf(step, member.Name);
            if (field is null) throw new InvalidDataException($"{where} ({kind}): unknown field \"{member.Name}\"");
            if (member.Value.ValueKind != JsonValueKind.String) throw new InvalidDataException($"{where} ({kind}): \"{member.Name}\" must be a text");
            field(member.Value.GetString()!);
        }
        return step;
    }

    /// <summary>The setter of a stored text field of a step kind, or null.</summary>
    private static Action<string>? FieldOf(TestStepBase step, string field) => (step, field) switch
    {
        (TestStepClickButton s, "path") => v => s.path = v,
        (TestStepLuaCode s, "code") => v => s.code = v,
        (TestStepUIAdd s, "name") => v => s.name = v,
        _ => null,
    };

    /// <summary>The JSON text of the asset, one step per object, fields in a fixed order.</summary>
    public byte[] ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteStartArray("steps");
            foreach (var step in steps)
            {
                w.WriteStartObject();
                w.WriteString("kind", step.GetType().Name);
                switch (step)
                {
                    case TestStepClickButton s: w.WriteString("path", s.path); break;
                    case TestStepLuaCode s: w.WriteString("code", s.code); break;
                    case TestStepUIAdd s: w.WriteString("name", s.name); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    /// <summary>Writes the asset to a file (atomically: a reader sees the old file or the new one).</summary>
    public void Save(string path) => AtomicFile.WriteAllBytes(path, ToJson());

    /// <summary>The packaged-resource loader: "Tests/&lt;name&gt;" is "Resources/Tests/&lt;name&gt;.json".</summary>
    internal static Verdo_TestAsset? LoadPackaged(PackagedResources resources, string path)
    {
        var file = resources.Locate(path, [".json"]);
        if (file is null) return null;
        var asset = Parse(File.ReadAllBytes(file), file, path.Contains('/') ? path[(path.LastIndexOf('/') + 1)..] : path);
        return asset;
    }

    internal static void RegisterLoader() => PackagedResources.RegisterLoader(typeof(Verdo_TestAsset), LoadPackaged);

    public override string ToString() => new StringBuilder(Name).Append(" (").Append(steps.Count).Append(" steps)").ToString();
}
