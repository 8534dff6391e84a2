using System.Numerics;
using Engine.Drawing;

namespace Engine.Skeleton;

/// <summary>One run of consecutive slots that share a texture: one draw call.</summary>
public struct SubmeshInstruction
{
    public Texture? Texture;
    public int StartSlot;
    public int EndSlot;
    public int VertexCount;
    public int IndexCount;
}

/// <summary>
/// What a skeleton needs drawn this frame: the visible slots grouped into submeshes by texture, and the
/// attachments in draw order (so a caller can tell whether triangles must be rebuilt).
/// </summary>
public sealed class RenderInstruction
{
    public List<SubmeshInstruction> Submeshes { get; } = new();

    /// <summary>The visible attachments in draw order (null for a hidden slot).</summary>
    public List<RegionAttachment?> Attachments { get; } = new();

    public int VertexCount { get; internal set; }

    /// <summary>Region attachments never clip; kept for callers that handle clipping attachments.</summary>
    public bool HasActiveClipping => false;

    /// <summary>True when the triangles of two instructions differ (other attachments or other grouping).</summary>
    public static bool GeometryNotEqual(RenderInstruction a, RenderInstruction b)
    {
        if (a.Attachments.Count != b.Attachments.Count || a.Submeshes.Count != b.Submeshes.Count) return true;
        for (var i = 0; i < a.Attachments.Count; i++)
            if ((a.Attachments[i] is null) != (b.Attachments[i] is null)) return true;
        for (var i = 0; i < a.Submeshes.Count; i++)
            if (a.Submeshes[i].Texture != b.Submeshes[i].Texture || a.Submeshes[i].VertexCount != b.Submeshes[i].VertexCount) return true;
        return false;
    }

    public void CopyFrom(RenderInstruction other)
    {
        Submeshes.Clear();
        Submeshes.AddRange(other.Submeshes);
        Attachments.Clear();
        Attachments.AddRange(other.Attachments);
        VertexCount = other.VertexCount;
    }
}

/// <summary>
/// Turns a posed skeleton into a render instruction and meshes in skeleton space: four vertices and two
/// triangles per visible region, coloured by skeleton × slot colour.
/// </summary>
public sealed class SkeletonMeshGenerator
{
    /// <summary>Fills <paramref name="instruction"/> from the skeleton's current attachments.</summary>
    public void BuildInstruction(Skeleton skeleton, RenderInstruction instruction, bool singleSubmesh = false)
    {
        instruction.Submeshes.Clear();
        instruction.Attachments.Clear();
        var current = new SubmeshInstruction { StartSlot = 0 };
        var started = false;
        var vertices = 0;
        for (var i = 0; i < skeleton.Slots.Count; i++)
        {
            var slot = skeleton.Slots[i];
            var a = slot.Attachment;
            instruction.Attachments.Add(a);
            if (a is null) continue;
            var tex = a.Sprite.Texture;
            if (started && tex != current.Texture && !singleSubmesh)
            {
                current.EndSlot = i;
                instruction.Submeshes.Add(current);
                current = new SubmeshInstruction { StartSlot = i };
            }
            if (!started || current.Texture is null) current.Texture = tex;
            started = true;
            current.VertexCount += 4;
            current.IndexCount += 6;
            vertices += 4;
        }
        if (started)
        {
            current.EndSlot = skeleton.Slots.Count;
            instruction.Submeshes.Add(current);
        }
        instruction.VertexCount = vertices;
    }

