using System.Numerics;

namespace Engine.Drawing;

/// <summary>
/// An orthographic camera looking at the XY plane: it shows <see cref="OrthographicSize"/> world units from
/// its centre to the top edge of the screen. World-space renderers are drawn through the camera with the
/// highest <see cref="Depth"/>, below every canvas.
/// </summary>
public sealed class Camera2D : Component
{
    internal static readonly List<Camera2D> Active = new();

    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 640f;

    public Color Background { get; set; } = new(0.12f, 0.13f, 0.16f);

    public float Depth { get; set; }

    /// <summary>When set, the camera draws into this texture instead of the screen (and is never the main camera).</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>The camera that draws the world to the screen (highest depth among those without a target), or null.</summary>
    public static Camera2D? Main
    {
        get
        {
            Camera2D? best = null;
            foreach (var c in Active)
                if (c.TargetTexture is null && (best is null || c.Depth > best.Depth)) best = c;
            return best;
        }
    }

    /// <summary>The enabled cameras that draw into textures.</summary>
    internal static void CollectTargetCameras(List<Camera2D> into)
    {
        into.Clear();
        foreach (var c in Active)
            if (c.TargetTexture is not null) into.Add(c);
    }

    /// <summary>World (XY plane) to screen pixels (origin lower-left, y up).</summary>
    public Matrix3x2 WorldToScreen(int screenWidth, int screenHeight)
    {
        var pixelsPerUnit = OrthographicSize > 0 ? screenHeight / (2f * OrthographicSize) : 1f;
        Matrix3x2.Invert(Transform.LocalToWorld, out var view);
        return view * Matrix3x2.CreateScale(pixelsPerUnit) * Matrix3x2.CreateTranslation(screenWidth * 0.5f, screenHeight * 0.5f);
    }

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        Matrix3x2.Invert(WorldToScreen(Screen.Width, Screen.Height), out var inv);
        return Vector2.Transform(screen, inv);
    }

    protected internal override void OnEnabled() => Active.Add(this);

    protected internal override void OnDisabled() => Active.Remove(this);
}

/// <summary>Base of components drawn in world space under the 2D camera.</summary>
public abstract class WorldRenderer : Component
{
    internal static readonly List<WorldRenderer> Active = new();
    private static int _nextSerial;

    /// <summary>Changes whenever a renderer is enabled or disabled.</summary>
    internal static int Version { get; private set; }
    internal int Serial;

    /// <summary>Lower orders draw first; equal orders draw farther (higher world Z) first, then in creation order.</summary>
    public int SortingOrder { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the nearest sprite mask above the renderer limits where it shows.</summary>
    public MaskInteraction MaskInteraction { get; set; }

    /// <summary>How the renderer blends (null: normal transparency); its colour multiplies the renderer's.</summary>
    public Material? Material { get; set; }

    /// <summary>Adds this renderer's items to the draw list, mapping world to screen with <paramref name="worldToScreen"/>.</summary>
    public abstract void Draw(DrawList list, in Matrix3x2 worldToScreen);

    protected internal override void OnEnabled()
    {
        Serial = _nextSerial++;
        Active.Add(this);
        Version++;
    }

    protected internal override void OnDisabled()
    {
        Active.Remove(this);
        Version++;
    }
}

/// <summary>Draws a sprite in world space at its pivot, one world unit per <see cref="Sprite.PixelsPerUnit"/> pixels.</summary>
public sealed class SpriteRenderer : WorldRenderer
{
    public Sprite? Sprite { get; set; }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    public override void Draw(DrawList list, in Matrix3x2 worldToScreen)
    {
        var s = Sprite;
        if (s is null) return;
        var w = s.Rect.Width / s.PixelsPerUnit;
        var h = s.Rect.Height / s.PixelsPerUnit;
        var x0 = -s.Pivot.X * w;
        var y0 = -s.Pivot.Y * h;
        var uv = s.Uv;
        var m = Transform.LocalToWorld * worldToScreen;
        var (u0, u1) = FlipX ? (uv.Z, uv.X) : (uv.X, uv.Z);
        var (v0, v1) = FlipY ? (uv.W, uv.Y) : (uv.Y, uv.W);
        list.CurrentMaterial = Material;
        list.AddRect(s.Texture, m, x0, y0, x0 + w, y0 + h, u0, v0, u1, v1, Material is null ? Color : Color * Material.Color);
        list.CurrentMaterial = null;
    }
}

/// <summary>Draws a mesh (given in the object's local space) in world space.</summary>
public sealed class MeshRenderer : WorldRenderer
{
    [NotSerialized]
    public Mesh? Mesh { get; set; }

    public override void Draw(DrawList list, in Matrix3x2 worldToScreen)
    {
        if (Mesh is null) return;
        list.AddMesh(Mesh, Transform.LocalToWorld * worldToScreen, Color, Material);
    }
}
