using System.Numerics;

namespace Engine;

/// <summary>Distances in from each edge of a rectangle (padding, borders), in whole units.</summary>
public readonly record struct RectOffset(int Left, int Right, int Top, int Bottom)
{
    public int Horizontal => Left + Right;

    public int Vertical => Top + Bottom;

    /// <summary>The rectangle shrunk by the offsets.</summary>
    public UIRect Remove(UIRect r) => new(r.X + Left, r.Y + Bottom, r.Width - Horizontal, r.Height - Vertical);

    /// <summary>The rectangle grown by the offsets.</summary>
    public UIRect Add(UIRect r) => new(r.X - Left, r.Y - Bottom, r.Width + Horizontal, r.Height + Vertical);
}

/// <summary>An axis-aligned box by its centre and size.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Size)
{
    public Vector3 Extents => Size * 0.5f;

    public Vector3 Min => Center - Extents;

    public Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public bool Contains(Vector3 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public bool Intersects(Bounds other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X && Min.Y <= other.Max.Y && Max.Y >= other.Min.Y && Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    /// <summary>The smallest box holding this one and <paramref name="p"/>.</summary>
    public Bounds Encapsulate(Vector3 p) => FromMinMax(Vector3.Min(Min, p), Vector3.Max(Max, p));

    public Bounds Encapsulate(Bounds b) => FromMinMax(Vector3.Min(Min, b.Min), Vector3.Max(Max, b.Max));
}

/// <summary>A colour with byte channels (0 to 255), as images store them.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static Color32 FromColor(Color c) => new(To8(c.R), To8(c.G), To8(c.B), To8(c.A));

    public Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    public static implicit operator Color(Color32 c) => c.ToColor();

    public static explicit operator Color32(Color c) => FromColor(c);

    private static byte To8(float f) => (byte)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
}
