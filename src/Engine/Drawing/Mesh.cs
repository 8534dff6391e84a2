using System.Numerics;

namespace Engine.Drawing;

/// <summary>
/// A triangle mesh with positions, texture coordinates (v = 0 at the image's top row), vertex colours and
/// indices. The arrays grow and are reused, so rebuilding a mesh every frame allocates nothing once it has
/// reached its size.
/// </summary>
public sealed class Mesh
{
    public Vector2[] Vertices = new Vector2[16];
    public Vector2[] Uvs = new Vector2[16];
    public Color[] Colors = new Color[16];
    public int[] Indices = new int[24];

    public int VertexCount { get; set; }

    public int IndexCount { get; set; }

    /// <summary>The texture every triangle samples (null: plain colour).</summary>
    public Texture? Texture { get; set; }

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
    }

    public void EnsureVertices(int count)
    {
        if (Vertices.Length >= count) return;
        var n = Math.Max(count, Vertices.Length * 2);
        Array.Resize(ref Vertices, n);
        Array.Resize(ref Uvs, n);
        Array.Resize(ref Colors, n);
    }

    public void EnsureIndices(int count)
    {
        if (Indices.Length < count) Array.Resize(ref Indices, Math.Max(count, Indices.Length * 2));
    }

    public int AddVertex(Vector2 position, Vector2 uv, Color color)
    {
        EnsureVertices(VertexCount + 1);
        Vertices[VertexCount] = position;
        Uvs[VertexCount] = uv;
        Colors[VertexCount] = color;
        return VertexCount++;
    }

    public void AddTriangle(int a, int b, int c)
    {
        EnsureIndices(IndexCount + 3);
        Indices[IndexCount++] = a;
        Indices[IndexCount++] = b;
        Indices[IndexCount++] = c;
    }
}
