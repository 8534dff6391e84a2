using System.Numerics;

namespace Engine.Physics;

/// <summary>A half-line: an origin and a unit direction.</summary>
public readonly record struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        var length = direction.Length();
        if (!(length > 0) || float.IsInfinity(length)) throw new ArgumentException("A ray needs a direction of non-zero, finite length", nameof(direction));
        Origin = origin;
        Direction = direction / length;
    }

    public Vector3 Origin { get; }

    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// What a ray cast hit: the collider, the point, the surface normal there and the distance from the ray's
/// origin. When nothing was hit it is empty: no collider, everything zero.
/// </summary>
public readonly record struct RaycastHit(BoxCollider? Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public Transform? Transform => Collider?.Transform;

    public SceneObject? SceneObject => Collider?.SceneObject;

    public bool IsEmpty => Collider is null;
}

/// <summary>
/// Ray casts against the enabled box colliders of the running scene. A ray that starts inside a box does not
/// hit that box; a ray that only touches a box's edge or face does.
/// </summary>
public static class Physics
{
    public const float Infinity = float.PositiveInfinity;

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/> on the masked layers, or false and an empty record.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = Infinity, int layerMask = ~(1 << LayerMask.IgnoreRaycastLayer))
    {
        hit = default;
        var best = float.PositiveInfinity;
        var colliders = BoxCollider.Active;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if ((layerMask & (1 << c.Layer)) == 0) continue;
            if (c.Intersect(ray, out var h) && h.Distance <= maxDistance && h.Distance < best)
            {
                best = h.Distance;
                hit = h;
            }
        }
        return hit.Collider is not null;
    }

    /// <summary>The nearest hit, or an empty record (the form scripts use).</summary>
    public static RaycastHit RaycastNearest(Ray ray, float maxDistance = Infinity, int layerMask = ~(1 << LayerMask.IgnoreRaycastLayer))
    {
        Raycast(ray, out var hit, maxDistance, layerMask);
        return hit;
    }

    /// <summary>Every hit along the ray within <paramref name="maxDistance"/> on the masked layers, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = Infinity, int layerMask = ~(1 << LayerMask.IgnoreRaycastLayer))
    {
        var hits = new List<RaycastHit>();
        foreach (var c in BoxCollider.Active)
            if ((layerMask & (1 << c.Layer)) != 0 && c.Intersect(ray, out var h) && h.Distance <= maxDistance)
                hits.Add(h);
        hits.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        return hits.ToArray();
    }
}

/// <summary>
/// A box on its scene object: <see cref="Size"/> (x, y in the object's local units, z as depth) around
/// <see cref="Center"/>, turned, scaled and placed by the transform, on one of 32 layers.
/// </summary>
public sealed class BoxCollider : Component
{
    internal static readonly List<BoxCollider> Active = new();
    private int _layer;

    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>The collider's layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = (uint)value < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), "Layers run from 0 to 31");
    }

    /// <summary>Intersects a ray with the box; false when it misses or starts inside.</summary>
    public bool Intersect(Ray ray, out RaycastHit hit)
    {
        hit = default;
        var world = Transform.LocalToWorld;
        if (!Matrix3x2.Invert(world, out var inverse)) return false; // squashed to nothing
        var z = Transform.Position.Z;
        // Into the box's local frame: the parameter along the ray is the same in both frames.
        var o2 = Vector2.Transform(new Vector2(ray.Origin.X, ray.Origin.Y), inverse);
        var d2 = Vector2.TransformNormal(new Vector2(ray.Direction.X, ray.Direction.Y), inverse);
        var o = new Vector3(o2, ray.Origin.Z - z) - Center;
        var d = new Vector3(d2, ray.Direction.Z);
        var half = Vector3.Abs(Size) * 0.5f;

        var tEnter = float.NegativeInfinity;
        var tExit = float.PositiveInfinity;
        var axis = -1;
        var sign = 0f;
        for (var a = 0; a < 3; a++)
        {
            var oa = a == 0 ? o.X : a == 1 ? o.Y : o.Z;
            var da = a == 0 ? d.X : a == 1 ? d.Y : d.Z;
            var ha = a == 0 ? half.X : a == 1 ? half.Y : half.Z;
            if (da == 0)
            {
                if (oa < -ha || oa > ha) return false; // parallel and outside this slab
                continue;
            }
            var t1 = (-ha - oa) / da;
            var t2 = (ha - oa) / da;
            var s = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1f;
            }
            if (t1 > tEnter)
            {
                tEnter = t1;
                axis = a;
                sign = s;
            }
            tExit = Math.Min(tExit, t2);
            if (tEnter > tExit) return false;
        }
        if (axis < 0 || tEnter < 0) return false; // starts inside (or the box is behind the ray)
        Vector3 normal;
        if (axis == 2)
        {
            normal = new Vector3(0, 0, sign);
        }
        else
        {
            // Normals turn with the inverse transpose of the local frame, so non-uniform scale keeps them perpendicular.
            var local = axis == 0 ? new Vector2(sign, 0) : new Vector2(0, sign);
            var n = new Vector2(inverse.M11 * local.X + inverse.M12 * local.Y, inverse.M21 * local.X + inverse.M22 * local.Y);
            normal = new Vector3(Vector2.Normalize(n), 0);
        }
        hit = new RaycastHit(this, ray.GetPoint(tEnter), normal, tEnter);
        return true;
    }

    protected internal override void OnEnabled() => Active.Add(this);

    protected internal override void OnDisabled() => Active.Remove(this);
}
