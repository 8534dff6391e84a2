/*
 * Casts rays at box colliders and compares the hit object, distance, normal and point with
 * geometry worked out by hand. Each test places its colliders with Box, then queries the static
 * physics class for the nearest hit or for all hits. That class is reached through the
 * PhysicsWorld alias, because inside this namespace the bare name Physics means the namespace
 * itself.
 */
using System.Numerics;
using Engine.Physics;
using PhysicsWorld = Engine.Physics.Physics;

namespace Engine.Tests.Physics;

public sealed class RaycastTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Rotation is in degrees. The depth is 1, so the faces towards the viewer lie at Z -0.5 and
    /// 0.5, and a null scale leaves the transform's own scale alone.
    /// </summary>
    private static BoxCollider Box(string name, Vector2 position, Vector2 size, int layer = 0, float rotation = 0, Vector2? scale = null)
    {
        var so = new SceneObject(name);
        so.Transform.LocalPosition = new Vector3(position, 0);
        so.Transform.LocalRotation = rotation;
        if (scale is { } s) so.Transform.LocalScale = new Vector3(s, 1);
        var box = so.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1);
        box.Layer = layer;
        return box;
    }

    /// <summary>
    /// A covers -1 to 1 on X and Y; B covers 4 to 6 on X and sits on layer 3. From X -10 the ray
    /// meets A after 9 and B after 14. A mask of -1 has all bits set, while 1 &lt;&lt; 3 lets
    /// through layer 3 only. The corner row goes from (-2, 2) to (-1, 1), a length of sqrt(2), and
    /// pins the X face as the one reported there.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, int, string?, float, Vector3> Cases => new()
    {
        // name, origin, direction, max distance, layer mask, hit object (or none), distance, normal
        { "miss beside", new Vector3(-10, 5, 0), Vector3.UnitX, float.PositiveInfinity, -1, null, 0, Vector3.Zero },
        { "hit from the left", new Vector3(-10, 0, 0), Vector3.UnitX, float.PositiveInfinity, -1, "A", 9, -Vector3.UnitX },
        { "hit from above", new Vector3(0, 10, 0), new Vector3(0, -1, 0), float.PositiveInfinity, -1, "A", 9, new Vector3(0, 1, 0) },
        { "hit along the view axis", new Vector3(0.5f, 0.5f, -10), Vector3.UnitZ, float.PositiveInfinity, -1, "A", 9.5f, -Vector3.UnitZ },
        { "start inside skips that box", new Vector3(0, 0, 0), Vector3.UnitX, float.PositiveInfinity, -1, "B", 4, -Vector3.UnitX },
        { "grazing the top edge still hits", new Vector3(-10, 1, 0), Vector3.UnitX, float.PositiveInfinity, -1, "A", 9, -Vector3.UnitX },
        { "touching a corner hits", new Vector3(-2, 2, 0), Vector3.Normalize(new Vector3(1, -1, 0)), float.PositiveInfinity, -1, "A", MathF.Sqrt(2), -Vector3.UnitX },
        { "beyond the maximum distance", new Vector3(-10, 0, 0), Vector3.UnitX, 8.5f, -1, null, 0, Vector3.Zero },
        { "masked layer is passed through", new Vector3(-10, 0, 0), Vector3.UnitX, float.PositiveInfinity, 1 << 3, "B", 14, -Vector3.UnitX },
        { "behind the origin", new Vector3(10, 0, 0), Vector3.UnitX, float.PositiveInfinity, -1, null, 0, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Ray_against_boxes(string name, Vector3 origin, Vector3 direction, float max, int mask, string? expected, float distance, Vector3 normal)
    {
        Box("A", Vector2.Zero, new Vector2(2, 2));
        Box("B", new Vector2(5, 0), new Vector2(2, 2), layer: 3);

        var hit = PhysicsWorld.RaycastNearest(new Ray(origin, direction), max, mask);

        // A miss has no scene object, so its null name matches the null expected in the miss rows.
        Assert.True(expected == hit.SceneObject?.Name, $"{name}: hit {hit.SceneObject?.Name ?? "nothing"}");
        if (expected is null)
        {
            // A miss must equal the default value as a whole, with no distance or normal left over
            // from a rejected box.
            Assert.Equal(default, hit);
            return;
        }
        Assert.Equal(distance, hit.Distance, 4);
        Assert.Equal(normal, hit.Normal);
        Assert.Equal(origin + Vector3.Normalize(direction) * distance, hit.Point);
    }

    [Fact]
    public void All_hits_come_nearest_first_and_the_ignore_layer_is_skipped_by_default()
    {
        // The far box is created first, so creation order cannot pass for distance order.
        Box("far", new Vector2(20, 0), Vector2.One);
        Box("near", new Vector2(5, 0), Vector2.One);
        Box("ignored", new Vector2(10, 0), Vector2.One, layer: LayerMask.IgnoreRaycastLayer);
        var ray = new Ray(Vector3.Zero, Vector3.UnitX);

        Assert.Equal(["near", "far"], PhysicsWorld.RaycastAll(ray).Select(h => h.SceneObject!.Name));
        Assert.Equal(["near", "ignored", "far"], PhysicsWorld.RaycastAll(ray, layerMask: LayerMask.Everything).Select(h => h.SceneObject!.Name));
        // The front face of "ignored" is at 9.5, inside the limit, so it is the default mask that
        // drops it here; "far" starts at 19.5 and is out of reach.
        Assert.Equal(["near"], PhysicsWorld.RaycastAll(ray, maxDistance: 10).Select(h => h.SceneObject!.Name));
        Assert.Empty(PhysicsWorld.RaycastAll(new Ray(Vector3.Zero, -Vector3.UnitX)));
    }

    [Fact]
    public void The_transform_turns_and_stretches_the_box_and_its_normals()
    {
        // A 1 x 1 box stretched 4 wide and turned by 90 degrees: 1 wide and 4 tall on screen.
        Box("post", Vector2.Zero, Vector2.One, rotation: 90, scale: new Vector2(4, 1));
        // At height 1.5 the ray is inside the half height of 2 and meets the side at X -0.5, a
        // distance of 4.5. At 2.5 it passes over the top.
        var fromSide = PhysicsWorld.RaycastNearest(new Ray(new Vector3(-5, 1.5f, 0), Vector3.UnitX));
        Assert.Equal(4.5f, fromSide.Distance, 4);
        Assert.Equal(-1f, fromSide.Normal.X, 4);
        Assert.True(PhysicsWorld.RaycastNearest(new Ray(new Vector3(-5, 2.5f, 0), Vector3.UnitX)).IsEmpty);

        // Turned by 45 degrees: the face normal turns with it.
        Box("diamond", new Vector2(0, 20), Vector2.One, rotation: 45);
        // Slightly above the centre line the ray meets the upper left face instead of the corner,
        // so the normal is well defined, with both components sqrt(0.5) in size.
        var onFace = PhysicsWorld.RaycastNearest(new Ray(new Vector3(-5, 20.1f, 0), Vector3.UnitX));
        Assert.Equal(-MathF.Sqrt(0.5f), onFace.Normal.X, 4);
        Assert.Equal(MathF.Abs(onFace.Normal.Y), MathF.Sqrt(0.5f), 4);
    }

    [Fact]
    public void Disabled_colliders_are_not_hit_and_bad_arguments_are_refused()
    {
        var box = Box("A", Vector2.Zero, Vector2.One);
        box.Enabled = false;
        Assert.True(PhysicsWorld.RaycastNearest(new Ray(new Vector3(-5, 0, 0), Vector3.UnitX)).IsEmpty);
        Assert.Throws<ArgumentException>(() => new Ray(Vector3.Zero, Vector3.Zero));
        // Layers run from 0 to 31, one for each bit of the int mask, so 32 is the first value
        // refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => box.Layer = 32);
        // The shift binds tighter than the or: bit 5 for "UI" and bit 0 for "Default" give 33. An
        // unknown name throws and does not quietly yield an empty mask.
        Assert.Equal(1 << 5 | 1, LayerMask.GetMask("UI", "Default").Value);
        Assert.Throws<ArgumentException>(() => LayerMask.GetMask("Nope"));
    }
}
