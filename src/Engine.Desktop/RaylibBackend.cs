using System.Numerics;
using Engine.Drawing;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.Desktop;

/// <summary>
/// Draws the engine's draw list in the Raylib window: quads and meshes through the immediate-mode batch,
/// glyphs from per-font atlases that hold only the characters drawn so far (rebuilt when new ones appear).
/// </summary>
public sealed class RaylibBackend : IRenderBackend, IDisposable
{
    /// <summary>Pixel size the glyph atlases are rasterised at (scaled with mipmaps for other sizes).</summary>
    public const int AtlasSize = 64;

    private sealed class GpuTexture
    {
        public Texture2D Texture;
        public bool Failed;
    }

    private sealed class GpuFont
    {
        public Font Font;
        public bool Loaded;
        public bool Failed;
        public readonly HashSet<int> Codepoints = new();
        public bool Dirty;
    }

    private readonly List<GpuTexture> _textures = new();
    private readonly List<GpuFont> _fonts = new();
    private readonly List<(FontAsset Asset, GpuFont Gpu)> _dirtyFonts = new();

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    /// <summary>The list drawn last (kept so the last frame can be drawn again for a screenshot).</summary>
    public DrawList? LastFrame { get; private set; }

    public void Render(DrawList list)
    {
        LastFrame = list;
        Raylib.BeginDrawing();
        DrawFrame(list);
        Raylib.EndDrawing();
    }

    /// <summary>Draws the last frame again and writes it to a PNG file.</summary>
    public void Screenshot(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        Raylib.BeginDrawing();
        if (LastFrame is not null) DrawFrame(LastFrame);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var ok = WindowLibraryGuard.OwnWrite(() => (bool)Raylib.ExportImage(image, full));
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
        if (!ok) throw new IOException($"The screenshot could not be written to '{full}'");
        EngineLog.Info("[Desktop] screenshot written to " + full);
    }

