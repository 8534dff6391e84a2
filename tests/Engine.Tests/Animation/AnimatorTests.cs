/*
 * Drives an animator through a small two-layer controller and checks its states, the values its
 * clips write to scene objects and the callbacks its behaviours receive. The constructor writes
 * clips and controller as package resources, builds a box with an icon child and loads the
 * controller onto the box. Tests then set parameters, call Step or Play, and read back the state
 * and the transform or image. Callbacks reach the tests through a static list, which the
 * constructor empties. Two tests go around that setup and parse a controller or a clip directly.
 */
using System.Numerics;
using Engine.Animation;
using Engine.UI;

namespace Engine.Tests.Animation;

/// <summary>Records what it hears, for the state machine tests.</summary>
public sealed class RecordingBehaviour : StateBehaviour
{
    /// <summary>
    /// Static because the controller names the behaviour only by its type name, so a test holds no
    /// reference to the instance that is called. The list outlives a test and must be cleared
    /// before the next; with test parallelization disabled for the assembly, no other test writes
    /// to it meanwhile.
    /// </summary>
    public static readonly List<string> Heard = new();

    public override void OnStateEntered(Animator animator, AnimatorStateInfo state, int layerIndex) =>
        Heard.Add($"enter {state.Name} {state.Length} {layerIndex}");

