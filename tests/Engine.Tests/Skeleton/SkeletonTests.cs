/*
 * Checks skeletal animation from one small JSON skeleton: parsing, posing at given times, looping
 * and queueing, and drawing. A pose takes four steps in order: set an animation on a track,
 * advance the state, apply it to the skeleton, then update the world transforms. The renderer test
 * goes through a component and compares the drawn mesh with the bone's position. Broken files must
 * be refused with a reason.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.Skeleton;
using Engine.Tests.UI;

namespace Engine.Tests.Skeleton;

public class SkeletonTests
{
    /// <summary>
    /// A chain of three bones, so that the hand's position depends on the root's movement and the
    /// arm's rotation. "swing" lasts 1 second and mixes linear keys with a stepped one; "rest"
    /// holds the arm at -90 for 2 seconds, so its pose is the same at whatever moment it is
    /// sampled.
    /// </summary>
    private const string Json = """
    {
      "bones": [
        { "name": "root" },
        { "name": "arm", "parent": "root", "x": 10, "y": 0, "rotation": 0 },
        { "name": "hand", "parent": "arm", "x": 20, "y": 0 }
      ],
      "slots": [ { "name": "hand", "bone": "hand", "attachment": "dot", "color": "#FFFFFF" } ],
      "attachments": { "hand": { "dot": { "sprite": "Parts/dot", "width": 4, "height": 4 } } },
      "animations": {
        "swing": {
          "bones": {
            "arm": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": 90 } ] },
            "root": { "translate": [ { "time": 0, "x": 0, "y": 0, "curve": "stepped" }, { "time": 0.5, "x": 5, "y": 0 }, { "time": 1, "x": 5, "y": 0 } ] },
            "hand": { "scale": [ { "time": 0, "x": 1, "y": 1 }, { "time": 1, "x": 3, "y": 1 } ] }
          },
          "slots": { "hand": { "color": [ { "time": 0, "color": "#FFFFFF" }, { "time": 1, "color": "#00000000" } ] } }
        },
        "rest": { "bones": { "arm": { "rotate": [ { "time": 0, "angle": -90 }, { "time": 2, "angle": -90 } ] } } }
      }
    }
    """;

    /// <summary>
    /// Places an image where the skeleton's sprite name "Parts/dot" will find it, then parses. The
    /// copy doesn't overwrite, so this works once per resource root.
    /// </summary>
    private static SkeletonData Load(UITestHost host)
    {
        var dir = Path.Combine(host.Runtime.Resources.Root, "Parts");
        Directory.CreateDirectory(dir);
        File.Copy(Path.Combine(UITestHost.FindPackageDirectory(), "Resources", "Gallery", "circle.png"), Path.Combine(dir, "dot.png"));
        return SkeletonData.Parse(Json, host.Runtime.Resources, "test");
    }

    [Theory]
    [InlineData(0.0f, 0, 1f)]
    [InlineData(0.25f, 0, 0.75f)]  // linear keys interpolate; the stepped key still holds 0
    [InlineData(0.5f, 5, 0.5f)]    // the stepped key jumps to 5
    [InlineData(1.0f, 5, 0f)]
    [InlineData(1.5f, 5, 0f)]      // held after the last key (not looping)
    public void Pose_at_given_times(float time, float rootX, float alpha)
    {
        using var host = new UITestHost();
        var data = Load(host);
        var skeleton = new Engine.Skeleton.Skeleton(data);
        var state = new AnimationState(data);
        state.SetAnimation(0, "swing", loop: false);
        state.Update(time);
        state.Apply(skeleton);
        skeleton.UpdateWorldTransform();
        // The arm turns from 0 to 90 degrees in one second and then holds, hence the cap at 1; the
        // result is in radians for the sine and cosine.
        var angle = MathF.Min(time, 1) * 90 * MathF.PI / 180;
        // The arm sits 10 from the root and the hand 20 along the arm. At 0.25 s the angle is 22.5
        // degrees, which gives (0 + 10 + 18.478, 7.654).
        var expected = new Vector2(rootX + 10 + 20 * MathF.Cos(angle), 20 * MathF.Sin(angle));
        var hand = skeleton.FindBone("hand")!;
        Assert.Equal(expected.X, hand.WorldPosition.X, 3);
        Assert.Equal(expected.Y, hand.WorldPosition.Y, 3);
        Assert.Equal(rootX, skeleton.FindBone("root")!.X, 3);
        // The scale goes from 1 to 3 over the second, so 1.5 at 0.25 s. It acts on the hand itself
        // and doesn't enter the expected position above.
        Assert.Equal(1 + 2 * MathF.Min(time, 1), hand.ScaleX, 3);
        Assert.Equal(alpha, skeleton.FindSlot("hand")!.Color.A, 3);
    }

    [Fact]
    public void Looping_wraps_and_queued_animations_follow_the_current_one()
    {
        using var host = new UITestHost();
        var data = Load(host);
        var skeleton = new Engine.Skeleton.Skeleton(data);
        var state = new AnimationState(data);
        var loop = state.SetAnimation(0, "swing", loop: true);
        var completions = 0;
        loop.Complete += _ => completions++;
        state.Update(1.25f);
        state.Apply(skeleton);
        // 1.25 s wraps to 0.25 s of the one-second loop, and a quarter of 90 degrees is 22.5.
        // Passing the end once also raised Complete once.
        Assert.Equal(22.5f, skeleton.FindBone("arm")!.Rotation, 3);
        Assert.Equal(1, completions);

        // Queued after a looping entry: starts at the end of the current loop (t = 2).
        state.AddAnimation(0, "rest", loop: false, delay: 0);
        // The track goes from 1.25 to 1.75, still short of the loop's end at 2; the next half
        // second takes it to 2.25 and over to "rest".
        state.Update(0.5f);
        Assert.Equal("swing", state.GetCurrent(0)!.Animation.Name);
        state.Update(0.5f);
        Assert.Equal("rest", state.GetCurrent(0)!.Animation.Name);
        state.Apply(skeleton);
        Assert.Equal(-90f, skeleton.FindBone("arm")!.Rotation, 3);
        // An unknown animation name is refused when it is set, not later when the state is
        // applied.
        Assert.Throws<ArgumentException>(() => state.SetAnimation(1, "missing", true));
    }

    [Fact]
    public void Renderer_draws_one_quad_per_region_in_world_space_below_the_canvas()
    {
        using var host = new UITestHost(720, 1280);
        var data = Load(host);
        var so = new SceneObject("Skeleton");
        so.Transform.LocalPosition = new Vector3(100, 50, 0);
        so.AddComponent<SkeletonRenderer>(); // one without data draws nothing
        var renderer = so.AddComponent<SkeletonRenderer>();
        renderer.SkeletonData = new SkeletonDataAsset("test", Json, host.Runtime.Resources);
        renderer.AnimationName = "swing";
        // Comes after the data and the animation name are set; the renderer's Skeleton is read
        // further down.
        renderer.Initialize();
        new SceneObject("Camera").AddComponent<Camera2D>();
        host.MakeCanvas();
        host.Step();
        var meshes = host.Frame.Items.ToArray().Where(i => i.Kind == DrawKind.Mesh).ToArray();
        // Two renderers sit on the object, so a single mesh also shows that the one without data
        // added nothing.
        var mesh = Assert.Single(meshes).Mesh!;
        Assert.Equal(DrawLayer.World, meshes[0].Layer);
        // One region is one quad: four corners and two triangles of three indices each.
        Assert.Equal((4, 6), (mesh.VertexCount, mesh.IndexCount));
        // Camera at the origin with 640 units to the top: one unit is one pixel on a 1280-high screen.
        var centre = (mesh.Vertices[0] + mesh.Vertices[2]) / 2;
        // Vertices 0 and 2 are opposite corners, so their mean is the quad's centre. The
        // attachment has no offset, which puts that centre on the hand bone.
        var screen = Vector2.Transform(centre, meshes[0].Matrix);
        var hand = renderer.Skeleton!.FindBone("hand")!.WorldPosition;
        // Half the 720 width, plus the object's x of 100, plus the hand's own position. The hand
        // is read back from the renderer, so the check holds whatever time the step advanced the
        // animation to.
        Assert.Equal(360 + 100 + hand.X, screen.X, 2);
        Assert.Equal(640 + 50 + hand.Y, screen.Y, 2);
        Assert.True(data.Animations.ContainsKey("rest"));
    }

    [Theory]
    [InlineData("""{"bones": []}""", "non-empty")]
    [InlineData("""{"bones": [{"name": "a", "parent": "b"}]}""", "unknown parent")]
    [InlineData("""{"bones": [{"name": "a"}], "slots": [{"name": "s", "bone": "x"}]}""", "unknown bone")]
    [InlineData("""{"bones": [{"name": "a"}], "animations": {"x": {"bones": {"a": {"spin": [{"time": 0}]}}}}}""", "unknown timeline")]
    [InlineData("""{"bones": [{"name": "a"}], "animations": {"x": {"bones": {"a": {"rotate": [{"time": 1}, {"time": 0}]}}}}}""", "time order")]
    [InlineData("""{"bones": [{"name": "a"}] """, "not valid JSON")]
    public void Broken_skeleton_files_are_refused_with_the_reason(string json, string reason)
    {
        using var host = new UITestHost();
        // Text that isn't JSON at all gives the same exception type as a wrong reference or
        // timeline, so a caller has one type to catch.
        var e = Assert.Throws<InvalidDataException>(() => SkeletonData.Parse(json, host.Runtime.Resources, "broken"));
        Assert.Contains(reason, e.Message);
    }
}
