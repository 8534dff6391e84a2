namespace Engine.Drawing;

/// <summary>How a shader puts its colour onto what is already drawn.</summary>
public enum BlendKind : byte
{
    /// <summary>Ordinary transparency.</summary>
    Normal,

    /// <summary>Adds light (glows, sparks).</summary>
    Additive,

    /// <summary>Darkens by multiplying (shadows, tints).</summary>
    Multiply,

    /// <summary>Ordinary transparency of the image turned to its brightness (disabled looks).</summary>
    Grey,
}

/// <summary>
/// A drawing program by name. The engine has a small fixed set that every backend supports: "Sprites/Default"
/// (normal), "Sprites/Additive", "Sprites/Multiply" and "Sprites/Grey".
/// </summary>
public sealed class Shader
{
    private static readonly Shader[] All =
    [
        new("Sprites/Default", BlendKind.Normal),
        new("Sprites/Additive", BlendKind.Additive),
        new("Sprites/Multiply", BlendKind.Multiply),
        new("Sprites/Grey", BlendKind.Grey),
    ];

    private Shader(string name, BlendKind blend)
    {
        Name = name;
        Blend = blend;
    }

    public string Name { get; }

    public BlendKind Blend { get; }

    public static Shader Default => All[0];

    public static Shader Additive => All[1];

    public static Shader Multiply => All[2];

    public static Shader Grey => All[3];

    /// <summary>A shader by name (case-insensitive), or null.</summary>
    public static Shader? Find(string name)
    {
        foreach (var s in All)
            if (string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase)) return s;
        return null;
    }

    public override string ToString() => Name;
}

/// <summary>
/// What a renderer draws with: a shader, a main texture (used when the renderer has none of its own) and a
/// colour that multiplies the renderer's. Loaded from packaged resources as NAME.mat.json:
/// <c>{"shader": "Sprites/Additive", "texture": "Textures/spark", "color": "#FFFFFFFF"}</c>.
/// </summary>
public sealed class Material : Asset
{
    private static readonly string[] Extensions = [".mat.json"];

    static Material() => RegisterLoader();

    public Material() : this(Shader.Default) { }

    public Material(Shader shader)
    {
        Shader = shader ?? throw new ArgumentNullException(nameof(shader));
        Name = shader.Name;
    }

    public Shader Shader { get; set; }

    public Texture? MainTexture { get; set; }

    public Color Color { get; set; } = Color.White;

    public BlendKind Blend => Shader.Blend;

    internal static void RegisterLoader() => PackagedResources.ResourceLoaders[typeof(Material)] = Load;

    private static Material? Load(PackagedResources resources, string path)
    {
        var file = resources.Locate(path, Extensions);
        if (file is null) return null;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(file));
            var root = doc.RootElement;
            var shaderName = root.TryGetProperty("shader", out var s) ? s.GetString() ?? "" : Shader.Default.Name;
            var shader = Shader.Find(shaderName) ?? throw new InvalidDataException($"there is no shader '{shaderName}'");
            var material = new Material(shader) { ResourcePath = path, Name = Path.GetFileName(path) };
            if (root.TryGetProperty("texture", out var t))
                material.MainTexture = resources.Load<Texture>(t.GetString() ?? "") ?? throw new InvalidDataException($"there is no texture '{t.GetString()}'");
            if (root.TryGetProperty("color", out var c))
                material.Color = Color.TryParseHex(c.GetString() ?? "", out var col) ? col : throw new InvalidDataException($"'{c}' is not a colour");
            return material;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or InvalidDataException)
        {
            throw new InvalidDataException($"Material '{file}' is not valid: {e.Message}", e);
        }
    }
}