    /// <summary>Writes one submesh's vertices (and, when asked, its triangles) into a mesh, in skeleton space.</summary>
    public void FillMesh(Skeleton skeleton, RenderInstruction instruction, int submesh, Mesh mesh, bool updateTriangles = true)
    {
        var sub = instruction.Submeshes[submesh];
        mesh.Texture = sub.Texture;
        mesh.EnsureVertices(sub.VertexCount);
        mesh.EnsureIndices(sub.IndexCount);
        Span<Vector2> corners = stackalloc Vector2[4];
        var v = 0;
        var idx = 0;
        for (var i = sub.StartSlot; i < sub.EndSlot; i++)
        {
            var slot = skeleton.Slots[i];
            if (slot.Attachment is not { } a) continue;
            Skeleton.RegionCorners(slot, a, corners);
            var uv = a.Sprite.Uv;
            var color = skeleton.Color * slot.Color;
            mesh.Vertices[v] = corners[0]; mesh.Uvs[v] = new Vector2(uv.X, uv.W);
            mesh.Vertices[v + 1] = corners[1]; mesh.Uvs[v + 1] = new Vector2(uv.X, uv.Y);
            mesh.Vertices[v + 2] = corners[2]; mesh.Uvs[v + 2] = new Vector2(uv.Z, uv.Y);
            mesh.Vertices[v + 3] = corners[3]; mesh.Uvs[v + 3] = new Vector2(uv.Z, uv.W);
            for (var k = 0; k < 4; k++) mesh.Colors[v + k] = color;
            if (updateTriangles)
            {
                mesh.Indices[idx] = v; mesh.Indices[idx + 1] = v + 1; mesh.Indices[idx + 2] = v + 2;
                mesh.Indices[idx + 3] = v; mesh.Indices[idx + 4] = v + 2; mesh.Indices[idx + 5] = v + 3;
            }
            v += 4;
            idx += 6;
        }
        mesh.VertexCount = v;
        mesh.IndexCount = idx;
    }
}

/// <summary>
/// Draws an animated skeleton in world space. The skeleton data comes from a packaged ".skel.json"; the
/// animation state advances in scaled time each frame. <see cref="AnimationName"/> starts on track 0 when
/// the component is created.
/// </summary>
public sealed class SkeletonRenderer : WorldRenderer
{
    private readonly SkeletonMeshGenerator _generator = new();
    private readonly RenderInstruction _instruction = new();
    private readonly RenderInstruction _lastInstruction = new();
    private readonly List<Mesh> _meshes = new();

    public SkeletonDataAsset? SkeletonData { get; set; }

    public string AnimationName { get; set; } = "";

    public bool Loop { get; set; } = true;

    public float TimeScale { get; set; } = 1f;

    /// <summary>Whether cameras draw the skeleton in the world; off when something else (a UI graphic) draws it.</summary>
    [NotSerialized]
    public bool DrawInWorld { get; set; } = true;

    [NotSerialized]
    public Skeleton? Skeleton { get; private set; }

    [NotSerialized]
    public AnimationState? AnimationState { get; private set; }

    public SkeletonMeshGenerator MeshGenerator => _generator;

    /// <summary>The instruction of the last drawn frame.</summary>
    public RenderInstruction CurrentInstruction => _instruction;

    /// <summary>Builds the skeleton and its animation state (done at creation; call again after changing the data).</summary>
    public void Initialize()
    {
        if (SkeletonData is null) return;
        Skeleton = new Skeleton(SkeletonData.Data);
        AnimationState = new AnimationState(SkeletonData.Data);
        if (AnimationName.Length > 0) AnimationState.SetAnimation(0, AnimationName, Loop);
        AnimationState.Apply(Skeleton);
        Skeleton.UpdateWorldTransform();
    }

    protected internal override void OnCreated() => Initialize();

    protected internal override void OnFrame()
    {
        if (Skeleton is null || AnimationState is null) return;
        AnimationState.Update(Clock.DeltaTime * TimeScale);
        AnimationState.Apply(Skeleton);
        Skeleton.UpdateWorldTransform();
    }

    public override void Draw(DrawList list, in Matrix3x2 worldToScreen)
    {
        if (Skeleton is null || !DrawInWorld) return;
        _generator.BuildInstruction(Skeleton, _instruction);
        var rebuild = RenderInstruction.GeometryNotEqual(_instruction, _lastInstruction);
        var m = Transform.LocalToWorld * worldToScreen;
        for (var i = 0; i < _instruction.Submeshes.Count; i++)
        {
            if (_meshes.Count <= i) _meshes.Add(new Mesh());
            _generator.FillMesh(Skeleton, _instruction, i, _meshes[i], rebuild);
            list.AddMesh(_meshes[i], m, Color);
        }
        if (rebuild) _lastInstruction.CopyFrom(_instruction);
    }
}
