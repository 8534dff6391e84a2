using Engine.Drawing;

namespace Engine.UI;

/// <summary>
/// Draws a mesh that someone else builds (a skeleton, a particle effect) inside a canvas, in the object's
/// rectangle space, tinted by the graphic's colour and the group opacity, with a material of its own if given. The mesh is drawn as it is at
/// draw time; <see cref="SetMesh"/> only swaps which mesh that is.
/// </summary>
public sealed class CanvasRenderer : Graphic
{
    public CanvasRenderer() => RaycastTarget = false;

    /// <summary>The mesh drawn now (null: nothing).</summary>
    public Mesh? Mesh { get; private set; }

    /// <summary>The material the mesh is drawn with (null: plain textured drawing).</summary>
    public Material? Material { get; set; }

    public void SetMesh(Mesh? mesh) => Mesh = mesh;

    public override void Populate(DrawList list, float groupAlpha)
    {
        if (Mesh is null) return;
        list.AddMesh(Mesh, RectTransform.LocalToWorld, FinalColor(groupAlpha), Material);
    }
}
