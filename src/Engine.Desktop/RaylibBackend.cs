/*
 * Walks a DrawList in order and turns each item into Raylib calls, in a window that must already
 * be open. Render, PresentLastFrame and Screenshot all go through DrawFrame, which first brings
 * the font atlases up to date and then tracks the open clip, blend, mask and render target as it
 * goes. GPU copies of textures, fonts and render targets are made on first use, kept in the
 * asset's BackendHandle and listed here so that Dispose can free them. List coordinates have y
 * pointing up, so the drawing code subtracts y from the height of the surface being drawn into.
 */
using System.Numerics;
using Engine.Drawing;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlShader = Raylib_cs.Shader;

namespace Engine.Desktop;

/// <summary>
/// Draws the engine's draw list in the Raylib window: quads and meshes through the immediate-mode batch,
/// glyphs from per-font atlases that hold only the characters drawn so far (rebuilt when new ones appear).
/// </summary>
public sealed class RaylibBackend : IRenderBackend, IDisposable
{
    /// <summary>Pixel size the glyph atlases are rasterised at (scaled with mipmaps for other sizes).</summary>
    public const int AtlasSize = 64;

    /// <summary>
    /// Kept in Texture.BackendHandle once an upload was tried. Failed stays set after a bad decode,
    /// so the file is not read again each frame.
    /// </summary>
    private sealed class GpuTexture
    {
        public Texture2D Texture;
        public bool Failed;
    }

    /// <summary>
    /// Wraps the Raylib struct in a class, so that BackendHandle and _targets refer to the same
    /// object.
    /// </summary>
    private sealed class GpuTarget
    {
        public RenderTexture2D Target;
    }

    /// <summary>
    /// Codepoints only grows, and a rebuild rasterises the whole set. Dirty is true just between
    /// the scan in PrepareFonts and the Rebuild that follows it. Failed is final: the font is
    /// skipped from then on.
    /// </summary>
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
    /// <summary>
    /// Scratch list for PrepareFonts, kept as a field so that its storage is reused from frame to
    /// frame.
    /// </summary>
    private readonly List<(FontAsset Asset, GpuFont Gpu)> _dirtyFonts = new();
    private readonly List<GpuTarget> _targets = new();
    private RlShader _grey;
    private bool _greyLoaded;
    /// <summary>
    /// The blend that is open in Raylib right now. UseBlend relies on it to pick the matching End
    /// call, so change the mode only through UseBlend.
    /// </summary>
    private BlendKind _blend;
    /// <summary>
    /// The texture whose render target is open, or null while drawing to the screen.
    /// </summary>
    private Texture? _drawingInto;
    private RlShader _mask;
    private bool _maskLoaded;
    private bool _masking;
    private int _maskTextureLoc, _maskRowXLoc, _maskRowYLoc, _maskUvLoc;
    /// <summary>
    /// A copy of the BeginMask item, because its matrix, texture and coordinates are sent again for
    /// each item drawn under the mask.
    /// </summary>
    private DrawItem _maskItem;

    // Draws what lies where the mask image is at least half opaque; the mask is placed by a screen-to-unit-square map.
    private const string MaskFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform sampler2D maskTexture;
        uniform vec3 maskRowX;
        uniform vec3 maskRowY;
        uniform vec4 maskUv;
        out vec4 finalColor;
        void main()
        {
            vec3 p = vec3(gl_FragCoord.xy, 1.0);
            vec2 q = vec2(dot(maskRowX, p), dot(maskRowY, p));
            if (q.x < 0.0 || q.x > 1.0 || q.y < 0.0 || q.y > 1.0) discard;
            vec2 uv = vec2(mix(maskUv.x, maskUv.z, q.x), mix(maskUv.w, maskUv.y, q.y));
            if (texture(maskTexture, uv).a < 0.5) discard;
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        }
        """;

    // Brightness of the sampled colour, keeping its alpha: the "Sprites/Grey" shader.
    private const string GreyFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(g, g, g, c.a);
        }
        """;

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    /// <summary>The list drawn last (kept so the last frame can be drawn again for a screenshot).</summary>
    public DrawList? LastFrame { get; private set; }