    public override void OnStateLeft(Animator animator, AnimatorStateInfo state, int layerIndex) =>
        Heard.Add($"exit {state.Name} {layerIndex}");
}

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// The level defaults to 2, so Idle to Open needs both the bool and a change of level to 3. Pop
    /// to Done has no condition, only notBefore, which counts in clip lengths: 1 means the clip has
    /// played once. Run, Done and Open carry no behaviours, so entering or leaving them is not
    /// recorded.
    /// </summary>
    private const string Controller = """
        {
          "parameters": [
            { "name": "speed", "type": "float" },
            { "name": "open", "type": "bool" },
            { "name": "pop", "type": "trigger" },
            { "name": "level", "type": "int", "default": 2 }
          ],
          "layers": [
            { "name": "Base", "default": "Idle",
              "states": [
                { "name": "Idle", "clip": "Anim/grow", "behaviours": ["RecordingBehaviour"] },
                { "name": "Run", "clip": "Anim/grow" },
                { "name": "Pop", "clip": "Anim/once", "behaviours": ["RecordingBehaviour"] },
                { "name": "Done" },
                { "name": "Open", "clip": "Anim/grow" }
              ],
              "transitions": [
                { "from": "Idle", "to": "Run", "conditions": [{ "parameter": "speed", "mode": "greater", "threshold": 0.5 }] },
                { "from": "Run", "to": "Idle", "conditions": [{ "parameter": "speed", "mode": "less", "threshold": 0.5 }] },
                { "from": "any", "to": "Pop", "conditions": [{ "parameter": "pop", "mode": "if" }] },
                { "from": "Pop", "to": "Done", "notBefore": 1 },
                { "from": "Idle", "to": "Open", "conditions": [{ "parameter": "open", "mode": "if" }, { "parameter": "level", "mode": "equals", "threshold": 3 }] }
              ] },
            { "name": "Tint", "weight": 0.5, "default": "Fade",
              "states": [{ "name": "Fade", "clip": "Anim/fade" }] }
          ]
        }
        """;

    private readonly EngineFixture _f = new();
    private readonly Animator _animator;
    private readonly SceneObject _object;

    public AnimatorTests()
    {
        // State behaviours are found among the registered component assemblies, as the host registers its own.
        ComponentRegistry.RegisterAssembly(typeof(RecordingBehaviour).Assembly);
        // The resources must exist before the controller is loaded below, because its states refer
        // to these clips by path. Grow has no explicit length; its last key makes it 1 s long.
        _f.WriteResource("Anim/grow.anim.json", """{ "loop": true, "curves": [{ "property": "scaleX", "curve": { "keys": [[0, 1], [1, 3]] } }] }""");
        _f.WriteResource("Anim/once.anim.json", """{ "length": 0.5, "curves": [{ "property": "rotation", "curve": { "keys": [[0, 0], [0.5, 90]] } }] }""");
        _f.WriteResource("Anim/fade.anim.json", """{ "curves": [{ "path": "Icon", "property": "alpha", "curve": 0.2 }] }""");
        _f.WriteResource("Anim/box.controller.json", Controller);
        _object = SceneObject.CreateUI("Box");
        var icon = SceneObject.CreateUI("Icon", _object.Transform);
        icon.AddComponent<Image>();
        _animator = _object.AddComponent<Animator>();
        _animator.Controller = _f.Runtime.Resources.Load<AnimatorController>("Anim/box");
        // The default state is not entered until the animator is first stepped or played, so
        // "enter Idle" still shows up in the lists the tests expect.
        RecordingBehaviour.Heard.Clear();
    }

    public void Dispose() => _f.Dispose();

    private string State(int layer = 0) => _animator.CurrentStateInfo(layer).Name;

    /// <summary>
    /// Each row sets parameters on a fresh animator in Idle, takes one step and names the state
    /// expected on the base layer.
    /// </summary>
    public static TheoryData<string, Action<Animator>, float, string> Transitions => new()
    {
        { "no change stays", _ => { }, 0.1f, "Idle" },
        { "float above the threshold", a => a.SetFloat("speed", 1), 0.1f, "Run" },
        { "float at the threshold is not above it", a => a.SetFloat("speed", 0.5f), 0.1f, "Idle" },
        { "a trigger from any state", a => a.FireTrigger("pop"), 0.1f, "Pop" },
        { "a reset trigger does nothing", a => { a.FireTrigger("pop"); a.ClearTrigger("pop"); }, 0.1f, "Idle" },
        { "bool alone is not enough", a => a.SetBool("open", true), 0.1f, "Idle" },
        { "bool and int together", a => { a.SetBool("open", true); a.SetInteger("level", 3); }, 0.1f, "Open" },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void Transitions_follow_parameters_and_triggers(string name, Action<Animator> set, float seconds, string expected)
    {
        set(_animator);
        _animator.Step(seconds);
        Assert.True(expected == State(), $"{name}: in {State()}, expected {expected}");
    }

    [Fact]
    public void A_trigger_is_used_up_by_its_transition_and_the_clip_end_moves_on()
    {
        _animator.FireTrigger("pop");
        // This step takes the transition but does not advance the new clip: Pop starts at time 0.
        _animator.Step(0.1f);
        Assert.Equal("Pop", State());
        // A trigger can be read as a bool; false shows that the transition consumed it, so the
        // "any" transition cannot fire again.
        Assert.False(_animator.GetBool("pop"));
        // 0.3 s into a 0.5 s turn of 90 degrees gives 90 * 0.3 / 0.5 = 54.
        _animator.Step(0.3f);
        Assert.Equal("Pop", State());
        Assert.Equal(54f, _object.Transform.LocalRotation, 3);
        // Pop has now run 0.55 s, or 1.1 clip lengths, which meets its notBefore of 1.
        _animator.Step(0.25f); // past the end of the 0.5 s clip
        Assert.Equal("Done", State());
        Assert.Equal(["enter Idle 1 0", "exit Idle 0", "enter Pop 0.5 0", "exit Pop 0"], RecordingBehaviour.Heard);
    }

    [Fact]
    public void Layers_run_side_by_side_and_mix_by_weight()
    {
        _animator.SetFloat("speed", 1);
        _animator.Step(0.25f);
        Assert.Equal("Run", State(0));
        Assert.Equal("Fade", State(1));
        // Base layer: looping scale from 1 to 3 over 1 s, restarted on entering Run.
        Assert.Equal(1f, _object.Transform.LocalScale.X, 3);
        // Half a second into Run's clip, the scale is 1 + 2 * 0.5 = 2.
        _animator.Step(0.5f);
        Assert.Equal(2f, _object.Transform.LocalScale.X, 3);
        // The tint layer at half weight moves the icon's alpha halfway from its resting 1 to 0.2, however many frames run.
        var icon = _object.Transform.Find("Icon")!.SceneObject.GetComponent<Image>()!;
        // 1 + 0.5 * (0.2 - 1) = 0.6. Mixing onto the previous frame's result instead of the
        // resting value would give 0.4 after these two steps.
        Assert.Equal(0.6f, icon.Color.A, 3);
    }

    [Fact]
    public void Wrong_parameters_and_states_are_clear_errors()
    {
        Assert.Contains("no parameter 'jump'", Assert.Throws<ArgumentException>(() => _animator.FireTrigger("jump")).Message);
        Assert.Contains("is a Float", Assert.Throws<ArgumentException>(() => _animator.SetBool("speed", true)).Message);
        Assert.Contains("no state 'Fly'", Assert.Throws<ArgumentException>(() => _animator.Play("Fly")).Message);
        // The controller has layers 0 and 1 only.
        Assert.Throws<ArgumentOutOfRangeException>(() => _animator.CurrentStateInfo(5));
    }

    [Fact]
    public void Play_jumps_to_a_state_and_behaviours_hear_it()
    {
        // The last argument is a fraction of the clip: 0.5 of 0.5 s is 0.25 s, hence 45 degrees.
        // No Step follows, so Play itself must apply the pose; it also enters the default state
        // first, so Idle is heard entering and leaving.
        _animator.Play("Pop", 0, 0.5f);
        Assert.Equal("Pop", State());
        Assert.Equal(0.5f, _animator.CurrentStateInfo().NormalizedTime, 3);
        Assert.Equal(45f, _object.Transform.LocalRotation, 3);
        Assert.Equal(["enter Idle 1 0", "exit Idle 0", "enter Pop 0.5 0"], RecordingBehaviour.Heard);
    }

    [Theory]
    [InlineData("""{ "layers": [] }""", "at least one layer")]
    [InlineData("""{ "layers": [{ "states": [{ "name": "A" }], "transitions": [{ "from": "A", "to": "B", "notBefore": 1 }] }] }""", "no state 'B'")]
    [InlineData("""{ "layers": [{ "states": [{ "name": "A" }, { "name": "B" }], "transitions": [{ "from": "A", "to": "B" }] }] }""", "neither conditions nor an exit time")]
    [InlineData("""{ "layers": [{ "states": [{ "name": "A", "behaviours": ["Nope"] }] }] }""", "behaviour 'Nope'")]
    [InlineData("""{ "parameters": [{ "name": "b", "type": "bool" }], "layers": [{ "states": [{ "name": "A" }, { "name": "B" }], "transitions": [{ "from": "A", "to": "B", "conditions": [{ "parameter": "b", "mode": "greater" }] }] }] }""", "cannot be tested")]
    [InlineData("""{ "layers": [{ "states": [{ "name": "A", "clip": "Anim/none" }] }] }""", "not in the package")]
    public void Bad_controllers_are_refused_with_the_reason(string json, string reason)
    {
        // The clip lookup finds nothing, which the last case relies on; the other cases name no
        // clips and fail for their own reason.
        var e = Assert.Throws<InvalidDataException>(() => AnimatorController.Parse(json, _ => null));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Sprites_swap_at_their_keys()
    {
        var a = new Engine.Drawing.Sprite(new Texture("a", "a.png", 4, 4));
        var b = new Engine.Drawing.Sprite(new Texture("b", "b.png", 4, 4));
        using var doc = System.Text.Json.JsonDocument.Parse("""{ "length": 1, "sprites": [{ "keys": [[0, "a"], [0.5, "b"]] }] }""");
        var clip = AnimationClip.Parse(doc.RootElement, "flip", n => n == "a" ? a : b);
        var so = SceneObject.CreateUI("Flip");
        var image = so.AddComponent<Image>();
        // Sprites are held, not blended: 0.4 still shows the key at 0, and 0.6 shows the one at
        // 0.5.
        clip.SampleOnto(so, 0.4f);
        Assert.Same(a, image.Sprite);
        clip.SampleOnto(so, 0.6f);
        Assert.Same(b, image.Sprite);
        // A clip with only sprite keys must leave the transform as it was.
        Assert.Equal(Vector3.One, so.Transform.LocalScale);
    }
}