    private void DrawFrame(DrawList list)
    {
        PrepareFonts(list);
        var h = list.ScreenHeight;
        // Mirrored sprites and meshes wind either way; nothing here is a closed solid, so draw both faces.
        Rlgl.DisableBackfaceCulling();
        Raylib.ClearBackground(ToRl(list.ClearColor));
        var items = list.Items;
        var clipping = false;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            switch (it.Kind)
            {
                case DrawKind.Quad:
                    DrawQuad(it, h);
                    break;
                case DrawKind.Glyph:
                    DrawGlyph(it, h);
                    break;
                case DrawKind.Mesh:
                    DrawMesh(it, h);
                    break;
                case DrawKind.Clip:
                    if (clipping) Raylib.EndScissorMode();
                    var c = it.Clip;
                    Raylib.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(h - c.YMax), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
                    clipping = true;
                    break;
                case DrawKind.NoClip:
                    if (clipping) Raylib.EndScissorMode();
                    clipping = false;
                    break;
            }
        }
        if (clipping) Raylib.EndScissorMode();
    }

    private static RlColor ToRl(Engine.Color c) => new(To8(c.R), To8(c.G), To8(c.B), To8(c.A));

    private static byte To8(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    private uint TextureId(Texture? texture)
    {
        if (texture is null) return Rlgl.GetTextureIdDefault();
        if (texture.BackendHandle is not GpuTexture gpu)
        {
            gpu = Upload(texture);
            texture.BackendHandle = gpu;
            _textures.Add(gpu);
        }
        return gpu.Failed ? Rlgl.GetTextureIdDefault() : gpu.Texture.Id;
    }

    private static GpuTexture Upload(Texture texture)
    {
        var gpu = new GpuTexture();
        Image image;
        if (texture.PngBytes is { } bytes) image = Raylib.LoadImageFromMemory(".png", bytes);
        else image = Raylib.LoadImage(texture.FilePath);
        unsafe
        {
            if (image.Data == null)
            {
                EngineLog.Error($"[Desktop] texture '{texture.Name}' ({texture.FilePath}) could not be decoded");
                gpu.Failed = true;
                return gpu;
            }
        }
        gpu.Texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(gpu.Texture, TextureFilter.Bilinear);
        return gpu;
    }

    private void DrawQuad(in DrawItem it, int h)
    {
        // Everything goes through the batch as quads: switching the primitive kind would reset its texture.
        Rlgl.SetTexture(TextureId(it.Texture));
        Rlgl.Begin(DrawMode.Quads);
        var c = ToRl(it.Color);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // Counter-clockwise on screen (y down): lower-left, lower-right, upper-right, upper-left.
        Vertex(it.P0, it.Uv0, h);
        Vertex(it.P3, it.Uv3, h);
        Vertex(it.P2, it.Uv2, h);
        Vertex(it.P1, it.Uv1, h);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 p, Vector2 uv, int h)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, h - p.Y);
    }

    private void DrawMesh(in DrawItem it, int h)
    {
        var mesh = it.Mesh!;
        // Triangles go in as quads with the last corner repeated (see DrawQuad).
        Rlgl.SetTexture(TextureId(mesh.Texture));
        Rlgl.Begin(DrawMode.Quads);
        var tint = it.Color;
        var m = it.Matrix;
        for (var i = 0; i + 2 < mesh.IndexCount; i += 3)
        {
            for (var k = 0; k < 4; k++)
            {
                var v = mesh.Indices[i + Math.Min(k, 2)];
                var c = ToRl(mesh.Colors[v] * tint);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Vertex(Vector2.Transform(mesh.Vertices[v], m), mesh.Uvs[v], h);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawGlyph(in DrawItem it, int h)
    {
        if (it.Font?.BackendHandle is not GpuFont { Loaded: true } gpu) return;
        Raylib.DrawTextCodepoint(gpu.Font, it.Codepoint, new Vector2(it.P0.X, h - it.P0.Y), it.Size, ToRl(it.Color));
    }

    /// <summary>Makes sure every font's atlas holds the characters this frame draws.</summary>
    private void PrepareFonts(DrawList list)
    {
        _dirtyFonts.Clear();
        var items = list.Items;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            if (it.Kind != DrawKind.Glyph || it.Font is null) continue;
            if (it.Font.BackendHandle is not GpuFont gpu)
            {
                gpu = new GpuFont();
                it.Font.BackendHandle = gpu;
                _fonts.Add(gpu);
            }
            if (gpu.Failed || !gpu.Codepoints.Add(it.Codepoint)) continue;
            if (!gpu.Dirty)
            {
                gpu.Dirty = true;
                _dirtyFonts.Add((it.Font, gpu));
            }
        }
        foreach (var (asset, gpu) in _dirtyFonts) Rebuild(asset, gpu);
    }

    private static void Rebuild(FontAsset asset, GpuFont gpu)
    {
        gpu.Dirty = false;
        if (gpu.Loaded) Raylib.UnloadFont(gpu.Font);
        gpu.Loaded = false;
        // Built here rather than with LoadFontEx: its atlas drops glyphs when only a few large ones are asked for.
        var built = GlyphAtlas.Build(asset.FilePath, AtlasSize, gpu.Codepoints, out var error);
        if (built is not { } b)
        {
            gpu.Failed = true;
            EngineLog.Error($"[Desktop] font '{asset.FilePath}' could not be loaded ({error}): the renderer needs a TrueType-outline " +
                            ".ttf (not a .ttc collection); text in this font is not drawn");
            return;
        }
        var font = b.Font;
        font.Texture = Raylib.LoadTextureFromImage(b.Atlas);
        Raylib.UnloadImage(b.Atlas);
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        gpu.Font = font;
        gpu.Loaded = true;
    }

    public void Dispose()
    {
        foreach (var t in _textures)
            if (!t.Failed) Raylib.UnloadTexture(t.Texture);
        _textures.Clear();
        foreach (var f in _fonts)
            if (f.Loaded) Raylib.UnloadFont(f.Font);
        _fonts.Clear();
    }
}