    /// <summary>
    /// True while Render is between BeginDrawing and EndDrawing, so that PresentLastFrame can tell
    /// it was called from inside a frame.
    /// </summary>
    private bool _drawing;

    public void Render(DrawList list)
    {
        LastFrame = list;
        _drawing = true;
        Raylib.BeginDrawing();
        DrawFrame(list);
        Raylib.EndDrawing();
        _drawing = false;
    }

    /// <summary>Shows the last frame again and reads the window's events (while the frame loop is held).</summary>
    public void PresentLastFrame()
    {
        // Inside Render a second BeginDrawing and EndDrawing pair would present a half-drawn
        // frame, so only the events are read.
        if (_drawing)
        {
            Raylib.PollInputEvents();
            return;
        }
        Raylib.BeginDrawing();
        if (LastFrame is not null) DrawFrame(LastFrame);
        else Raylib.ClearBackground(Raylib_cs.Color.Black);
        // EndDrawing swaps the buffers, reads the window's events and waits for the frame-rate
        // cap, which is what paces a caller that loops on this method.
        Raylib.EndDrawing();
    }

    /// <summary>Draws the last frame again and writes it to a PNG file.</summary>
    public void Screenshot(string path)
    {
        // The full path guarantees a folder part: for a bare "shot.png" GetDirectoryName would
        // give an empty string, which CreateDirectory rejects.
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        Raylib.BeginDrawing();
        if (LastFrame is not null) DrawFrame(LastFrame);
        // Vertices still waiting in the batch are not in the framebuffer yet. They are flushed
        // here, and the pixels are read before EndDrawing swaps the buffers.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var ok = WindowLibraryGuard.OwnWrite(() => (bool)Raylib.ExportImage(image, full));
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
        // Thrown only after the image is freed and the frame is ended, so a failed write leaves no
        // drawing open. DesktopHost.Run catches it and asks for quit code 1.
        if (!ok) throw new IOException($"The screenshot could not be written to '{full}'");
        EngineLog.Info("[Desktop] screenshot written to " + full);
    }

