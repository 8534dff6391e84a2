using System.Numerics;
using Engine.Drawing;
using Engine.UI;

namespace Engine.Particles;

/// <summary>
/// Draws the particle system on its object in the world: all its particles as textured quads in one mesh,
/// one draw item with its material (so a system costs one batch; consecutive systems with the same
/// texture and material share it).
/// </summary>
public sealed class ParticleSystemRenderer : WorldRenderer
{
    private readonly Mesh _mesh = new();
    private ParticleSystem? _system;

    /// <summary>The particle image (the material's texture when null; plain squares when both are).</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>The mesh built for the last frame (for tests and tools).</summary>
    [NotSerialized]
    public Mesh Mesh => _mesh;

    public override void Draw(DrawList list, in Matrix3x2 worldToScreen)
    {
        var system = _system ??= GetComponent<ParticleSystem>();
        if (system is null || system.ParticleCount == 0) return;
        ParticleDrawing.Fill(_mesh, system, Sprite, Material);
        list.AddMesh(_mesh, system.SimulationToWorld * worldToScreen, Color, Material);
    }
}

/// <summary>Draws the particle system on its object inside a UI canvas (units are canvas pixels).</summary>
public sealed class UIParticleRenderer : Graphic
{
    private readonly Mesh _mesh = new();
    private ParticleSystem? _system;

    public UIParticleRenderer() => RaycastTarget = false;

    public Sprite? Sprite { get; set; }

    public Material? Material { get; set; }

    [NotSerialized]
    public Mesh Mesh => _mesh;

    public override void Populate(DrawList list, float groupAlpha)
    {
        var system = _system ??= GetComponent<ParticleSystem>();
        if (system is null || system.ParticleCount == 0) return;
        ParticleDrawing.Fill(_mesh, system, Sprite, Material);
        list.AddMesh(_mesh, system.SimulationToWorld, FinalColor(groupAlpha), Material);
    }

    public override bool HitTest(Vector2 screenPoint) => false;
}

internal static class ParticleDrawing
{
    private static readonly Vector4 WholeImage = new(0, 0, 1, 1);

    public static void Fill(Mesh mesh, ParticleSystem system, Sprite? sprite, Material? material)
    {
        mesh.Texture = sprite?.Texture ?? material?.MainTexture;
        system.BuildMesh(mesh, sprite?.Uv ?? WholeImage);
    }
}
