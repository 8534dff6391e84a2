/*
 * Steps a headless engine a known number of frames and compares UI helpers with worked figures:
 * when an object dies, how far content moved, which mesh is current. The fixture supplies the
 * engine, its log and a package folder into which tests write their own animation files.
 * NewScrollView and Drag feed the scroll view pointer events by hand, so those tests run no
 * frames. NewUISkeleton builds a complete skeleton under a canvas, and its tests depend on exact
 * frame counts because the meshes alternate from frame to frame.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.UI;
using Engine.Skeleton;
using Engine.Drawing;

namespace Host.Tests.UI;

/// <summary>The UI helpers: state-end destruction, ray casts, the one-axis scroll view, the null test and the canvas skeleton.</summary>
public sealed class UIHelperTests : IDisposable
{
    private readonly HostFixture _f = new();

    public UIHelperTests()
    {
        UISystem.InstallHeadless(_f.Runtime);
        // Controllers find state behaviours among the registered component assemblies; the host's is
        // registered when the host starts, which this fixture does not do, so it must not depend on test order.
        ComponentRegistry.RegisterAssembly(typeof(DestroyOnExit).Assembly);
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_state_with_destroy_on_exit_removes_its_object_after_the_state_length_even_when_left_early()
    {
        // Clip and controller share the resource name "Anim/pop"; the type asked for in Load picks
        // the controller file. The curve lasts the same 1.5 s as the clip's stated length, which
        // is the time the object is given to live.
        _f.WriteResource("Anim/pop.anim.json", """{ "length": 1.5, "curves": [{ "property": "scaleX", "curve": { "keys": [[0, 1], [1.5, 2]] } }] }""");
        _f.WriteResource("Anim/pop.controller.json", """
            { "parameters": [{ "name": "skip", "type": "trigger" }],
              "layers": [{ "default": "Pop",
                "states": [{ "name": "Pop", "clip": "Anim/pop", "behaviours": ["DestroyOnExit"] }, { "name": "Rest" }],
                "transitions": [{ "from": "Pop", "to": "Rest", "conditions": [{ "parameter": "skip", "mode": "if" }] }] }] }
            """);
        var so = new SceneObject("Star");
        var animator = so.AddComponent<Animator>();
        animator.Controller = _f.Runtime.Resources.Load<AnimatorController>("Anim/pop");

        // The first frame enters Pop, and the trigger then leaves it at once. Any later removal
        // must therefore come from the time set on entry, since the state itself ended long before
        // 1.5 s.
        _f.Frames(1);
        animator.FireTrigger("skip");
        _f.Frames(10);
        Assert.Equal("Rest", animator.CurrentStateInfo().Name);
        _f.Frames(77); // 88 frames of 1/60 s: 1.467 s since the state was entered
        Assert.False(so.IsDestroyed);
        // 91 frames make 1.517 s, just past the length of 1.5 s, so the object has to go within
        // these three frames although the animator is already in Rest.
        _f.Frames(3);
        Assert.True(so.IsDestroyed);
    }

    /// <summary>
    /// The time is the length divided by the size of the speed, whatever its sign: 1.5 / 2 is 0.75,
    /// and a speed of -0.5 gives 3. Speed 0 would divide by zero, so the plain length is used
    /// instead. The last argument of Assert.Equal is the number of decimals compared.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f, 1.5f)]
    [InlineData(1.5f, 2f, 0.75f)]
    [InlineData(1.5f, -0.5f, 3f)]
    [InlineData(1.5f, 0f, 1.5f)]
    public void A_state_plays_through_in_its_length_at_its_speed(float length, float speed, float seconds) =>
        Assert.Equal(seconds, DestroyOnExit.PlayTime(length, speed), 5);

    [Fact]
    public void Raycast_returns_the_hit_record_and_an_empty_one_for_a_miss()
    {
        var so = new SceneObject("Tile");
        so.Transform.LocalPosition = new Vector3(3, 0, 0);
        so.AddComponent<BoxCollider>();

        var hit = RaycastWithHit.Raycast(new Ray(new Vector3(0, 0, 0), Vector3.UnitX));
        Assert.Same(so, hit.SceneObject);
        // The tile's centre is at x 3 and the hit at 2.5, so the default box reaches 0.5 to each
        // side along this axis.
        Assert.Equal(2.5f, hit.Distance, 4);

        // This ray runs parallel to the first but five units higher, past the box. A miss still
        // returns a record, and since its distance is 0, callers must test Collider to tell it
        // from a hit at the origin.
        var miss = RaycastWithHit.Raycast(new Ray(new Vector3(0, 5, 0), Vector3.UnitX));
        Assert.Null(miss.Collider);
        Assert.Equal(0f, miss.Distance);
    }

    /// <summary>
    /// Sets up content ten times the size of its view, with unrestricted movement and no inertia,
    /// so the content follows the pointer one to one. Limits or drift would spoil the exact vector
    /// comparisons in the drag tests.
    /// </summary>
    private (SingleDirectionScrollView View, RectTransform Content, UIEventSystem Events) NewScrollView()
    {
        var view = SceneObject.CreateUI("View");
        view.RectTransform!.SizeOffset = new Vector2(300, 300);
        var content = SceneObject.CreateUI("Content", view.Transform).RectTransform!;
        content.SizeOffset = new Vector2(3000, 3000);
        var scroll = view.AddComponent<SingleDirectionScrollView>();
        scroll.Content = content;
        scroll.MovementType = MovementType.Unrestricted;
        scroll.Inertia = false;
        return (scroll, content, _f.Runtime.GetService<UIEventSystem>()!);
    }

    /// <summary>Drags from (50, 50) through the given offsets; returns the content's movement after each step.</summary>
    private static List<Vector2> Drag(SingleDirectionScrollView view, RectTransform content, UIEventSystem events, params (float X, float Y)[] offsets)
    {
        // Offsets count from this press point, not from the previous step: (10, -2) after (3, -1)
        // puts the pointer at (60, 48). Movement is measured from where the content stood at the
        // start, so a second drag reports from zero again. The drag is left open, which lets
        // callers read dim while the lock still holds.
        var start = new Vector2(50, 50);
        var contentStart = content.AnchoredPosition;
        var e = new PointerEventData(events) { Button = PointerButton.Left, Position = start, PressPosition = start };
        view.OnBeginDrag(e);
        var moved = new List<Vector2>();
        foreach (var (x, y) in offsets)
        {
            e.Position = start + new Vector2(x, y);
            view.OnDrag(e);
            moved.Add(content.AnchoredPosition - contentStart);
        }
        return moved;
    }

    [Fact]
    public void A_drag_locks_to_the_first_axis_that_leads_by_more_than_four_pixels_until_it_ends()
    {
        var (view, content, events) = NewScrollView();
        // At (3, -1) the horizontal lead is 3 - 1 = 2, too little to lock. At (10, -2) it is 8,
        // more than 4, so the X axis is taken. At (12, -40) the vertical part leads by 28, but the
        // choice stands until the drag ends.
        var moved = Drag(view, content, events, (3, -1), (10, -2), (12, -40), (30, 25));

        Assert.Equal(new Vector2(3, -1), moved[0]);                // not locked yet: scrolls freely
        Assert.Equal(SingleDirectionScrollView.DIM_X, view.dim);
        Assert.Equal(new Vector2(10, 0), moved[1]);                // locked: the vertical part is dropped
        Assert.Equal(new Vector2(12, 0), moved[2]);
        Assert.Equal(new Vector2(30, 0), moved[3]);

        // Ending the drag clears the lock; without this call the next drag would begin still bound
        // to X.
        view.OnEndDrag(new PointerEventData(events) { Button = PointerButton.Left, Position = new Vector2(80, 75) });
        Assert.Equal(SingleDirectionScrollView.DIM_NOT_INIT, view.dim);

        // The very first step, (1, 6), leads by 5 and locks to Y, so even its single horizontal
        // pixel is dropped.
        moved = Drag(view, content, events, (1, 6), (40, 9));       // the next drag decides anew
        Assert.Equal(SingleDirectionScrollView.DIM_Y, view.dim);
        Assert.Equal(new Vector2(0, 6), moved[0]);
        Assert.Equal(new Vector2(0, 9), moved[1]);
    }

    [Fact]
    public void An_equal_diagonal_drag_never_locks_and_scrolls_freely()
    {
        var (view, content, events) = NewScrollView();
        // The first three offsets have equal parts and a lead of 0. The last one, (4, 0), leads by
        // exactly 4, which is not more than four, so it tests the boundary as well.
        var moved = Drag(view, content, events, (5, 5), (20, -20), (60, 60), (4, 0));
        Assert.Equal(SingleDirectionScrollView.DIM_NOT_INIT, view.dim);
        Assert.Equal([new Vector2(5, 5), new Vector2(20, -20), new Vector2(60, 60), new Vector2(4, 0)], moved);
    }

    [Fact]
    public void IsNull_is_true_for_absent_and_destroyed_objects_and_their_components()
    {
        var gone = new SceneObject("Gone");
        var label = gone.AddComponent<TextLabel>();
        var kept = new SceneObject("Kept");
        _f.Frames(1);
        EngineObject.Destroy(gone);
        Assert.False(gone.IsNull()); // destruction happens at the end of the frame
        _f.Frames(1);

        Assert.True(gone.IsNull());
        Assert.True(label.IsNull());
        // Can be called on a null reference without throwing because IsNull is an extension
        // method.
        Assert.True(((EngineObject?)null).IsNull());
        Assert.False(kept.IsNull());
        Assert.False(kept.Transform.IsNull());
    }

    [Fact]
    public void The_colour_bridge_writes_its_colour_into_the_rich_texts_underlay_every_frame()
    {
        var so = SceneObject.CreateUI("Title");
        var text = so.AddComponent<RichTextLabel>();
        var bridge = so.AddComponent<ShaderColorBridge>();
        bridge.color = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        _f.Frames(1);
        Assert.Equal(bridge.color, text.UnderlayColor);

        // Whatever changes the field (an animation, a tween, a script) changes the underlay in the same frame.
        for (var i = 1; i <= 3; i++)
        {
            // Dividing by 3f gives 1/3, 2/3 and 1, so the colour differs in every round and a
            // bridge that copied it only once would fail.
            bridge.color = Color.Lerp(Color.Black, Color.Red, i / 3f);
            _f.Frames(1);
            Assert.Equal(bridge.color, text.UnderlayColor);
        }

        SceneObject.CreateUI("Plain").AddComponent<ShaderColorBridge>();
        _f.Frames(3);
        // Three frames pass without a rich text label, yet exactly one warning is allowed: it must
        // not repeat per frame.
        Assert.Single(_f.Log, l => l.Kind == LogKind.Warning && l.Message.Contains("has no rich text label"));
    }

    /// <summary>
    /// One bone moves 60 units in x over one second, so a frame of 1/60 s shifts it by about one
    /// unit. The single 4 by 4 sprite gives one quad, which is where the counts of 4 vertices and 6
    /// indices come from.
    /// </summary>
    private const string SkeletonJson = """
        {
          "bones": [ { "name": "root" }, { "name": "arm", "parent": "root", "x": 10 } ],
          "slots": [ { "name": "hand", "bone": "arm", "attachment": "dot" } ],
          "attachments": { "hand": { "dot": { "sprite": "Parts/dot", "width": 4, "height": 4 } } },
          "animations": { "move": { "bones": { "arm": { "translate": [ { "time": 0, "x": 0, "y": 0 }, { "time": 1, "x": 60, "y": 0 } ] } } } }
        }
        """;

    private (UISkeleton Ui, SkeletonRenderer Renderer) NewUISkeleton()
    {
        var parts = Path.Combine(_f.PackageDir, "Resources", "Parts");
        Directory.CreateDirectory(parts);
        File.Copy(Path.Combine(Repo.Package, "Resources", "Gallery", "circle.png"), Path.Combine(parts, "dot.png"));
        _f.WriteResource("Anim/hero.skel.json", SkeletonJson);
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var so = SceneObject.CreateUI("Hero", canvas.Transform);
        // The object stays inactive while its parts are added, so nothing starts before the
        // skeleton data, animation and material are set; activating it last starts them together.
        so.SetActive(false);
        var renderer = so.AddComponent<SkeletonRenderer>();
        renderer.SkeletonData = _f.Runtime.Resources.Load<SkeletonDataAsset>("Anim/hero");
        renderer.AnimationName = "move";
        renderer.Material = new Material(Shader.Additive);
        var ui = so.AddComponent<UISkeleton>();
        so.SetActive(true);
        return (ui, renderer);
    }

    [Fact]
    public void The_skeleton_is_drawn_in_the_canvas_from_two_meshes_in_turn_and_no_longer_in_the_world()
    {
        var (ui, renderer) = NewUISkeleton();
        Assert.False(renderer.DrawInWorld);
        Assert.NotNull(ui.SceneObject.GetComponent<CanvasRenderer>());

        _f.Frames(1);
        var first = ui.CurrentMesh!;
        // Copied as a number straight away, because this mesh is filled again two frames later and
        // would then show a newer position.
        var x1 = first.Vertices[0].X;
        _f.Frames(1);
        var second = ui.CurrentMesh!;
        Assert.NotSame(first, second);
        Assert.True(second.Vertices[0].X > x1, "the mesh follows the animation");
        _f.Frames(1);
        Assert.Same(first, ui.CurrentMesh);
        Assert.Equal((4, 6), (first.VertexCount, first.IndexCount));

        var frame = _f.Runtime.GetService<IRenderBackend>() as HeadlessBackend;
        Assert.Contains(frame!.LastFrame!.Items.ToArray(), it =>
            it.Kind == DrawKind.Mesh && it.Layer == DrawLayer.Canvas && it.Material == renderer.Material);
    }

    [Fact]
    public void Triangles_are_rebuilt_only_when_the_attachments_change()
    {
        var (ui, renderer) = NewUISkeleton();
        // Two frames fill both meshes once, so the one picked here comes round again after two
        // more.
        _f.Frames(2);
        var mesh = ui.CurrentMesh!;
        mesh.Indices[0] = 99; // a triangle the next fill of this buffer keeps unless it must rebuild
        _f.Frames(2);
        Assert.Same(mesh, ui.CurrentMesh);
        Assert.Equal(99, mesh.Indices[0]);

        renderer.Skeleton!.SetAttachment("hand", null);
        _f.Frames(2);
        Assert.Equal(0, ui.CurrentMesh!.IndexCount); // nothing visible: an empty mesh
        renderer.Skeleton!.SetAttachment("hand", "dot");
        _f.Frames(2);
        Assert.Same(mesh, ui.CurrentMesh);
        // Index 0 replaces the 99 written above, which only a rebuild of the triangles can do.
        Assert.Equal(0, mesh.Indices[0]); // rebuilt after the change
    }
}
