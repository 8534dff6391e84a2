/*
 * Packs folders of small generated PNG files into sprite atlases and reads the result back through
 * the engine, to show that builder and runtime agree. The tests write art below a temporary root,
 * SpriteAtlasBuilder turns it into a texture and a JSON description in the package folder, and
 * EngineRuntime loads sprites from there. Pixels are also compared with the decoded texture
 * itself. Bad input is given straight to Pack, which must throw.
 */
using Engine;
using Engine.Drawing;
using Publisher.Building;
using StbImageSharp;
using StbImageWriteSharp;

namespace Publisher.Tests;

public sealed class SpriteAtlasTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("atlas-tests-").FullName;

    public void Dispose()
    {
        // Clean-up is best effort: a file still held open raises IOException, which must not fail
        // a test that has passed.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    private string Source(string atlas) => Path.Combine(_root, "atlases", atlas);

    private string Package => Path.Combine(_root, "package");

    /// <summary>A w x h image filled with one colour, with a marker pixel of another at its top-left corner.</summary>
    private void Image(string atlas, string name, int w, int h, byte r, byte g, byte b)
    {
        // Four bytes per pixel in the order red, green, blue, alpha, row by row without padding.
        var px = new byte[w * h * 4];
        // The marker set next is the inverse colour: a fill of (200, 0, 0) gets (55, 255, 255). A
        // byte never equals 255 minus itself, so marker and fill differ in each colour channel.
        for (var i = 0; i < w * h; i++) (px[i * 4], px[i * 4 + 1], px[i * 4 + 2], px[i * 4 + 3]) = (r, g, b, 255);
        (px[0], px[1], px[2]) = ((byte)(255 - r), (byte)(255 - g), (byte)(255 - b));
        Directory.CreateDirectory(Source(atlas));
        // The stream is closed when the method returns, so the PNG is complete before a builder
        // reads it.
        using var f = File.Create(Path.Combine(Source(atlas), name + ".png"));
        new ImageWriter().WritePng(px, w, h, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, f);
    }

    [Fact]
    public void A_folder_packs_into_one_texture_whose_named_sprites_show_their_own_pixels()
    {
        // The sizes differ on purpose, tall, wide and flat, so the packer cannot get by with equal
        // cells.
        Image("Icons", "red", 40, 30, 200, 0, 0);
        Image("Icons", "green", 90, 20, 0, 200, 0);
        Image("Icons", "blue", 16, 64, 0, 0, 200);
        Image("Icons", "wide", 100, 10, 90, 90, 0);

        var written = SpriteAtlasBuilder.BuildAll(Path.Combine(_root, "atlases"), Package, _ => { });
        Assert.Equal(["Resources/Atlases/Icons.png", "Resources/Atlases/Icons.atlas.json"], written);
        Assert.Empty(SpriteAtlasBuilder.BuildAll(Path.Combine(_root, "atlases"), Package, _ => { })); // unchanged: nothing rewritten

        // The runtime gets only the package folder and a data folder of its own, so what it loads
        // must come from the built files.
        using var runtime = EngineRuntime.Create(new EngineOptions { PackageDirectory = Package, PersistentDirectory = Path.Combine(_root, "data"), VirtualRealTime = true });
        var atlas = runtime.Resources.Load<SpriteAtlas>("Atlases/Icons")!;
        // The names come back in alphabetical order, not in the order the images were made above.
        Assert.Equal(["blue", "green", "red", "wide"], atlas.GetSpriteNames());
        var image = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(Package, "Resources", "Atlases", "Icons.png")), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        var sprites = atlas.GetSpriteNames().Select(n => atlas.GetSprite(n)!).ToArray();
        foreach (var s in sprites)
        {
            // Each rectangle holds exactly its image: the marker at its top-left, its colour elsewhere, and no overlap.
            var (x, y) = ((int)s.Rect.X, (int)s.Rect.Y);
            // Finds a byte in the decoded texture relative to the sprite's corner; c is 0 for red
            // and 3 for alpha. With a texture 128 wide and a sprite at (2, 3), At(1, 1, 3) reads
            // byte (4 * 128 + 3) * 4 + 3 = 2063.
            byte At(int dx, int dy, int c) => image.Data[((y + dy) * image.Width + x + dx) * 4 + c];
            Assert.True(At(0, 0, 3) == 255 && At(1, 1, 3) == 255, s.Name);
            Assert.NotEqual(At(0, 0, 0), At(1, 1, 0));
            // The last pixel must have the fill colour, which catches a rectangle that is shifted
            // or too large.
            Assert.Equal(At(1, 1, 0), At((int)s.Rect.Width - 1, (int)s.Rect.Height - 1, 0));
            // Rectangles that only touch have an intersection of zero width or height and pass.
            foreach (var o in sprites)
                if (o != s) Assert.False(UIRect.Intersect(s.Rect, o.Rect) is { Width: > 0, Height: > 0 }, $"{s.Name} overlaps {o.Name}");
        }
        Assert.Equal((40f, 30f), (atlas.GetSprite("red")!.Rect.Width, atlas.GetSprite("red")!.Rect.Height));
        // The part after # picks one sprite of the atlas, and both routes must give the same
        // object; an unknown name gives null.
        Assert.Same(atlas.GetSprite("green"), runtime.Resources.Load<Sprite>("Atlases/Icons#green"));
        Assert.Null(runtime.Resources.Load<Sprite>("Atlases/Icons#missing"));
    }

    [Fact]
    public void Broken_art_and_empty_folders_stop_the_build_with_the_file_named()
    {
        Directory.CreateDirectory(Source("Empty"));
        Assert.Contains("holds no PNG", Assert.Throws<PublishException>(() => SpriteAtlasBuilder.Pack(Source("Empty"))).Message);
        Directory.CreateDirectory(Source("Bad"));
        // The .png extension gets the file picked up, so the failure comes from decoding it, and
        // the message must say which file it was.
        File.WriteAllText(Path.Combine(Source("Bad"), "oops.png"), "not an image");
        Assert.Contains("oops.png", Assert.Throws<PublishException>(() => SpriteAtlasBuilder.Pack(Source("Bad"))).Message);
    }
}
