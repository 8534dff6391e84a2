using System.Runtime.CompilerServices;

namespace Engine.Drawing;

/// <summary>
/// A texture that a camera draws into (<see cref="Camera2D.TargetTexture"/>) and that images and sprites show
/// like any other (<see cref="Texture"/>, or <see cref="CreateSprite"/>). Its pixels are drawn each frame
/// before the screen, so what shows it is never a frame behind.
/// </summary>
public sealed class RenderTexture : Asset
{
    private static readonly ConditionalWeakTable<Texture, RenderTexture> ByTexture = new();

    public RenderTexture(int width, int height, string name = "Render Texture")
    {
        if (width is < 1 or > 8192 || height is < 1 or > 8192)
            throw new ArgumentOutOfRangeException(nameof(width), $"A render texture must be 1 to 8192 pixels on each side, not {width} x {height}");
        Name = name;
        Width = width;
        Height = height;
        Texture = new Texture(name, "", width, height);
        ByTexture.Add(Texture, this);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The texture that shows what was drawn (its file path is empty: it has no file).</summary>
    public Texture Texture { get; }

    /// <summary>Backend-owned data (the desktop backend's frame buffer).</summary>
    public object? BackendHandle { get; set; }

    /// <summary>The render texture behind a texture, or null for an ordinary image.</summary>
    public static RenderTexture? Of(Texture? texture) =>
        texture is not null && ByTexture.TryGetValue(texture, out var rt) ? rt : null;

    /// <summary>A sprite of the whole texture, for images and sprite renderers.</summary>
    public Sprite CreateSprite(float pixelsPerUnit = 1f) => new(Texture, pixelsPerUnit: pixelsPerUnit);
}
