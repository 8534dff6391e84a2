/*
 * Times three media workloads: mixing audio voices, simulating particles with their mesh, and
 * stepping animators. Each class builds its state once in its setup, and the measured method then
 * advances that same state in place, so every call continues where the last one stopped. The
 * particle and animator setups create an engine runtime over a new temporary directory before they
 * make scene objects, and run three frames before measurement. Their cleanups undo both; the mixer
 * works without a runtime.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Drawing;
using Engine.Particles;

namespace Bench.Media;

/// <summary>Mixing 32 looping voices (pitched, panned, on three buses) for 10 ms of 48 kHz stereo.</summary>
[MemoryDiagnoser]
public class MixerBench
{
    private AudioMixer _mixer = null!;
    /// <summary>
    /// 480 frames of two channels, 960 floats: 480 / 48000 is the 10 ms of one block. The buffer is
    /// reused, so it adds nothing to the measured allocations.
    /// </summary>
    private readonly float[] _block = new float[480 * 2];

    [Params(32)]
    public int Voices;

    [GlobalSetup]
    public void Setup()
    {
        _mixer = new AudioMixer(48000);
        var mono = new AudioClip("mono", Tone(44100, 1, 2f), 1, 44100);
        var stereo = new AudioClip("stereo", Tone(48000, 2, 1.5f), 2, 48000);
        var buses = new[] { _mixer.GetBus("music")!, _mixer.GetBus("effects")!, _mixer.GetBus("interface")! };
        // Clip, bus, pitch and pan cycle at different lengths to vary the mix. Voice 7 plays the
        // stereo clip on the effects bus at pitch 0.94 and pan 0; pan takes the five steps from -1
        // to 1.
        for (var i = 0; i < Voices; i++)
            _mixer.Play(i % 2 == 0 ? mono : stereo, buses[i % 3], volume: 0.5f, pitch: 0.8f + i * 0.02f, pan: (i % 5 - 2) / 2f, loop: true);
        _mixer.GetBus("music")!.FadeTo(0.2f, 1000f);
    }

    /// <summary>
    /// The cast comes before the multiplication by channels, so the length is always whole frames:
    /// 1.5 s of stereo at 48000 gives 72000 * 2 = 144000 samples. The sine advances per sample, not
    /// per frame, and peaks at 0.3.
    /// </summary>
    private static float[] Tone(int rate, int channels, float seconds)
    {
        var s = new float[(int)(rate * seconds) * channels];
        for (var i = 0; i < s.Length; i++) s[i] = MathF.Sin(i * 0.05f) * 0.3f;
        return s;
    }

    /// <summary>One 10 ms block: the figure to set against the goal of 0.5 ms.</summary>
    [Benchmark]
    public void Mix10ms() => _mixer.Mix(_block);
}

/// <summary>10,000 live particles: one frame's update and its draw data (colour and size over life on).</summary>
[MemoryDiagnoser]
public class ParticleBench
{
    private EngineRuntime _runtime = null!;
    private string _dir = "";
    private ParticleSystem _system = null!;
    private readonly Mesh _mesh = new();

    /// <summary>
    /// Used twice by the setup: as the system's limit and as the size of the first burst.
    /// </summary>
    [Params(10_000)]
    public int Particles;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("bench-particles-").FullName;
        _runtime = EngineRuntime.Create(new EngineOptions { PackageDirectory = _dir, PersistentDirectory = _dir, VirtualRealTime = true });
        var so = new SceneObject("Sparks");
        _system = so.AddComponent<ParticleSystem>();
        _system.PlayOnStart = false;
        _system.AutoRandomSeed = false;
        _system.MaxParticles = Particles;
        // Lives long enough that the count holds at the limit while rate emission keeps trying to add more.
        _system.StartLifetime = new Vector2(1e6f, 1e6f);
        // At 1/60 s a frame this asks for 10 new particles each frame, which keeps the emission
        // path busy at the limit.
        _system.EmissionRate = 600;
        _system.StartSpeed = new Vector2(1, 3);
        _system.AngularVelocity = new Vector2(-90, 90);
        _system.Gravity = new Vector2(0, -0.5f);
        _system.ShapeType = ShapeType.Circle;
        _system.ColorOverLifetime = Gradient.Even(Color.White, Color.Yellow, Color.Clear);
        _system.SizeOverLifetime = AnimationCurve.EaseInOut(0, 1, 1, 0.2f);
        _system.Play();
        // Fills the system at once. At 600 a second, 10,000 particles would otherwise need about
        // 1,000 frames.
        _system.Emit(Particles);
        for (var i = 0; i < 3; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        // Simulation comes first so the mesh is built from the state just advanced. The one mesh
        // is passed in every frame rather than made anew.
        _system.Simulate(1f / 60f);
        _system.BuildMesh(_mesh, new Vector4(0, 0, 1, 1));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The runtime goes first because the directory about to be deleted is its package and
        // persistent directory.
        _runtime.Dispose();
        Directory.Delete(_dir, true);
    }
}

/// <summary>1,000 animators, each in a state machine of two states whose clips move scale, rotation and colour.</summary>
[MemoryDiagnoser]
public class AnimatorBench
{
    /// <summary>
    /// A leaves for B with no condition but its notBefore; the way back also needs speed below 0.5.
    /// The setup sets neither parameter, so both conditions are judged on the parameters' starting
    /// values.
    /// </summary>
    private const string Controller = """
        { "parameters": [{ "name": "go", "type": "bool" }, { "name": "speed", "type": "float" }],
          "layers": [{ "default": "A",
            "states": [{ "name": "A", "clip": "a" }, { "name": "B", "clip": "b" }],
            "transitions": [
              { "from": "A", "to": "B", "notBefore": 1 },
              { "from": "B", "to": "A", "conditions": [{ "parameter": "speed", "mode": "less", "threshold": 0.5 }], "notBefore": 1 },
              { "from": "any", "to": "A", "conditions": [{ "parameter": "go", "mode": "if" }] }] }] }
        """;

    private EngineRuntime _runtime = null!;
    private string _dir = "";
    private Animator[] _animators = [];

    [Params(1_000)]
    public int Animators;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("bench-animators-").FullName;
        _runtime = EngineRuntime.Create(new EngineOptions { PackageDirectory = _dir, PersistentDirectory = _dir, VirtualRealTime = true });
        var a = Clip("""{ "loop": true, "curves": [{ "property": "scaleX", "curve": { "keys": [[0, 1], [0.5, 1.3], [1, 1]] } }, { "property": "scaleY", "curve": { "keys": [[0, 1], [0.5, 1.3], [1, 1]] } }, { "property": "rotation", "curve": { "keys": [[0, 0], [1, 90]] } }] }""");
        var b = Clip("""{ "length": 0.7, "curves": [{ "property": "positionX", "curve": { "keys": [[0, 0], [0.7, 5]] } }, { "property": "colorA", "curve": { "keys": [[0, 1], [0.7, 0.5]] } }] }""");
        // Any clip name other than "a" resolves to b, so a new state with a third clip needs this
        // lookup extended. All animators share the one controller.
        var controller = AnimatorController.Parse(Controller, n => n == "a" ? a : b);
        _animators = new Animator[Animators];
        for (var i = 0; i < Animators; i++)
        {
            var so = new SceneObject("A" + i);
            so.AddComponent<SpriteRenderer>();
            _animators[i] = so.AddComponent<Animator>();
            _animators[i].Controller = controller;
            // Spreads the animators in time so they don't all change state in the same frame:
            // number 100 starts 1.3 s in, number 999 about 12.99 s.
            _animators[i].Step(i * 0.013f);
        }
        for (var i = 0; i < 3; i++) Frame();
    }

    /// <summary>
    /// The JSON document is disposed on return, so the clip must not depend on it afterwards. The
    /// lookup passed to the parser answers null to every request.
    /// </summary>
    private static AnimationClip Clip(string json)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        return AnimationClip.Parse(doc.RootElement, "clip", _ => null);
    }

    [Benchmark]
    public void Frame()
    {
        // Steps the animators directly, without a runtime frame, so the rest of the engine stays
        // out of the figure.
        foreach (var a in _animators) a.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        Directory.Delete(_dir, true);
    }
}