    private void DrawFrame(DrawList list)
    {
        // Comes before any drawing, because a rebuild unloads the old atlas texture, which glyphs
        // already in the batch would still refer to.
        PrepareFonts(list);
        var h = list.ScreenHeight;
        // Mirrored sprites and meshes wind either way; nothing here is a closed solid, so draw both faces.
        Rlgl.DisableBackfaceCulling();
        Raylib.ClearBackground(ToRl(list.ClearColor));
        var items = list.Items;
        var clipping = false;
        // h changes to a render target's height while one is open; this copy restores it at
        // EndTarget.
        var screenHeight = h;
        _blend = BlendKind.Normal;
        _drawingInto = null;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            if (it.Kind is DrawKind.Quad or DrawKind.Mesh or DrawKind.Glyph)
            {
                UseBlend(it.Material?.Blend ?? BlendKind.Normal);
                // The batch forgets extra samplers when it flushes: give the mask its texture for every item.
                if (_masking) BindMask();
            }
            switch (it.Kind)
            {
                case DrawKind.Quad:
                    // A quad that samples the target being drawn into is skipped, since reading
                    // and writing one texture at once is undefined in OpenGL. Items without a
                    // texture still draw.
                    if (it.Texture is null || it.Texture != _drawingInto) DrawQuad(it, h);
                    break;
                case DrawKind.Glyph:
                    DrawGlyph(it, h);
                    break;
                case DrawKind.Mesh:
                    if (it.Texture is null || it.Texture != _drawingInto) DrawMesh(it, h);
                    break;
                // When the texture is not a render texture the guard fails and the item is
                // ignored; its EndTarget then finds _drawingInto null and does nothing.
                case DrawKind.BeginTarget when RenderTexture.Of(it.Texture) is { } rt:
                    // A clip is not carried into the target or back out of it: the list has to
                    // send Clip again after either switch.
                    if (clipping) Raylib.EndScissorMode();
                    clipping = false;
                    UseBlend(BlendKind.Normal);
                    Raylib.BeginTextureMode(Target(rt).Target);
                    Raylib.ClearBackground(ToRl(it.Color));
                    Rlgl.DisableBackfaceCulling();
                    _drawingInto = it.Texture;
                    h = rt.Height;
                    break;
                case DrawKind.BeginMask:
                    // Closes an open grey shader first. Raylib has one custom shader active at a
                    // time, so ending grey later would switch the mask off.
                    UseBlend(BlendKind.Normal);
                    // Masks do not nest: a second BeginMask replaces the first, and one EndMask
                    // ends masking altogether.
                    if (_masking) Raylib.EndShaderMode();
                    _maskItem = it;
                    _masking = true;
                    Raylib.BeginShaderMode(MaskShader());
                    BindMask();
                    break;
                case DrawKind.EndMask:
                    if (!_masking) break;
                    UseBlend(BlendKind.Normal);
                    Raylib.EndShaderMode();
                    _masking = false;
                    break;
                case DrawKind.EndTarget:
                    if (_drawingInto is null) break;
                    if (clipping) Raylib.EndScissorMode();
                    clipping = false;
                    UseBlend(BlendKind.Normal);
                    Raylib.EndTextureMode();
                    Rlgl.DisableBackfaceCulling();
                    _drawingInto = null;
                    h = screenHeight;
                    break;
                case DrawKind.Clip:
                    if (clipping) Raylib.EndScissorMode();
                    var c = it.Clip;
                    // Raylib wants the upper-left corner with y down. With h = 960, a clip from y
                    // 100 to 300 starts at 960 - 300 = 660 and is 200 high.
                    Raylib.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(h - c.YMax), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
                    clipping = true;
                    break;
                case DrawKind.NoClip:
                    if (clipping) Raylib.EndScissorMode();
                    clipping = false;
                    break;
            }
        }
        // Closes whatever the list left open, so that an unbalanced list cannot carry its clip,
        // blend, mask or target into the next frame.
        if (clipping) Raylib.EndScissorMode();
        UseBlend(BlendKind.Normal);
        if (_masking) Raylib.EndShaderMode();
        _masking = false;
        if (_drawingInto is not null) Raylib.EndTextureMode();
    }

    /// <summary>
    /// Compiles the mask shader at the first BeginMask and looks up its uniform locations once. The
    /// null vertex source selects Raylib's default vertex shader.
    /// </summary>
    private unsafe RlShader MaskShader()
    {
        if (_maskLoaded) return _mask;
        _maskLoaded = true;
        // The native loader reads a C string, and GetBytes adds no terminator of its own.
        var bytes = System.Text.Encoding.UTF8.GetBytes(MaskFragment + "\0");
        fixed (byte* fs = bytes) _mask = Raylib.LoadShaderFromMemory(null, (sbyte*)fs);
        _maskTextureLoc = Raylib.GetShaderLocation(_mask, "maskTexture");
        _maskRowXLoc = Raylib.GetShaderLocation(_mask, "maskRowX");
        _maskRowYLoc = Raylib.GetShaderLocation(_mask, "maskRowY");
        _maskUvLoc = Raylib.GetShaderLocation(_mask, "maskUv");
        return _mask;
    }

    private void BindMask()
    {
        ref readonly var it = ref _maskItem;
        var m = it.Matrix;
        // Each uniform is one column of the matrix, so the shader's dot product gives x·M11 +
        // y·M21 + M31, the same as Vector2.Transform. With M11 = 1/540 and the other two 0, pixel
        // x 270 maps to 0.5. gl_FragCoord already counts y from the bottom, so h is not needed
        // here.
        Raylib.SetShaderValue(_mask, _maskRowXLoc, new Vector3(m.M11, m.M21, m.M31), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_mask, _maskRowYLoc, new Vector3(m.M12, m.M22, m.M32), ShaderUniformDataType.Vec3);
        // Render textures hold their rows bottom-up.
        var flip = RenderTexture.Of(it.Texture) is not null;
        // The shader takes w where the unit square's y is 0 and y where it is 1. For a render
        // texture a v of 0.25 becomes 0.75.
        var uv = flip ? new Vector4(it.Uv0.X, 1f - it.Uv0.Y, it.Uv2.X, 1f - it.Uv2.Y) : new Vector4(it.Uv0.X, it.Uv0.Y, it.Uv2.X, it.Uv2.Y);
        Raylib.SetShaderValue(_mask, _maskUvLoc, uv, ShaderUniformDataType.Vec4);
        // Binding uses only the id. Without a texture it is Raylib's white default, whose alpha
        // passes the test, so the mask is the whole unit square.
        Raylib.SetShaderValueTexture(_mask, _maskTextureLoc, new Texture2D { Id = TextureId(it.Texture), Width = 1, Height = 1, Mipmaps = 1 });
    }

    /// <summary>Switches blending (and the grey shader) when an item needs another than the one in use.</summary>
    private void UseBlend(BlendKind blend)
    {
        // The mask shader is in use while masking: grey cannot have its own.
        if (_masking && blend == BlendKind.Grey) blend = BlendKind.Normal;
        // Switching makes Raylib flush its batch, so runs of items with the same blend stay in one
        // batch.
        if (blend == _blend) return;
        // Grey is a shader and the others are blend modes, so each needs its own End call. Normal
        // has no case below because ending either one brings back Raylib's default alpha blending.
        if (_blend == BlendKind.Grey) Raylib.EndShaderMode();
        else if (_blend != BlendKind.Normal) Raylib.EndBlendMode();
        _blend = blend;
        switch (blend)
        {
            case BlendKind.Additive:
                Raylib.BeginBlendMode(BlendMode.Additive);
                break;
            case BlendKind.Multiply:
                Raylib.BeginBlendMode(BlendMode.Multiplied);
                break;
            case BlendKind.Grey:
                Raylib.BeginShaderMode(GreyShader());
                break;
        }
    }

    private unsafe RlShader GreyShader()
    {
        if (_greyLoaded) return _grey;
        _greyLoaded = true;
        var bytes = System.Text.Encoding.UTF8.GetBytes(GreyFragment + "\0");
        fixed (byte* fs = bytes) _grey = Raylib.LoadShaderFromMemory(null, (sbyte*)fs);
        return _grey;
    }

    /// <summary>
    /// Creates the GPU target on first use, whether it is drawn into or sampled first. Its size is
    /// fixed at that moment, as later calls return the stored handle.
    /// </summary>
    private GpuTarget Target(RenderTexture rt)
    {
        if (rt.BackendHandle is GpuTarget gpu) return gpu;
        gpu = new GpuTarget { Target = Raylib.LoadRenderTexture(rt.Width, rt.Height) };
        Raylib.SetTextureFilter(gpu.Target.Texture, TextureFilter.Bilinear);
        rt.BackendHandle = gpu;
        _targets.Add(gpu);
        return gpu;
    }

    private static RlColor ToRl(Engine.Color c) => new(To8(c.R), To8(c.G), To8(c.B), To8(c.A));

    /// <summary>
    /// Rounds and then clamps, so that values outside 0 to 1 do not wrap around in the byte: 1.2
    /// gives 306 and ends as 255, and 0.5 gives 128.
    /// </summary>
    private static byte To8(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    private uint TextureId(Texture? texture)
    {
        if (texture is null) return Rlgl.GetTextureIdDefault();
        if (RenderTexture.Of(texture) is { } rt) return Target(rt).Target.Texture.Id;
        if (texture.BackendHandle is not GpuTexture gpu)
        {
            gpu = Upload(texture);
            texture.BackendHandle = gpu;
            _textures.Add(gpu);
        }
        // A texture that failed to decode draws with the white default, so its quad shows as a
        // plain area in the item's colour.
        return gpu.Failed ? Rlgl.GetTextureIdDefault() : gpu.Texture.Id;
    }

    private static GpuTexture Upload(Texture texture)
    {
        var gpu = new GpuTexture();
        Image image;
        // Bytes in memory win over the file path, which is read only when there are none.
        if (texture.PngBytes is { } bytes) image = Raylib.LoadImageFromMemory(".png", bytes);
        else image = Raylib.LoadImage(texture.FilePath);
        unsafe
        {
            // A null Data pointer is how Raylib reports a failed load. The failed entry is still
            // returned and stored by TextureId, so the error is logged once per texture.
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
        // The colour stays current for the vertices that follow, so one call tints all four
        // corners.
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // Render textures hold their rows bottom-up.
        var flip = RenderTexture.Of(it.Texture) is not null;
        // Counter-clockwise on screen (y down): lower-left, lower-right, upper-right, upper-left.
        Vertex(it.P0, it.Uv0, h, flip);
        Vertex(it.P3, it.Uv3, h, flip);
        Vertex(it.P2, it.Uv2, h, flip);
        Vertex(it.P1, it.Uv1, h, flip);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Turns y around for Raylib: with h = 960, y 100 becomes 860. The texture coordinate has to
    /// come first, because Vertex2f stores the vertex with the coordinate and colour current at
    /// that time.
    /// </summary>
    private static void Vertex(Vector2 p, Vector2 uv, int h, bool flipV = false)
    {
        Rlgl.TexCoord2f(uv.X, flipV ? 1f - uv.Y : uv.Y);
        Rlgl.Vertex2f(p.X, h - p.Y);
    }

    private void DrawMesh(in DrawItem it, int h)
    {
        var mesh = it.Mesh!;
        // Triangles go in as quads with the last corner repeated (see DrawQuad).
        Rlgl.SetTexture(TextureId(it.Texture));
        Rlgl.Begin(DrawMode.Quads);
        var flip = RenderTexture.Of(it.Texture) is not null;
        var tint = it.Color;
        var m = it.Matrix;
        // Indices that do not make up a full triangle are left out: with 7 indices the loop draws
        // those starting at 0 and 3.
        for (var i = 0; i + 2 < mesh.IndexCount; i += 3)
        {
            for (var k = 0; k < 4; k++)
            {
                // k runs 0, 1, 2, 3 and is capped at 2, so the corners are 0, 1, 2, 2 and the
                // quad's second half has no area. The same index v reads Colors, Vertices and Uvs,
                // so each needs an entry for it.
                var v = mesh.Indices[i + Math.Min(k, 2)];
                var c = ToRl(mesh.Colors[v] * tint);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Vertex(Vector2.Transform(mesh.Vertices[v], m), mesh.Uvs[v], h, flip);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawGlyph(in DrawItem it, int h)
    {
        // Glyphs of a font that is missing or failed to load are dropped silently; Rebuild has
        // already logged a failure.
        if (it.Font?.BackendHandle is not GpuFont { Loaded: true } gpu) return;
        // Raylib takes the upper-left corner here, so P0 is the glyph's top, unlike a quad's
        // lower-left P0. It scales by Size / AtlasSize: size 32 draws the 64-pixel glyph at half
        // size.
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
            // Add returns false for a character the atlas already has, so a frame without new
            // characters rebuilds nothing.
            if (gpu.Failed || !gpu.Codepoints.Add(it.Codepoint)) continue;
            // Several new characters in one frame list the font once and cost one rebuild.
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
        // Frees the old glyphs, rectangles and texture together. If the build below fails, the
        // font has no atlas left and its text is no longer drawn.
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
        // The mipmaps are made from the image and uploaded with it: the driver's own mipmap generation can cost
        // more than a whole first frame (a software renderer compiles its blit program on first use).
        var atlas = b.Atlas;
        // Passed by reference because the pixel buffer may be reallocated to make room for the
        // smaller levels; the UnloadImage below frees the enlarged buffer.
        Raylib.ImageMipmaps(ref atlas);
        font.Texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        // The font now owns the glyph and rectangle memory allocated by GlyphAtlas.Build, and
        // UnloadFont releases it.
        gpu.Font = font;
        gpu.Loaded = true;
    }

    /// <summary>
    /// Has to run before Raylib.CloseWindow, as DesktopHost.Run does, because unloading needs the
    /// window's graphics context. The lists and flags are cleared, so a second call frees nothing
    /// twice.
    /// </summary>
    public void Dispose()
    {
        foreach (var t in _targets) Raylib.UnloadRenderTexture(t.Target);
        _targets.Clear();
        if (_greyLoaded) Raylib.UnloadShader(_grey);
        _greyLoaded = false;
        if (_maskLoaded) Raylib.UnloadShader(_mask);
        _maskLoaded = false;
        foreach (var t in _textures)
            if (!t.Failed) Raylib.UnloadTexture(t.Texture);
        _textures.Clear();
        foreach (var f in _fonts)
            if (f.Loaded) Raylib.UnloadFont(f.Font);
        _fonts.Clear();
    }
}
