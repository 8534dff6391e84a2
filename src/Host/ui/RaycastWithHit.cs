using Engine.Physics;

/// <summary>Ray casts for scripts that want the hit record itself.</summary>
public static class RaycastWithHit
{
    /// <summary>
    /// Casts the ray with unlimited distance and the default layer mask and returns the nearest hit; when
    /// nothing is hit the record is empty (no collider, distance 0).
    /// </summary>
    public static RaycastHit Raycast(Ray ray) => Physics.RaycastNearest(ray);
}
