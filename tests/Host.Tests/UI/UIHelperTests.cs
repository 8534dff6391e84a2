/*
 * Checks two engine helpers: the DestroyOnExit behaviour of an animator state, and the raycast
 * that returns a hit record. Each test builds its objects by hand over a fresh HostFixture, and
 * the animation test moves time on by running counted frames.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;

namespace Host.Tests.UI;

public sealed class UIHelperTests : IDisposable
{
    private readonly HostFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_state_with_destroy_on_exit_removes_its_object_after_the_state_length_even_when_left_early()
    {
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

        _f.Frames(1);
        // The trigger leaves Pop after one frame, long before its 1.5 s are over, so the removal
        // cannot hang on the state still being active.
        animator.SetTrigger("skip");
        _f.Frames(10);
        Assert.Equal("Rest", animator.GetCurrentStateInfo().Name);
        _f.Frames(77); // 88 frames of 1/60 s: 1.467 s since the state was entered
        Assert.False(so.IsDestroyed);
        // 1 + 10 + 77 + 3 = 91 frames, or 1.517 s, which is just past the length of 1.5 s.
        _f.Frames(3);
        Assert.True(so.IsDestroyed);
    }

    [Fact]
    public void Raycast_returns_the_hit_record_and_an_empty_one_for_a_miss()
    {
        var so = new SceneObject("Tile");
        so.Transform.LocalPosition = new Vector3(3, 0, 0);
        so.AddComponent<BoxCollider>();

        var hit = RaycastWithHit.Raycast(new Ray(new Vector3(0, 0, 0), Vector3.UnitX));
        Assert.Same(so, hit.SceneObject);
        // The tile's centre is at x = 3 and the ray meets the near face half a unit earlier, so a
        // new box collider is one unit wide.
        Assert.Equal(2.5f, hit.Distance, 4);

        var miss = RaycastWithHit.Raycast(new Ray(new Vector3(0, 5, 0), Vector3.UnitX));
        Assert.Null(miss.Collider);
        Assert.Equal(0f, miss.Distance);
    }
}
