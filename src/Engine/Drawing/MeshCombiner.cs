using System.Numerics;

namespace Engine.Drawing;

/// <summary>One part of a combined mesh: a mesh, where it goes and a colour its vertices are multiplied by.</summary>
public record struct CombineInstance(Mesh Mesh, Matrix3x2 Transform, Color Color)
{
    public CombineInstance(Mesh mesh, Matrix3x2 transform) : this(mesh, transform, Color.White) { }
}

/// <summary>
/// Merges static meshes into one, so many pieces that never move are drawn as one item (one batch).
/// </summary>
public static class MeshCombiner
{
    /// <summary>One mesh holding every part, transformed and tinted; the texture is the given one.</summary>
    public static Mesh Combine(IReadOnlyList<CombineInstance> parts, Texture? texture = null)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var result = new Mesh { Texture = texture };
        var vertices = 0;
        var indices = 0;
        foreach (var p in parts)
        {
            ArgumentNullException.ThrowIfNull(p.Mesh, nameof(parts));
            vertices += p.Mesh.VertexCount;
            indices += p.Mesh.IndexCount;
        }
        result.EnsureVertices(vertices);
        result.EnsureIndices(indices);
        foreach (var p in parts)
        {
            var m = p.Mesh;
            var baseIndex = result.VertexCount;
            for (var i = 0; i < m.VertexCount; i++)
                result.AddVertex(Vector2.Transform(m.Vertices[i], p.Transform), m.Uvs[i], m.Colors[i] * p.Color);
            for (var i = 0; i + 2 < m.IndexCount; i += 3)
                result.AddTriangle(baseIndex + m.Indices[i], baseIndex + m.Indices[i + 1], baseIndex + m.Indices[i + 2]);
        }
        return result;
    }

    /// <summary>
    /// Combines the enabled mesh and sprite renderers below <paramref name="root"/> (root included) into one
    /// mesh renderer per texture and material on <paramref name="root"/>'s children, in the root's space, and
    /// disables the originals. The pieces must not move afterwards. Returns the combined renderers.
    /// </summary>
    public static List<MeshRenderer> CombineChildren(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        Matrix3x2.Invert(root.Transform.LocalToWorld, out var toRoot);
        var groups = new Dictionary<(Texture?, Material?, int), List<(CombineInstance Part, WorldRenderer Source)>>();
        foreach (var r in root.GetComponentsInTree<WorldRenderer>())
        {
            if (!r.IsEnabledInTree) continue;
            Mesh? mesh = null;
            Texture? texture = null;
            if (r is MeshRenderer { Mesh: { } m }) (mesh, texture) = (m, m.Texture);
            else if (r is SpriteRenderer { Sprite: { } s } sr) (mesh, texture) = (SpriteQuad(s, sr), s.Texture);
            if (mesh is null) continue;
            var key = (texture, r.Material, r.SortingOrder);
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new();
            list.Add((new CombineInstance(mesh, r.Transform.LocalToWorld * toRoot, r.Color), r));
        }
        var made = new List<MeshRenderer>();
        foreach (var ((texture, material, order), parts) in groups)
        {
            var holder = new SceneObject("Combined " + made.Count);
            holder.Transform.SetParent(root.Transform, keepWorld: false);
            var renderer = holder.AddComponent<MeshRenderer>();
            renderer.Mesh = Combine(parts.ConvertAll(p => p.Part), texture);
            renderer.Material = material;
            renderer.SortingOrder = order;
            foreach (var (_, source) in parts) source.Enabled = false;
            made.Add(renderer);
        }
        return made;
    }

    private static Mesh SpriteQuad(Sprite s, SpriteRenderer r)
    {
        var w = s.Rect.Width / s.PixelsPerUnit;
        var h = s.Rect.Height / s.PixelsPerUnit;
        var x0 = -s.Pivot.X * w;
        var y0 = -s.Pivot.Y * h;
        var uv = s.Uv;
        var (u0, u1) = r.FlipX ? (uv.Z, uv.X) : (uv.X, uv.Z);
        var (v0, v1) = r.FlipY ? (uv.W, uv.Y) : (uv.Y, uv.W);
        var mesh = new Mesh();
        var a = mesh.AddVertex(new Vector2(x0, y0), new Vector2(u0, v1), Color.White);
        var b = mesh.AddVertex(new Vector2(x0, y0 + h), new Vector2(u0, v0), Color.White);
        var c = mesh.AddVertex(new Vector2(x0 + w, y0 + h), new Vector2(u1, v0), Color.White);
        var d = mesh.AddVertex(new Vector2(x0 + w, y0), new Vector2(u1, v1), Color.White);
        mesh.AddTriangle(a, b, c);
        mesh.AddTriangle(a, c, d);
        return mesh;
    }
}
