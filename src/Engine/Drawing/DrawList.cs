using System.Numerics;

namespace Engine.Drawing;

/// <summary>What a draw item is.</summary>
public enum DrawKind : byte
{
    /// <summary>A textured (or plain) quadrilateral with four corners and four texture coordinates.</summary>
    Quad,

    /// <summary>One character of a font at a pixel size; <see cref="DrawItem.P0"/> is the top-left of its line box.</summary>
    Glyph,

    /// <summary>A triangle mesh placed by <see cref="DrawItem.Matrix"/>.</summary>
    Mesh,

    /// <summary>Clips every later item to <see cref="DrawItem.Clip"/> (screen pixels), until the next clip item.</summary>
    Clip,

    /// <summary>Ends clipping.</summary>
    NoClip,

    /// <summary>Later items draw into <see cref="DrawItem.Texture"/>'s render texture (cleared to the item's colour), in its pixels.</summary>
    BeginTarget,

    /// <summary>Later items draw to the screen again.</summary>
    EndTarget,

    /// <summary>
    /// Later items show only where <see cref="DrawItem.Texture"/> (the mask image) is at least half opaque:
    /// <see cref="DrawItem.Matrix"/> maps screen pixels to the mask's 0..1 square, <see cref="DrawItem.Uv0"/> and
    /// <see cref="DrawItem.Uv2"/> are the mask image's texture rectangle (top-left, bottom-right), and
    /// <see cref="DrawItem.Clip"/> is the screen rectangle around the mask.
    /// </summary>
    BeginMask,

    /// <summary>Ends masking.</summary>
    EndMask,
}

/// <summary>Which pass produced an item: the world under the 2D camera, or a UI canvas on top.</summary>
public enum DrawLayer : byte
{
    World,
    Canvas,
}

/// <summary>
/// One entry of the frame's draw list. Positions are screen pixels with the origin at the lower-left corner
/// and y growing upwards; texture coordinates have v = 0 at the top row of the image.
/// </summary>
public struct DrawItem
{
    public DrawKind Kind;
    public DrawLayer Layer;
    public Texture? Texture;
    public FontAsset? Font;
    public Mesh? Mesh;

    /// <summary>How the item is blended (null: normal transparency).</summary>
    public Material? Material;

    /// <summary>Quad corners: lower-left, upper-left, upper-right, lower-right.</summary>
    public Vector2 P0, P1, P2, P3;

    public Vector2 Uv0, Uv1, Uv2, Uv3;
    public Color Color;
    public int Codepoint;

    /// <summary>Glyph pixel size (the font's ascent-to-descent height on screen).</summary>
    public float Size;

    /// <summary>Mesh space to screen pixels.</summary>
    public Matrix3x2 Matrix;

    public UIRect Clip;

    /// <summary>The scene object that drew the item (for tests and diagnostics).</summary>
    public SceneObject? Source;
}

/// <summary>
/// The frame's list of things to draw, in order (later items on top). Rebuilt every frame into the same
/// storage, so steady-state frames allocate nothing.
/// </summary>
public sealed class DrawList
{
    private DrawItem[] _items = new DrawItem[1024];

    public int Count { get; private set; }

    /// <summary>The colour the frame is cleared to (the camera's background).</summary>
    public Color ClearColor { get; set; } = Color.Black;

    public int ScreenWidth { get; internal set; }

    public int ScreenHeight { get; internal set; }

