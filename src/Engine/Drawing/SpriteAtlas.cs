/*
 * Turns one packed texture and a table of named pixel rectangles into sprites that share that
 * texture. The static constructor registers Load with PackagedResources; Load finds the settings
 * file and the texture under the same path, reads the rectangles and hands them to the public
 * constructor, which checks them and builds the sprites. Sprite's own loader calls GetSprite for
 * paths such as "Atlases/Icons#heart". Names are compared ordinally, so "Heart" and "heart" are
 * different sprites.
 */
using System.Text.Json;

namespace Engine.Drawing;

/// <summary>
/// Many sprites in one texture, found by name. The publisher's build packs each art folder into one
/// (Resources/Atlases/NAME.png with NAME.atlas.json); loaded from packaged resources by path
/// ("Atlases/Icons"), and scene files name one of its sprites as "Atlases/Icons#heart".
/// </summary>
public sealed class SpriteAtlas : Asset
{
    private readonly Dictionary<string, Sprite> _sprites;

    static SpriteAtlas() => RegisterLoader();

    public SpriteAtlas(string name, Texture texture, IReadOnlyDictionary<string, UIRect> rects)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentNullException.ThrowIfNull(rects);
        Name = name;
        Texture = texture;
        _sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var (spriteName, rect) in rects)
        {
            // Touching the far edge is allowed: in a texture 64 pixels wide, x 48 with width 16
            // ends at 64 and passes, while width 17 throws.
            if (rect.X < 0 || rect.Y < 0 || rect.Width <= 0 || rect.Height <= 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
                throw new InvalidDataException($"Sprite '{spriteName}' of atlas '{name}' lies outside its {texture.Width} x {texture.Height} texture");
            // Sprite's constructor takes the texture's name, so the initializer replaces it with
            // the sprite's own.
            _sprites[spriteName] = new Sprite(texture, rect) { Name = spriteName };
        }
    }

    public Texture Texture { get; }

    public int SpriteCount => _sprites.Count;

    /// <summary>A sprite by name, or null.</summary>
    public Sprite? GetSprite(string name) => _sprites.GetValueOrDefault(name ?? "");

    /// <summary>The sprites' names in order.</summary>
    public string[] GetSpriteNames()
    {
        var names = _sprites.Keys.ToArray();
        Array.Sort(names, StringComparer.Ordinal);
        return names;
    }

    internal static void RegisterLoader() => PackagedResources.ResourceLoaders[typeof(SpriteAtlas)] = Load;

    private static SpriteAtlas? Load(PackagedResources resources, string path)
    {
        // Without a settings file there is no atlas and the result is null; a settings file
        // without a texture is an error.
        var meta = resources.Locate(path, [".atlas.json"]);
        if (meta is null) return null;
        var texture = resources.Load<Texture>(path) ?? throw new InvalidDataException($"Atlas '{meta}' has no texture beside it");
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(meta));
            var rects = new Dictionary<string, UIRect>(StringComparer.Ordinal);
            // Each value is [x, y, width, height]; a repeated name keeps its last rectangle.
            foreach (var s in doc.RootElement.GetProperty("sprites").EnumerateObject())
                rects[s.Name] = new UIRect(s.Value[0].GetSingle(), s.Value[1].GetSingle(), s.Value[2].GetSingle(), s.Value[3].GetSingle());
            return new SpriteAtlas(Path.GetFileName(path), texture, rects) { ResourcePath = path };
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or IndexOutOfRangeException or FormatException)
        {
            // The constructor's InvalidDataException is not in the filter, so it passes through
            // unwrapped.
            throw new InvalidDataException($"Atlas '{meta}' is not valid: {e.Message}", e);
        }
    }
}
