using System.Numerics;
using System.Text.Json;

namespace Engine.Drawing;

/// <summary>
/// A region of a texture to draw: its rectangle in pixels (origin at the image's top-left corner), its pivot
/// (fractions, y up), a border in pixels for sliced drawing (left, bottom, right, top) and pixels per world
/// unit for world-space use.
/// </summary>
/// <remarks>
/// Loaded from packaged resources by path: the PNG at that path, and optionally "NAME.sprite.json" beside it
/// with "rect": [x, y, w, h], "pivot": [x, y], "border": [l, b, r, t] and "pixelsPerUnit". "ATLAS#NAME" is
/// the sprite NAME of the sprite atlas at ATLAS.
/// </remarks>
public sealed class Sprite : Asset
{
    static Sprite() => RegisterLoader();

    public Sprite(Texture texture, UIRect? rect = null, Vector2? pivot = null, Vector4 border = default, float pixelsPerUnit = 1f)
    {
        Texture = texture;
        Name = texture.Name;
        Rect = rect ?? new UIRect(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Border = border;
        PixelsPerUnit = pixelsPerUnit <= 0 ? 1f : pixelsPerUnit;
    }

    public Texture Texture { get; }

    public UIRect Rect { get; }

    public Vector2 Pivot { get; }

    public Vector4 Border { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Texture coordinates of the region: left, top, right, bottom.</summary>
    public Vector4 Uv => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.XMax / Texture.Width, Rect.YMax / Texture.Height);

    internal static void RegisterLoader()
    {
        PackagedResources.ResourceLoaders[typeof(Sprite)] = Load;
    }

    private static Sprite? Load(PackagedResources resources, string path)
    {
        // "Atlases/Icons#heart": a sprite of a packed atlas.
        var hash = path.IndexOf('#');
        if (hash >= 0) return resources.Load<SpriteAtlas>(path[..hash])?.GetSprite(path[(hash + 1)..]);
        var texture = resources.Load<Texture>(path);
        if (texture is null) return null;
        var meta = resources.Locate(path, [".sprite.json"]);
        if (meta is null) return new Sprite(texture) { ResourcePath = path };
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(meta));
            var root = doc.RootElement;
            UIRect? rect = root.TryGetProperty("rect", out var r) ? new UIRect(F(r, 0), F(r, 1), F(r, 2), F(r, 3)) : null;
            Vector2? pivot = root.TryGetProperty("pivot", out var p) ? new Vector2(F(p, 0), F(p, 1)) : null;
            var border = root.TryGetProperty("border", out var b) ? new Vector4(F(b, 0), F(b, 1), F(b, 2), F(b, 3)) : default;
            var ppu = root.TryGetProperty("pixelsPerUnit", out var u) ? u.GetSingle() : 1f;
            return new Sprite(texture, rect, pivot, border, ppu) { ResourcePath = path };
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or IndexOutOfRangeException or FormatException)
        {
            throw new InvalidDataException($"Sprite settings '{meta}' are not valid: {e.Message}", e);
        }
    }

    private static float F(JsonElement array, int i) => array[i].GetSingle();
}