    public ref DrawItem this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new IndexOutOfRangeException();
            return ref _items[index];
        }
    }

    public ReadOnlySpan<DrawItem> Items => _items.AsSpan(0, Count);

    /// <summary>The layer new items go to.</summary>
    public DrawLayer CurrentLayer { get; set; }

    /// <summary>The object new items are attributed to.</summary>
    public SceneObject? CurrentSource { get; set; }

    public void Clear()
    {
        Array.Clear(_items, 0, Count);
        Count = 0;
        CurrentMaterial = null;
    }

    private ref DrawItem Next(DrawKind kind)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var item = ref _items[Count++];
        item = default;
        item.Kind = kind;
        item.Layer = CurrentLayer;
        item.Source = CurrentSource;
        item.Material = CurrentMaterial;
        return ref item;
    }

    /// <summary>Adds a quad from four corners (lower-left, upper-left, upper-right, lower-right) with their texture coordinates.</summary>
    public void AddQuad(Texture? texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color color)
    {
        if (color.A <= 0) return;
        ref var it = ref Next(DrawKind.Quad);
        it.Texture = texture;
        it.P0 = p0; it.P1 = p1; it.P2 = p2; it.P3 = p3;
        it.Uv0 = uv0; it.Uv1 = uv1; it.Uv2 = uv2; it.Uv3 = uv3;
        it.Color = color;
    }

    /// <summary>Adds a rectangle given in a local space (transformed by <paramref name="m"/>) with a texture sub-rectangle (u0, v0 top-left to u1, v1 bottom-right).</summary>
    public void AddRect(Texture? texture, in Matrix3x2 m, float x0, float y0, float x1, float y1,
        float u0, float v0, float u1, float v1, Color color)
    {
        AddQuad(texture,
            Vector2.Transform(new Vector2(x0, y0), m), Vector2.Transform(new Vector2(x0, y1), m),
            Vector2.Transform(new Vector2(x1, y1), m), Vector2.Transform(new Vector2(x1, y0), m),
            new Vector2(u0, v1), new Vector2(u0, v0), new Vector2(u1, v0), new Vector2(u1, v1), color);
    }

    /// <summary>Adds a triangle (as a quad with a repeated last corner).</summary>
    public void AddTriangle(Texture? texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 uv0, Vector2 uv1, Vector2 uv2, Color color) =>
        AddQuad(texture, p0, p1, p2, p2, uv0, uv1, uv2, uv2, color);

    public void AddGlyph(FontAsset font, int codepoint, Vector2 lineTopLeft, float pixelSize, Color color)
    {
        if (color.A <= 0) return;
        ref var it = ref Next(DrawKind.Glyph);
        it.Font = font;
        it.Codepoint = codepoint;
        it.P0 = lineTopLeft;
        it.Size = pixelSize;
        it.Color = color;
    }

    /// <summary>Adds a copy of an item (effects repeat what a graphic drew, moved and recoloured).</summary>
    public void Add(in DrawItem item)
    {
        var layer = CurrentLayer;
        ref var it = ref Next(item.Kind);
        it = item;
        it.Layer = layer;
    }

    public void AddMesh(Mesh mesh, in Matrix3x2 toScreen, Color tint, Material? material = null)
    {
        if (tint.A <= 0 || mesh.IndexCount == 0) return;
        ref var it = ref Next(DrawKind.Mesh);
        it.Mesh = mesh;
        it.Texture = mesh.Texture ?? material?.MainTexture;
        it.Matrix = toScreen;
        it.Color = material is null ? tint : tint * material.Color;
        it.Material = material;
    }

    /// <summary>The material later quads get (null: normal); meshes carry their own.</summary>
    public Material? CurrentMaterial { get; set; }

    public void SetClip(UIRect clip)
    {
        ref var it = ref Next(DrawKind.Clip);
        it.Clip = clip;
    }

    public void ClearClip() => Next(DrawKind.NoClip);

    /// <summary>Starts drawing into a render texture, cleared to <paramref name="clear"/>.</summary>
    public void BeginTarget(RenderTexture target, Color clear)
    {
        ref var it = ref Next(DrawKind.BeginTarget);
        it.Texture = target.Texture;
        it.Color = clear;
        it.Material = null;
    }

    public void EndTarget() => Next(DrawKind.EndTarget);

    /// <summary>Starts masking by an image (see <see cref="DrawKind.BeginMask"/>).</summary>
    public void BeginMask(Texture? mask, in Matrix3x2 screenToMask, Vector2 uvTopLeft, Vector2 uvBottomRight, UIRect bounds)
    {
        ref var it = ref Next(DrawKind.BeginMask);
        it.Texture = mask;
        it.Matrix = screenToMask;
        it.Uv0 = uvTopLeft;
        it.Uv2 = uvBottomRight;
        it.Clip = bounds;
        it.Material = null;
    }

    public void EndMask() => Next(DrawKind.EndMask);
}

/// <summary>Draws a frame's draw list somewhere: a window, or nowhere (headless).</summary>
public interface IRenderBackend
{
    /// <summary>Drawable width in pixels.</summary>
    int Width { get; }

    /// <summary>Drawable height in pixels.</summary>
    int Height { get; }

    void Render(DrawList list);
}

/// <summary>
/// The backend without a display: it keeps the last frame's draw list so tests can check what would have
/// been drawn. The screen size is whatever the test sets.
/// </summary>
public sealed class HeadlessBackend(int width = 540, int height = 960) : IRenderBackend
{
    public int Width { get; set; } = width;

    public int Height { get; set; } = height;

    /// <summary>The list drawn last (the engine reuses it: valid until the next frame is drawn).</summary>
    public DrawList? LastFrame { get; private set; }

    public int FramesRendered { get; private set; }

    public void Render(DrawList list)
    {
        LastFrame = list;
        FramesRendered++;
    }
}
