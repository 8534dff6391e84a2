using System.Text.Json;
using StbImageSharp;
using StbImageWriteSharp;

namespace Publisher.Building;

/// <summary>
/// Packs each folder of PNG images under the atlas source directory into one texture with a sprite list:
/// <c>atlases/NAME/*.png</c> becomes <c>Resources/Atlases/NAME.png</c> and <c>Resources/Atlases/NAME.atlas.json</c>
/// (<c>{"size": [w, h], "sprites": {"file name without .png": [x, y, w, h], …}}</c>, rectangles from the top-left).
/// Sprites keep 2 transparent pixels between them so filtering never bleeds one into another. Output is
/// only rewritten when it changes, so a build without new art leaves the package alone.
/// </summary>
public static class SpriteAtlasBuilder
{
    public const string OutputFolder = "Atlases";
    private const int Padding = 2;
    private const int MaxSize = 4096;

    /// <summary>Builds every atlas of <paramref name="sourceDir"/> into the package; returns the files written.</summary>
    public static IReadOnlyList<string> BuildAll(string sourceDir, string packageDir, Action<string> log)
    {
        var written = new List<string>();
        if (!Directory.Exists(sourceDir)) return written;
        foreach (var folder in Directory.GetDirectories(sourceDir).OrderBy(d => d, StringComparer.Ordinal))
        {
            var name = Path.GetFileName(folder);
            var (png, json, count) = Pack(folder);
            foreach (var (file, bytes) in new[] { ($"Resources/{OutputFolder}/{name}.png", png), ($"Resources/{OutputFolder}/{name}.atlas.json", json) })
                if (ContentBuilder.WriteIfChanged(packageDir, file, bytes)) written.Add(file);
            log($"Atlas '{name}': {count} sprite(s)");
        }
        return written;
    }

    /// <summary>Packs one folder: the atlas PNG, its sprite list and the sprite count. Unreadable images throw <see cref="PublishException"/>.</summary>
    public static (byte[] Png, byte[] Json, int Count) Pack(string folder)
    {
        var images = new List<(string Name, ImageResult Image)>();
        foreach (var file in Directory.GetFiles(folder, "*.png").OrderBy(f => f, StringComparer.Ordinal))
        {
            try
            {
                images.Add((Path.GetFileNameWithoutExtension(file), ImageResult.FromMemory(File.ReadAllBytes(file), StbImageSharp.ColorComponents.RedGreenBlueAlpha)));
            }
            catch (Exception e) when (e is InvalidOperationException or IOException or ArgumentException)
            {
                throw new PublishException($"Atlas image '{file}' cannot be read: {e.Message}");
            }
        }
        if (images.Count == 0) throw new PublishException($"Atlas folder '{folder}' holds no PNG images");

        // Tallest first onto shelves; the atlas widens (powers of two) until everything fits.
        var order = images.OrderByDescending(i => i.Image.Height).ThenBy(i => i.Name, StringComparer.Ordinal).ToList();
        for (var width = 64; width <= MaxSize; width *= 2)
        {
            var placed = TryPlace(order, width, out var height);
            if (placed is null) continue;
            var atlasHeight = 1;
            while (atlasHeight < height) atlasHeight *= 2;
            if (atlasHeight > MaxSize) break;
            var pixels = new byte[width * atlasHeight * 4];
            var rects = new SortedDictionary<string, int[]>(StringComparer.Ordinal);
            foreach (var (name, image, x, y) in placed)
            {
                for (var row = 0; row < image.Height; row++)
                    Buffer.BlockCopy(image.Data, row * image.Width * 4, pixels, ((y + row) * width + x) * 4, image.Width * 4);
                rects[name] = [x, y, image.Width, image.Height];
            }
            using var ms = new MemoryStream();
            new ImageWriter().WritePng(pixels, width, atlasHeight, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
            var json = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object> { ["size"] = new[] { width, atlasHeight }, ["sprites"] = rects },
                new JsonSerializerOptions { WriteIndented = true });
            return (ms.ToArray(), json, images.Count);
        }
        throw new PublishException($"Atlas folder '{folder}' does not fit into {MaxSize} x {MaxSize} pixels");
    }

    private static List<(string, ImageResult, int, int)>? TryPlace(List<(string Name, ImageResult Image)> images, int width, out int height)
    {
        var placed = new List<(string, ImageResult, int, int)>();
        int x = Padding, y = Padding, shelf = 0;
        foreach (var (name, image) in images)
        {
            if (image.Width + 2 * Padding > width)
            {
                height = 0;
                return null;
            }
            if (x + image.Width + Padding > width)
            {
                x = Padding;
                y += shelf + Padding;
                shelf = 0;
            }
            placed.Add((name, image, x, y));
            x += image.Width + Padding;
            shelf = Math.Max(shelf, image.Height);
        }
        height = y + shelf + Padding;
        return height <= width * 2 || width == MaxSize ? placed : null;
    }
}
