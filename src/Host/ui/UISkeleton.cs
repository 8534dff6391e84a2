using Engine;
using Engine.Drawing;
using Engine.Skeleton;
using Engine.UI;

/// <summary>
/// Draws the skeleton of the object's skeleton renderer inside the UI canvas instead of the world. Two
/// meshes are filled in turn, so the mesh of the frame being drawn is never the one being rebuilt, and
/// triangles are rebuilt only when the skeleton's attachments change.
/// </summary>
public sealed class UISkeleton : Component
{
    private sealed class MeshBuffer
    {
        public readonly Mesh Mesh = new();
        public readonly RenderInstruction LastInstruction = new();
        public bool Filled;
    }

    private readonly SkeletonMeshGenerator meshGenerator = new();
    private readonly MeshBuffer[] meshBuffers = new MeshBuffer[2];
    private readonly RenderInstruction currentInstructions = new();
    private CanvasRenderer? canvasRenderer;
    private SkeletonRenderer? skeletonRenderer;
    private int _next;
    private bool _initialised;

    public SkeletonMeshGenerator MeshGenerator => meshGenerator;

    /// <summary>The mesh handed to the canvas last (for checks).</summary>
    internal Mesh? CurrentMesh => canvasRenderer?.Mesh;

    protected override void OnCreated()
    {
        meshBuffers[0] = new MeshBuffer();
        meshBuffers[1] = new MeshBuffer();
        canvasRenderer = SceneObject.GetComponent<CanvasRenderer>() ?? SceneObject.AddComponent<CanvasRenderer>();
        skeletonRenderer = SceneObject.GetComponent<SkeletonRenderer>()
                           ?? throw new InvalidOperationException($"UISkeleton on '{Transform.Path}' needs a skeleton renderer on the same object");
        // The canvas draws the skeleton from now on; the renderer still poses it every frame.
        skeletonRenderer.DrawInWorld = false;
        canvasRenderer.Color = skeletonRenderer.Color;
        // The canvas draws with the material of the object's renderer (a mesh renderer's, if the object has one).
        canvasRenderer.Material = SceneObject.GetComponent<MeshRenderer>()?.Material ?? skeletonRenderer.Material;
        _initialised = true;
        Enabled = false;
        Enabled = true;
    }

    protected override void OnLateFrame()
    {
        if (!_initialised || skeletonRenderer?.Skeleton is not { } skeleton) return;
        var buffer = meshBuffers[_next];
        _next ^= 1;

        meshGenerator.BuildInstruction(skeleton, currentInstructions, singleSubmesh: true);
        var mesh = buffer.Mesh;
        if (currentInstructions.Submeshes.Count == 0)
        {
            // Nothing visible; whatever shows next needs its triangles built.
            mesh.Clear();
            buffer.Filled = false;
        }
        else
        {
            var rebuildTriangles = !buffer.Filled || RenderInstruction.GeometryNotEqual(currentInstructions, buffer.LastInstruction);
            meshGenerator.FillMesh(skeleton, currentInstructions, 0, mesh, rebuildTriangles);
            if (rebuildTriangles) buffer.LastInstruction.CopyFrom(currentInstructions);
            buffer.Filled = true;
        }
        canvasRenderer!.SetMesh(mesh);
    }

    protected override void OnDestroyed()
    {
        if (skeletonRenderer is { IsDestroyed: false }) skeletonRenderer.DrawInWorld = true;
    }
}
