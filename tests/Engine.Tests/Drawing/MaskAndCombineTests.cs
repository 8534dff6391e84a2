/*
 * Checks sprite masking and mesh combining by inspecting the draw list of a frame, without
 * rendering pixels. The constructor sets up a 200 × 200 headless screen and a camera at one unit
 * per pixel, so world positions translate into screen positions by adding 100 to each axis. Tests
 * place sprites with a helper, run one frame and look at the items it recorded. The last test
 * needs no scene and combines plain meshes.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.UI;

namespace Engine.Tests.Drawing;

public sealed class MaskAndCombineTests : IDisposable
{
    private readonly EngineFixture _f = new();
    /// <summary>
    /// Twice as wide as it is high, so swapped axes would show in the expected rectangles.
    /// </summary>
    private readonly Texture _texture = new("t", "t.png", 20, 10);

    public MaskAndCombineTests()
    {
        UISystem.InstallHeadless(_f.Runtime, 200, 200);
        new SceneObject("Camera").AddComponent<Camera2D>().OrthographicSize = 100; // one unit per pixel, origin in the middle
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Runs one frame and returns a copy of its draw items, so a list taken earlier can still be
    /// compared after another frame has run.
    /// </summary>
    private DrawItem[] Frame()
    {
        _f.Frames(1);
        return _f.Runtime.GetService<FrameRenderer>()!.List.Items.ToArray();
    }

    /// <summary>
    /// Parents the object first, then sets the position, so the given point is in the parent's
    /// space and is also affected by its scale.
    /// </summary>
    private SpriteRenderer Sprite(string name, Transform? parent, Vector2 at, MaskInteraction mask = MaskInteraction.None)
    {
        var so = new SceneObject(name);
        if (parent is not null) so.Transform.SetParent(parent, false);
        so.Transform.LocalPosition = new Vector3(at, 0);
        var r = so.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(_texture);
        r.MaskInteraction = mask;
        return r;
    }

    [Fact]
    public void Masked_sprites_are_clipped_to_the_mask_and_others_are_not()
    {
        var window = new SceneObject("Window");
        window.Transform.LocalPosition = new Vector3(10, 20, 0);
        window.Transform.LocalScale = new Vector3(2, 2, 1);
        window.AddComponent<SpriteMask>().Sprite = new Sprite(_texture);
        Sprite("inside", window.Transform, Vector2.Zero, MaskInteraction.VisibleInsideMask);
        Sprite("free", window.Transform, Vector2.Zero);
        // Asks to be visible inside a mask but has none above it, so it must not be drawn at all.
        Sprite("orphan", null, Vector2.Zero, MaskInteraction.VisibleInsideMask);

        var items = Frame();

        // The mask: a 20 x 10 sprite doubled around (10, 20), the screen centre at (100, 100): x 90..130, y 110..130.
        var mask = Assert.Single(items, i => i.Kind == DrawKind.BeginMask);
        // The centre (10, 20) lands at (110, 120), and 20 × 10 doubled is 40 × 20, so the corner
        // is at (90, 110). The y axis is not flipped.
        Assert.Equal(new UIRect(90, 110, 40, 20), mask.Clip);
        Assert.Same(_texture, mask.Texture);
        // Screen pixels map to the mask's unit square: its corners to 0 and 1, its centre to one half.
        Assert.Equal(Vector2.Zero, Vector2.Transform(new Vector2(90, 110), mask.Matrix));
        Assert.Equal(Vector2.One, Vector2.Transform(new Vector2(130, 130), mask.Matrix));
        Assert.Equal((new Vector2(0, 0), new Vector2(1, 1)), (mask.Uv0, mask.Uv2));
        var at = Array.IndexOf(items, mask);
        // The begin and end items enclose the masked sprite alone. The free one is a child of the
        // same window, yet falls outside the pair.
        Assert.Equal("inside", items[at + 1].Source!.Name);
        Assert.Equal(DrawKind.EndMask, items[at + 2].Kind);
        Assert.Contains(items, i => i.Source?.Name == "free" && i.Kind == DrawKind.Quad);
        Assert.DoesNotContain(items, i => i.Source?.Name == "orphan");
    }

    [Fact]
    public void Combining_children_draws_one_item_per_texture_with_the_same_corners()
    {
        var board = new SceneObject("Board");
        board.Transform.LocalPosition = new Vector3(-30, 0, 0);
        // Cells are 20 wide and placed 20 apart, so they touch without overlapping. The
        // half-transparent colour makes it possible to check that tints are carried into the mesh.
        for (var i = 0; i < 5; i++) Sprite("cell " + i, board.Transform, new Vector2(i * 20, 0)).Color = new Color(1, 1, 1, 0.5f);
        // Taken before combining, since the sprites no longer appear as quads afterwards. Two
        // opposite corners are enough to fix each rectangle.
        var before = Frame().Where(i => i.Kind == DrawKind.Quad).Select(i => (i.P0, i.P2)).ToArray();

        var combined = MeshCombiner.CombineChildren(board);

        var after = Frame();
        var mesh = Assert.Single(after, i => i.Kind == DrawKind.Mesh);
        Assert.Single(combined);
        Assert.DoesNotContain(after, i => i.Kind == DrawKind.Quad);
        // Five quads with four vertices and two triangles each: 5 × 4 = 20 vertices and 5 × 6 = 30
        // indices.
        Assert.Equal(20, mesh.Mesh!.VertexCount);
        Assert.Equal(30, mesh.Mesh.IndexCount);
        Assert.Same(_texture, mesh.Texture);
        // Quad q owns vertices q × 4 to q × 4 + 3, in the order of the children. Corner 2 is
        // therefore at q × 4 + 2.
        for (var q = 0; q < 5; q++)
        {
            // Vertices in the root's space, drawn through the root's matrix: the same screen corners as the sprites.
            Assert.Equal(before[q].P0, Vector2.Transform(mesh.Mesh.Vertices[q * 4], mesh.Matrix));
            Assert.Equal(before[q].P2, Vector2.Transform(mesh.Mesh.Vertices[q * 4 + 2], mesh.Matrix));
            Assert.Equal(0.5f, mesh.Mesh.Colors[q * 4].A);
        }
    }

    [Fact]
    public void Combine_keeps_each_parts_triangles_pointing_at_its_own_vertices()
    {
        var tri = new Mesh();
        tri.AddVertex(Vector2.Zero, Vector2.Zero, Color.White);
        tri.AddVertex(Vector2.UnitX, Vector2.Zero, Color.White);
        tri.AddVertex(new Vector2(0, 1), Vector2.Zero, Color.White);
        tri.AddTriangle(0, 1, 2);
        // The same triangle is used twice, so only the transform and the colour can tell the two
        // parts apart.
        var m = MeshCombiner.Combine([new CombineInstance(tri, Matrix3x2.Identity), new CombineInstance(tri, Matrix3x2.CreateTranslation(5, 0), Color.Red)]);
        // The second part's 0, 1, 2 must become 3, 4, 5, raised by the three vertices before it;
        // otherwise both triangles would draw the first part. The slice limits the comparison to
        // the six indices in use.
        Assert.Equal([0, 1, 2, 3, 4, 5], m.Indices[..6]);
        // Vertex 4 is the second part's vertex 1: (1, 0) moved by (5, 0).
        Assert.Equal(new Vector2(6, 0), m.Vertices[4]);
        Assert.Equal(Color.Red, m.Colors[3]);
    }
}
